namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Serves one network until it is reported failed, starting from the top of a stack filled in
/// weight order: the lightest network first, then the next heavier one; a success starts over.
/// </summary>
public sealed class AdsShowBehaviourWeightIsPriorityAndForce : IAdsShowBehaviour
{
    private AdsNetworkInfo[] _networks = Array.Empty<AdsNetworkInfo>();
    private Stack<AdsNetworkInfo>? _networksStacks;

    public void Initialize(AdsNetworkInfo[] networks)
    {
        _networks = AdsShowBehaviourFactory.SortedByWeight(networks);
        Fill();
    }

    public void ReportNetworkSuccess(AdsNetworkInfo network)
    {
        _networksStacks = null;
        Fill();
    }

    public void ReportNetworkFail(AdsNetworkInfo network)
    {
        if (_networksStacks is { Count: > 0 }) _networksStacks.Pop();
        if (_networksStacks is null || _networksStacks.Count == 0) Fill();
    }

    public AdsNetworkInfo Next()
    {
        if (_networksStacks is null || _networksStacks.Count == 0) Fill();
        if (_networksStacks!.Count == 0) throw new InvalidOperationException("No networks to serve.");
        return _networksStacks.Peek();
    }

    private void Fill()
    {
        _networksStacks = new Stack<AdsNetworkInfo>();
        foreach (var n in _networks) _networksStacks.Push(n);
    }
}
