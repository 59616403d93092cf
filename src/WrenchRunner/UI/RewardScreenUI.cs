using WrenchRunner.Engine;

namespace WrenchRunner.UI;

/// <summary>The reward popup; up from its show until the player claims the reward. Game thread only.</summary>
public sealed class RewardScreenUI : Component
{
    internal bool _isPopupEnabled;

    public bool IsPopupEnabled() => _isPopupEnabled;
}
