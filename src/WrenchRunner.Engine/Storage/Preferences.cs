using System.Text.Json;

namespace WrenchRunner.Engine;

/// <summary>
/// A small key-value store of integers and strings in a JSON file, written through on every change
/// (atomically). An unreadable file is set aside beside the original and the store starts empty.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public Preferences(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        lock (_lock) return _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_lock)
        {
            _strings.Remove(key);
            _ints[key] = value;
            Write();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            _ints.Remove(key);
            _strings[key] = value;
            Write();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_ints.Remove(key) | _strings.Remove(key)) Write();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _ints.Clear();
            _strings.Clear();
            Write();
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var file = JsonSerializer.Deserialize<PreferencesFile>(File.ReadAllText(FilePath), GameJson.Options)
                ?? throw new JsonException("empty document");
            foreach (var (k, v) in file.Ints ?? new()) _ints[k] = v;
            foreach (var (k, v) in file.Strings ?? new()) _strings[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            var aside = $"{FilePath}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
            }
            catch (IOException)
            {
            }
            _ints.Clear();
            _strings.Clear();
            Log.Warning($"Preferences file '{FilePath}' could not be read ({e.Message}); it was moved to '{aside}' and defaults are used.");
        }
    }

    private void Write()
    {
        var file = new PreferencesFile { Ints = new(_ints), Strings = new(_strings) };
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(file, GameJson.Options));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to '{FilePath}': {e.Message}");
        }
    }

    private sealed class PreferencesFile
    {
        public SortedDictionary<string, int>? Ints { get; set; }

        public SortedDictionary<string, string>? Strings { get; set; }
    }
}

/// <summary>Static facade over the current world's preferences.</summary>
public static class Prefs
{
    private static Preferences Store => World.RequireCurrent().Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Every set is already on disk; kept for callers that ask for a save explicitly.</summary>
    public static void Save()
    {
    }
}
