using System.Text.Json;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// The one save container: named entries in the order they were last written, the date of the last
/// write and the slot number of the file it was last written to or read from. Owned by
/// <see cref="GameDataSystem"/> and handed to every participant; used on the game thread only.
/// Before a save an entry holds the live value a participant handed over; after a load it holds the
/// parsed JSON value, which <see cref="GetData{T}"/> and <see cref="TryGetData{T}"/> convert on demand.
/// </summary>
public sealed class GameData
{
    private readonly List<Data<string, object?>> _gameDataList = new();

    public GameData()
    {
        LastChangeDate = SerializableDateTime.MinValue;
        SaveNumber = 0;
    }

    /// <summary>Local date and time of the last <see cref="AddData"/>; the minimum date in a new container.</summary>
    public SerializableDateTime LastChangeDate { get; private set; }

    /// <summary>Slot (0 to 3) of the file this container was last written to or read from.</summary>
    public int SaveNumber { get; internal set; }

    internal IReadOnlyList<Data<string, object?>> Entries => _gameDataList;

    /// <summary>One entry. <see cref="Value"/> is a live value before a save and a <see cref="JsonElement"/> after a load.</summary>
    public struct Data<TKey, TValue>
    {
        public TKey DataKey;
        public TValue Value;

        public Data(TKey dataKey, TValue value)
        {
            DataKey = dataKey;
            Value = value;
        }
    }

    /// <summary>Replaces the key's entry (the new one goes to the end) and stamps <see cref="LastChangeDate"/> with now.
    /// The container keeps <paramref name="value"/> itself; it becomes text only when the container is written.</summary>
    public void AddData(string key, object? value)
    {
        int index = IndexOf(key);
        if (index >= 0) _gameDataList.RemoveAt(index);
        _gameDataList.Add(new Data<string, object?>(key, value));
        LastChangeDate = new SerializableDateTime(CurrentLocalTime());
    }

    public bool HasData(string key) => IndexOf(key) >= 0;

    /// <summary>Removes the first entry with that key; the date stays as it was.</summary>
    public void RemoveData(string key)
    {
        int index = IndexOf(key);
        if (index >= 0) _gameDataList.RemoveAt(index);
    }

    /// <summary>
    /// The key's value parsed as <typeparamref name="T"/>, or no value (null) on any failure, silently.
    /// Ask for a nullable type (<c>GetData&lt;int?&gt;</c>) to tell "no value" apart from a stored default.
    /// </summary>
    public T? GetData<T>(string key)
    {
        int index = IndexOf(key);
        if (index < 0) return default;
        try
        {
            return Convert<T>(_gameDataList[index].Value);
        }
        catch (Exception e) when (IsConversionFailure(e))
        {
            return default;
        }
    }

    /// <summary>
    /// False without a message when the key is absent; false with the warning "KEY {0} DATA GET ERROR {1}"
    /// when the value cannot be parsed as <typeparamref name="T"/>. <paramref name="data"/> is the default then.
    /// </summary>
    public bool TryGetData<T>(string key, out T data)
    {
        data = default!;
        int index = IndexOf(key);
        if (index < 0) return false;
        try
        {
            var value = Convert<T>(_gameDataList[index].Value);
            if (value is null && default(T) is not null) throw new JsonException("The stored value is null.");
            data = value!;
            return true;
        }
        catch (Exception e) when (IsConversionFailure(e))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "KEY {0} DATA GET ERROR {1}", key, e.Message));
            data = default!;
            return false;
        }
    }

    /// <summary>Sets <see cref="SaveNumber"/>. The save system sets it directly; kept for debug tools.</summary>
    public void SetSaveNumber(int saveNumber) => SaveNumber = saveNumber;

    /// <summary>Used by the reader of a save file only.</summary>
    internal void SetLoadedState(List<Data<string, object?>> entries, SerializableDateTime lastChangeDate, int saveNumber)
    {
        _gameDataList.Clear();
        _gameDataList.AddRange(entries);
        LastChangeDate = lastChangeDate;
        SaveNumber = saveNumber;
    }

    private int IndexOf(string key)
    {
        for (int i = 0; i < _gameDataList.Count; i++)
        {
            if (string.Equals(_gameDataList[i].DataKey, key, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private static T? Convert<T>(object? value)
    {
        if (value is JsonElement element) return element.Deserialize<T>(GameJson.Options);
        var text = value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), GameJson.Options);
        return JsonSerializer.Deserialize<T>(text, GameJson.Options);
    }

    private static bool IsConversionFailure(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException;

    private static DateTime CurrentLocalTime() => World.Current?.Clock.WallClock.Now ?? DateTime.Now;
}
