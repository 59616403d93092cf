/*
 * Walks an array sorted once in Initialize, with an index that moves on at each pick, whatever was
 * reported.
 */
namespace WrenchRunner.BriskoSdk;

/// <summary>A rotation through the networks, heaviest first; reports change nothing.</summary>
public sealed class AdsShowBehaviourWeightIsPriority : IAdsShowBehaviour
{
    private AdsNetworkInfo[] _networks = Array.Empty<AdsNetworkInfo>();
    private int _currentIndex;

    public void Initialize(AdsNetworkInfo[] networks) => _networks = AdsShowBehaviourFactory.SortedByWeight(networks);

    public void ReportNetworkSuccess(AdsNetworkInfo network)
    {
    }

    public void ReportNetworkFail(AdsNetworkInfo network)
    {
    }

    public AdsNetworkInfo Next()
    {
        // AdsNetworksSystem catches this exception type and answers None.
        if (_networks.Length == 0) throw new InvalidOperationException("No networks to rotate through.");
        var network = _networks[Math.Clamp(_currentIndex, 0, _networks.Length - 1)];
        _currentIndex++;
        // Wraps after the lightest network: three networks are served at indexes 0, 1, 2, then 0
        // again.
        if (_currentIndex >= _networks.Length) _currentIndex = 0;
        return network;
    }
}
