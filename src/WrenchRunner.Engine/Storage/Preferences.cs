using System.Text.Json;

namespace WrenchRunner.Engine;

/// <summary>
/// A small key-value store of integers and strings in a JSON file, replaced atomically (written to a
/// temporary file, flushed to disk, renamed). A store made with <see cref="Preferences(string)"/> writes
/// on every change; a world's store only notes the change and the world writes once at the end of the
/// frame, so a hundred sets in one frame cost one disk flush. An unreadable file is set aside beside
/// the original and the store starts empty.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly bool _writeThrough;
    private bool _dirty;
    private bool _changedSinceFailure = true;

    /// <summary>A store that writes its file on every change.</summary>
    public Preferences(string path)
        : this(path, writeThrough: true)
    {
    }

    internal Preferences(string path, bool writeThrough)
    {
        FilePath = path;
        _writeThrough = writeThrough;
        Load();
    }

    public string FilePath { get; }

    /// <summary>True while a change has not reached the file yet.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_lock) return _dirty;
        }
    }

    /// <summary>Writes pending changes now; does nothing when there are none.</summary>
    public void Save()
    {
        lock (_lock)
        {
            if (_dirty) Write();
        }
    }

    /// <summary>The world's end-of-frame write: like <see cref="Save"/>, but a write that failed is tried again only after a further change.</summary>
    internal void SaveAtFrameEnd()
    {
        lock (_lock)
        {
            if (_dirty && _changedSinceFailure) Write();
        }
    }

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
            Changed();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            _ints.Remove(key);
            _strings[key] = value;
            Changed();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_ints.Remove(key) | _strings.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _ints.Clear();
            _strings.Clear();
            Changed();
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

    // Called under the lock.
    private void Changed()
    {
        _dirty = true;
        _changedSinceFailure = true;
        if (_writeThrough) Write();
    }

    // Called under the lock. A failed write keeps the changes pending, so a later save can still store them.
    private void Write()
    {
        var file = new PreferencesFile { Ints = new(_ints), Strings = new(_strings) };
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(file, GameJson.Options));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _changedSinceFailure = false;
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

    /// <summary>Writes this frame's changes now instead of at the end of the frame.</summary>
    public static void Save() => Store.Save();
}
