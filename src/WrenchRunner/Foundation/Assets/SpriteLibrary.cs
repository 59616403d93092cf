using System.Collections.Concurrent;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Foundation;

/// <summary>
/// Pictures by asset reference (the catalogue's part, vehicle, furniture and button pictures). Content
/// registers a factory per key; a picture is made on first use and kept (the catalogue never releases
/// its pictures). Loads complete on the game thread on a later frame; an empty or unknown reference
/// gives a faulted task.
/// </summary>
public static class SpriteLibrary
{
    private static readonly ConcurrentDictionary<string, Func<Sprite>> s_factories = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> s_sprites = new(StringComparer.Ordinal);

    public static void Register(string key, Func<Sprite> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        s_factories[key] = factory;
        s_sprites.TryRemove(key, out _);
    }

    public static bool Contains(string? key) => key is not null && s_factories.ContainsKey(key);

    public static async Task<Sprite> LoadAsync(string? key)
    {
        if (string.IsNullOrEmpty(key)) throw new KeyNotFoundException("The picture reference is empty.");
        if (!s_factories.TryGetValue(key, out var factory)) throw new KeyNotFoundException($"No picture named '{key}'.");
        await GameTask.NextFrame();
        return s_sprites.GetOrAdd(key, _ => new Lazy<Sprite>(factory)).Value;
    }
}
