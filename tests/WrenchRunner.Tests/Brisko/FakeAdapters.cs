using WrenchRunner.BriskoSdk;

namespace WrenchRunner.Tests.Brisko;

/// <summary>A scripted adapter: shows start when <see cref="Accepts"/> is set; the test finishes them through the stored callbacks.</summary>
internal abstract class FakeAdapter : IAdsNetwork, IHasInterstitial, IHasRewardedVideo
{
    public bool Accepts { get; set; } = true;

    public bool Ready { get; set; } = true;

    public int InterstitialShows { get; private set; }

    public int RewardedShows { get; private set; }

    public Action? LastCompleted { get; private set; }

    public Action? LastFailed { get; private set; }

    public bool Initialized { get; private set; }

    public void Initialize() => Initialized = true;

    public bool ShowInterstitial(Action? onCompleted = null, Action? onFailed = null)
    {
        InterstitialShows++;
        if (!Accepts) return false;
        (LastCompleted, LastFailed) = (onCompleted, onFailed);
        return true;
    }

    public void PreloadInterstitial()
    {
    }

    public bool HasInterstitial() => Ready;

    public bool ShowRewardedVideo(Action? onComplete, Action? onFailed = null)
    {
        RewardedShows++;
        if (!Accepts) return false;
        (LastCompleted, LastFailed) = (onComplete, onFailed);
        return true;
    }

    public void PreloadRewardedVideos()
    {
    }

    public bool HasRewardedVideo() => Ready;
}

internal sealed class FakeAdapterOne : FakeAdapter
{
}

internal sealed class FakeAdapterTwo : FakeAdapter
{
}

/// <summary>Installs one instance of each fake adapter as the adapter classes of the run.</summary>
internal sealed class FakeAdapterSet
{
    public FakeAdapterSet()
    {
        AdsNetworkRegistry.Override([(typeof(FakeAdapterOne), () => One), (typeof(FakeAdapterTwo), () => Two)]);
    }

    public FakeAdapterOne One { get; } = new();

    public FakeAdapterTwo Two { get; } = new();

    /// <summary>Maps the configuration's two network names to the two fakes.</summary>
    public void MapNames()
    {
        BriskoAdsManager.SetIdForAd("unity_ads", typeof(FakeAdapterOne));
        BriskoAdsManager.SetIdForAd("applovin_maxsdk", typeof(FakeAdapterTwo));
    }
}
