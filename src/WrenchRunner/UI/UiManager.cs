using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.UI;

/// <summary>The holder of the shared screens that other subsystems open. Game thread only.</summary>
public sealed class UiManager : Singleton<UiManager>
{
    internal RewardScreenUI? _rewardScreen;

    public RewardScreenUI? GetRewardScreen() => _rewardScreen;

    /// <summary>True while the reward popup waits for its claim; the player cannot walk meanwhile.</summary>
    public bool IsRewardPopupEnabled() => _rewardScreen is not null && _rewardScreen.IsAlive() && _rewardScreen.IsPopupEnabled();
}
