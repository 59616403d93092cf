/*
 * Leaves the choice to a weighted picker built once over the group's networks.
 */
namespace WrenchRunner.BriskoSdk;

/// <summary>Each pick is drawn by weight; reports change nothing.</summary>
public sealed class AdsShowBehaviourRandom : IAdsShowBehaviour
{
    private AdsNetworkInfo[] _networks = Array.Empty<AdsNetworkInfo>();
    /// <summary>
    /// An empty picker stands in until Initialize replaces it, so the field is never null.
    /// </summary>
    private RandomWeightedPicker<AdsNetworkInfo> _randomPicker = new(Array.Empty<AdsNetworkInfo>());

    public void Initialize(AdsNetworkInfo[] networks)
    {
        _networks = networks;
        _randomPicker = new RandomWeightedPicker<AdsNetworkInfo>(_networks);
    }

    public void ReportNetworkSuccess(AdsNetworkInfo network)
    {
    }

    public void ReportNetworkFail(AdsNetworkInfo network)
    {
    }

    /// <summary>
    /// No pick is remembered here for a later call.
    /// </summary>
    public AdsNetworkInfo Next() => _randomPicker.Next();
}
