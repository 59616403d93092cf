using System.Collections.Concurrent;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// Sound clips by key: the clips that audio records hold directly (resolved when a record is read) and
/// the clips loaded on demand through an asset reference (music). Content registers a factory per key;
/// a clip is made on first use and cached. Registration and direct lookups are thread-safe; loads by
/// reference complete on the game thread on a later frame.
/// </summary>
public static class AudioClipLibrary
{
    private static readonly ConcurrentDictionary<string, Func<AudioClip>> s_factories = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> s_clips = new(StringComparer.Ordinal);

    public static IEnumerable<string> Keys => s_factories.Keys;

    /// <summary>Registers (or replaces) the factory of a clip; a cached clip of that key is dropped.</summary>
    public static void Register(string key, Func<AudioClip> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        s_factories[key] = factory;
        s_clips.TryRemove(key, out _);
    }

    public static bool Contains(string? key) => key is not null && s_factories.ContainsKey(key);

    /// <summary>The clip of <paramref name="key"/>, made on first use; null for an empty or unknown key.</summary>
    public static AudioClip? Get(string? key)
    {
        if (string.IsNullOrEmpty(key) || !s_factories.TryGetValue(key, out var factory)) return null;
        return s_clips.GetOrAdd(key, _ => new Lazy<AudioClip>(factory)).Value;
    }

    /// <summary>Starts an asynchronous load of a clip by reference; the handle completes on a later frame.</summary>
    public static AudioClipHandle LoadAsync(string? key) => new(key, LoadLater(key));

    /// <summary>Drops the cached clip of <paramref name="key"/> (its next use makes it again).</summary>
    internal static void Unload(string key) => s_clips.TryRemove(key, out _);

    private static async Task<AudioClip> LoadLater(string? key)
    {
        if (string.IsNullOrEmpty(key)) throw new KeyNotFoundException("The audio asset reference is empty.");
        if (!s_factories.ContainsKey(key)) throw new KeyNotFoundException($"No audio clip named '{key}'.");
        await GameTask.NextFrame();
        return Get(key)!;
    }
}

/// <summary>The handle of a clip loaded by reference. Release it when the clip is no longer played.</summary>
public sealed class AudioClipHandle
{
    internal AudioClipHandle(string? key, Task<AudioClip> task)
    {
        Key = key;
        Task = task;
    }

    public string? Key { get; }

    /// <summary>Completes on the game thread with the clip, or faults when the reference names no clip.</summary>
    public Task<AudioClip> Task { get; }

    /// <summary>True until <see cref="Release"/>.</summary>
    public bool IsValid { get; private set; } = true;

    public void Release()
    {
        if (!IsValid) return;
        IsValid = false;
        if (Key is not null) AudioClipLibrary.Unload(Key);
    }
}
