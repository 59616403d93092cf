using WrenchRunner.Foundation;

namespace WrenchRunner.Services;

/// <summary>The game's use of advertisements at its fixed places. Game thread only.</summary>
public sealed class GameAdsSystem : Singleton<GameAdsSystem>
{
    /// <summary>Shows an interstitial when one may run; returns at once either way.</summary>
    public void ShowInterstitial()
    {
    }
}
