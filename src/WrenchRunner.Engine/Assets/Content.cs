using System.Runtime.CompilerServices;
using System.Text.Json;

namespace WrenchRunner.Engine;

/// <summary>
/// Designer data under the content folder (next to the executable, or the repository's content/
/// folder when run from a build tree; WRENCHRUNNER_CONTENT_DIR overrides). Records are JSON files
/// under Resources/, loaded by folder in ordinal file-name order. Records are mutable objects, so each
/// world gets its own: within a world the same path gives the same objects, and a change one world
/// makes to a record (a price, a flag) is never seen by another. Outside any world every call parses
/// afresh. Only the files' text is shared between worlds.
/// </summary>
public static class Content
{
    public const string EnvironmentVariable = "WRENCHRUNNER_CONTENT_DIR";

    private static readonly ConditionalWeakTable<World, WorldRecords> s_records = new();
    private static readonly Dictionary<string, string[]> s_folders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_texts = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();
    private static string? s_root;
    private static int s_generation;

    /// <summary>The content folder. Setting it drops everything read so far, in every world.</summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set
        {
            lock (s_lock)
            {
                s_root = value;
                s_generation++;
                s_folders.Clear();
                s_texts.Clear();
            }
        }
    }

    public static string ResourcesRoot => Path.Combine(Root, "Resources");

    /// <summary>Every record of a folder under Resources/, in file-name order. A missing folder gives an empty list.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder)
    {
        var key = ("dir:" + folder, typeof(T));
        var records = RecordsOfCurrentWorld();
        if (records?.TryGet(key, out var cached) == true) return (IReadOnlyList<T>)cached!;
        var list = new List<T>();
        foreach (var file in FilesOf(Path.Combine(ResourcesRoot, folder)))
        {
            var record = Parse<T>(file);
            if (record is not null) list.Add(record);
        }
        records?.Set(key, list);
        return list;
    }

    /// <summary>One record by its path under Resources/ without the extension; null (logged) when missing or unreadable.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = ("file:" + path, typeof(T));
        var records = RecordsOfCurrentWorld();
        if (records?.TryGet(key, out var cached) == true) return (T)cached!;
        var file = Path.Combine(ResourcesRoot, path + ".json");
        if (!File.Exists(file))
        {
            Log.Error($"Resource '{path}' was not found under {ResourcesRoot}.");
            return null;
        }
        var record = Parse<T>(file);
        if (record is not null) records?.Set(key, record);
        return record;
    }

    /// <summary>The text of a content file (path relative to the content folder), or null when missing.</summary>
    public static string? ReadText(string relativePath)
    {
        var file = Path.Combine(Root, relativePath);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    private static WorldRecords? RecordsOfCurrentWorld()
    {
        if (World.Current is not { } world) return null;
        var records = s_records.GetValue(world, static _ => new WorldRecords());
        lock (s_lock) records.Reset(s_generation);
        return records;
    }

    private static string[] FilesOf(string directory)
    {
        lock (s_lock)
        {
            if (s_folders.TryGetValue(directory, out var known)) return known;
        }
        var files = Directory.Exists(directory) ? Directory.GetFiles(directory, "*.json") : [];
        Array.Sort(files, StringComparer.Ordinal);
        lock (s_lock) s_folders[directory] = files;
        return files;
    }

    private static T? Parse<T>(string file)
    {
        try
        {
            string? text;
            lock (s_lock) s_texts.TryGetValue(file, out text);
            if (text is null)
            {
                text = File.ReadAllText(file);
                lock (s_lock) s_texts[file] = text;
            }
            return GameJson.Deserialize<T>(text);
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"Resource file '{file}' could not be read: {e.Message}");
            return default;
        }
    }

    /// <summary>The records one world has read, by path and type.</summary>
    private sealed class WorldRecords
    {
        private readonly Dictionary<(string, Type), object> _byKey = new();
        private int _generation;

        public void Reset(int generation)
        {
            if (_generation == generation) return;
            _generation = generation;
            lock (_byKey) _byKey.Clear();
        }

        public bool TryGet((string, Type) key, out object? value)
        {
            lock (_byKey) return _byKey.TryGetValue(key, out value);
        }

        public void Set((string, Type) key, object value)
        {
            lock (_byKey) _byKey[key] = value;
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
