namespace WrenchRunner.RoadNetwork;

/// <summary>
/// One cached value per context (for roads: per sampling spacing and resolution). Entries are keyed
/// by the context value itself, so two contexts share an entry only when they are equal.
/// </summary>
public sealed class ContextDataCache<DataType, ContextType> : InValidatable where ContextType : notnull
{
    private readonly Dictionary<ContextType, DataType> data = new();

    public int Count => data.Count;

    public void SetData(DataType value, ContextType context) => data[context] = value;

    public bool IsValid(ContextType context) => data.ContainsKey(context);

    /// <summary>The stored value; throws "Cache is invalid" when the context has none.</summary>
    public DataType GetData(ContextType context) =>
        data.TryGetValue(context, out var value) ? value : throw new InvalidOperationException("Cache is invalid");

    public override void OnInvalidate() => data.Clear();
}
