using WrenchRunner.Engine;

namespace WrenchRunner.UI;

/// <summary>Stand-in for the objective-completed popup (built with the tutorial screens), so the screen hub can hold its link.</summary>
public sealed class WellDonePopupUI : Component
{
}
