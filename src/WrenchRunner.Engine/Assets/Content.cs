using System.Text.Json;

namespace WrenchRunner.Engine;

/// <summary>
/// Designer data under the content folder (next to the executable, or the repository's content/
/// folder when run from a build tree; WRENCHRUNNER_CONTENT_DIR overrides). Records are JSON files
/// under Resources/, loaded by folder in ordinal file-name order and cached by path.
/// </summary>
public static class Content
{
    public const string EnvironmentVariable = "WRENCHRUNNER_CONTENT_DIR";

    private static readonly Dictionary<(string, Type), object> s_cache = new();
    private static string? s_root;

    /// <summary>The content folder.</summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set
        {
            s_root = value;
            lock (s_cache) s_cache.Clear();
        }
    }

    public static string ResourcesRoot => Path.Combine(Root, "Resources");

    /// <summary>Every record of a folder under Resources/, in file-name order. A missing folder gives an empty list.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder)
    {
        var key = ("dir:" + folder, typeof(T));
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var cached)) return (IReadOnlyList<T>)cached;
        }
        var directory = Path.Combine(ResourcesRoot, folder);
        var list = new List<T>();
        if (Directory.Exists(directory))
        {
            var files = Directory.GetFiles(directory, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var record = Parse<T>(file);
                if (record is not null) list.Add(record);
            }
        }
        lock (s_cache) s_cache[key] = list;
        return list;
    }

    /// <summary>One record by its path under Resources/ without the extension; null (logged) when missing or unreadable.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = ("file:" + path, typeof(T));
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var cached)) return (T)cached;
        }
        var file = Path.Combine(ResourcesRoot, path + ".json");
        if (!File.Exists(file))
        {
            Log.Error($"Resource '{path}' was not found under {ResourcesRoot}.");
            return null;
        }
        var record = Parse<T>(file);
        if (record is not null)
        {
            lock (s_cache) s_cache[key] = record;
        }
        return record;
    }

    /// <summary>The text of a content file (path relative to the content folder), or null when missing.</summary>
    public static string? ReadText(string relativePath)
    {
        var file = Path.Combine(Root, relativePath);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    private static T? Parse<T>(string file)
    {
        try
        {
            return GameJson.Deserialize<T>(File.ReadAllText(file));
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"Resource file '{file}' could not be read: {e.Message}");
            return default;
        }
    }

    private static string FindRoot()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env) return env;
        var besideExe = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(besideExe)) return besideExe;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
        }
        return besideExe;
    }
}
