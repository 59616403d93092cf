namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Serves each network, lightest first, as many times in a row as the metadata key of its name
/// says (1 without the key), then the next heavier one; after the heaviest the sequence starts
/// again. When every count is below 1 there is nothing to serve by count: the lightest network is
/// then served, once per call, so the rotation always ends.
/// </summary>
public sealed class AdsShowBehaviourWeightIsPriorityAndSpecified : IAdsShowBehaviour
{
    private AdsNetworkInfo[] _networks = Array.Empty<AdsNetworkInfo>();
    private int _currentNetworkLeft;
    private Stack<AdsNetworkInfo>? _networksStacks;

    public void Initialize(AdsNetworkInfo[] networks)
    {
        _networks = AdsShowBehaviourFactory.SortedByWeight(networks);
        FillIfNeeded();
    }

    public void ReportNetworkSuccess(AdsNetworkInfo network)
    {
    }

    public void ReportNetworkFail(AdsNetworkInfo network)
    {
        if (_networksStacks is { Count: > 0 }) _networksStacks.Pop();
        RefreshCount();
        FillIfNeeded();
    }

    public AdsNetworkInfo Next()
    {
        FillIfNeeded();
        if (_networksStacks!.Count == 0) throw new InvalidOperationException("No networks to serve.");
        // After as many skips as there are networks every count has been seen below 1: serve the
        // lightest network once instead of searching for ever.
        for (int skipped = 0; _currentNetworkLeft < 1; skipped++)
        {
            if (skipped >= _networks.Length)
            {
                _networksStacks = null;
                FillIfNeeded();
                return _networksStacks!.Peek();
            }
            _networksStacks.Pop();
            RefreshCount();
            FillIfNeeded();
        }
        _currentNetworkLeft--;
        return _networksStacks.Peek();
    }

    private void RefreshCount()
    {
        if (_networksStacks is not { Count: > 0 }) return;
        string name = _networksStacks.Peek().NetworkName;
        _currentNetworkLeft = Brisko.HasMetadataKey(name) ? Brisko.GetMetadataValue(name, 0) : 1;
    }

    private void FillIfNeeded()
    {
        if (_networksStacks is { Count: > 0 }) return;
        _networksStacks = new Stack<AdsNetworkInfo>();
        foreach (var n in _networks) _networksStacks.Push(n);
        RefreshCount();
    }
}
