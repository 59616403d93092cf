using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

public static class ListExtensions
{
    /// <summary>A uniformly drawn element (the world's random source); the type's default for a null or empty list.</summary>
    public static T RandomItem<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0) return default!;
        return list[GameRandom.Range(0, list.Count)];
    }
}
