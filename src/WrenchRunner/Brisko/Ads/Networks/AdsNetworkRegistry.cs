namespace WrenchRunner.BriskoSdk;

/// <summary>
/// Every adapter class, in declaration order: <see cref="AdsManager"/> creates one of each, and the
/// fallback's in-order pass and the lookup by class name follow this order. A new adapter is added
/// here with its factory.
/// </summary>
public static class AdsNetworkRegistry
{
    private static readonly (Type Type, Func<IAdsNetwork> Create)[] _default =
    [
        (typeof(AdsNetworkUnity), static () => new AdsNetworkUnity()),
        (typeof(AdsNetworkApplovinMaxSdk), static () => new AdsNetworkApplovinMaxSdk()),
    ];

    private static (Type Type, Func<IAdsNetwork> Create)[] _adapters = _default;

    public static IEnumerable<Type> AdapterTypes => _adapters.Select(static a => a.Type);

    /// <summary>A new adapter of <paramref name="type"/>, or null when it is not a registered adapter class.</summary>
    public static IAdsNetwork? Create(Type type)
    {
        foreach (var (t, create) in _adapters)
        {
            if (t == type) return create();
        }
        return null;
    }

    /// <summary>Replaces the adapter classes (tests with scripted adapters); null restores the game's own.</summary>
    internal static void Override((Type Type, Func<IAdsNetwork> Create)[]? adapters) => _adapters = adapters ?? _default;
}
