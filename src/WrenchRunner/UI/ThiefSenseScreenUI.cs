using WrenchRunner.Engine;

namespace WrenchRunner.UI;

/// <summary>Stand-in for the thief-sense button (built with the heist screens): it only keeps whether its slide-in is on.</summary>
public sealed class ThiefSenseScreenUI : Component
{
    internal bool IsButtonShown { get; private set; }

    /// <summary>Slides the button in (true) or out (false) when the player on foot enters or leaves a parked vehicle's area.</summary>
    public void HandleButtonAnimation(bool isEnableAnimation) => IsButtonShown = isEnableAnimation;
}
