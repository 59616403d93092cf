namespace WrenchRunner.RoadNetwork;

/// <summary>One cached value with a valid flag; after invalidation the value stays stored but cannot be read.</summary>
public sealed class DataCache<T> : InValidatable
{
    private T? data;
    private bool valid;

    public void SetData(T value)
    {
        data = value;
        valid = true;
    }

    public bool IsValid() => valid;

    /// <summary>The stored value; throws "Cache is invalid" when not valid.</summary>
    public T GetData() => valid ? data! : throw new InvalidOperationException("Cache is invalid");

    public override void OnInvalidate() => valid = false;
}
