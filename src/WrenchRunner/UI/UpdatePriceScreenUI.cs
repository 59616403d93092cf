using WrenchRunner.Engine;

namespace WrenchRunner.UI;

/// <summary>Stand-in for the shelf price editor (built with the shop issue), so the screen hub can hold its link.</summary>
public sealed class UpdatePriceScreenUI : Component
{
}
