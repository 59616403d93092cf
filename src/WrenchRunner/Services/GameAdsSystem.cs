using WrenchRunner.Foundation;

namespace WrenchRunner.Services;

/// <summary>The game's use of advertisements at its fixed places. Game thread only.</summary>
public sealed class GameAdsSystem : Singleton<GameAdsSystem>
{
    /// <summary>Shows an interstitial when one may run; returns at once either way.</summary>
    public void ShowInterstitial()
    {
    }

    /// <summary>
    /// Shows a rewarded video: <paramref name="onSuccess"/> when it was watched to the end, else
    /// <paramref name="onFailure"/>. While the advertising service is not ready (until the ads are
    /// built, always) neither is called.
    /// </summary>
    public void ShowRewardedVideo(Action onSuccess, Action onFailure)
    {
    }
}
