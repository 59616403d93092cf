namespace WrenchRunner.BriskoSdk;

/// <summary>How the next network of one advertisement type is chosen, and what a report of its outcome changes.</summary>
public interface IAdsShowBehaviour
{
    void Initialize(AdsNetworkInfo[] networks);

    void ReportNetworkSuccess(AdsNetworkInfo network);

    void ReportNetworkFail(AdsNetworkInfo network);

    /// <summary>The network to try next. Throws <see cref="InvalidOperationException"/> when none can be picked.</summary>
    AdsNetworkInfo Next();
}
