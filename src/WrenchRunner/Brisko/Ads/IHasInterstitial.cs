namespace WrenchRunner.BriskoSdk;

/// <summary>
/// An adapter that shows interstitials. A show returns true when the advertisement started; the
/// adapter then calls onCompleted when it finished or onFailed when it could not be displayed, on a
/// later frame. A show that returns false calls neither.
/// </summary>
public interface IHasInterstitial
{
    bool ShowInterstitial(Action? onCompleted = null, Action? onFailed = null);

    void PreloadInterstitial();

    bool HasInterstitial();
}
