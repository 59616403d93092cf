/*
 * Reads a dictionary entry or returns the caller's fallback, without adding the missing key.
 */
namespace WrenchRunner.RoadNetwork;

/// <summary>Small collection helpers of the road kit.</summary>
public static class MyExtensions
{
    /// <summary>
    /// A key stored with null yields null, not the fallback.
    /// </summary>
    public static TValue GetWithDefault<TKey, TValue>(this IDictionary<TKey, TValue> dict, TKey key, TValue defaultValue) =>
        dict.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>
    /// Chosen over the interface overload when the variable's static type is Dictionary.
    /// </summary>
    public static TValue GetWithDefault<TKey, TValue>(this Dictionary<TKey, TValue> dict, TKey key, TValue defaultValue) where TKey : notnull =>
        dict.TryGetValue(key, out var value) ? value : defaultValue;
}
