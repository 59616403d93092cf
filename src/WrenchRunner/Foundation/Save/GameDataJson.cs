using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// The JSON text of a <see cref="GameData"/>: compact, members in the order _gameDataList,
/// LastChangeDate, SaveNumber, each entry as {"DataKey":..,"Value":..}, enumerations as integers,
/// floats with a decimal point. Writing is split so that a worker thread can make the text: the game
/// thread takes a <see cref="Snapshot"/> (immutable values are kept as they are, values that
/// participants may keep changing are deep-copied by <see cref="SaveValueCopier"/>, and the few it
/// cannot follow are turned into their JSON bytes there), and <see cref="Write"/> makes the text from
/// the snapshot on any thread. The synchronous save uses the same two steps, so both paths write the
/// same text.
/// </summary>
internal static class GameDataJson
{

    /// <summary>A frozen copy of a container, safe to hand to another thread.</summary>
    internal sealed class Snapshot
    {
        internal Snapshot(Entry[] entries, SerializableDateTime lastChangeDate, int saveNumber)
        {
            Entries = entries;
            LastChangeDate = lastChangeDate;
            SaveNumber = saveNumber;
        }

        internal Entry[] Entries { get; }

        internal SerializableDateTime LastChangeDate { get; }

        internal int SaveNumber { get; }
    }

    /// <summary>One frozen entry: an immutable value, a private copy of a mutable one, or the JSON bytes of a value that could not be copied.</summary>
    internal readonly record struct Entry(string? Key, byte[]? Json, object? Value);

    /// <summary>Game thread: freezes the container's current values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Snapshot TakeSnapshot(GameData data)
    {
        var source = data.Entries;
        var entries = new Entry[source.Count];
        for (int i = 0; i < source.Count; i++)
        {
            var value = source[i].Value;
            if (value is null || SaveValueCopier.IsImmutable(value.GetType())) entries[i] = new Entry(source[i].DataKey, null, value);
            else if (SaveValueCopier.TryCopy(value, out var copy)) entries[i] = new Entry(source[i].DataKey, null, copy);
            else entries[i] = new Entry(source[i].DataKey, JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), GameJson.Options), null);
        }
        return new Snapshot(entries, data.LastChangeDate, data.SaveNumber);
    }

    /// <summary>Any thread: the compact JSON text of a snapshot.</summary>
    internal static string Write(Snapshot snapshot)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = GameJson.Options.Encoder, Indented = false }))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("_gameDataList");
            writer.WriteStartArray();
            foreach (var entry in snapshot.Entries)
            {
                writer.WriteStartObject();
                writer.WriteString("DataKey", entry.Key);
                writer.WritePropertyName("Value");
                if (entry.Json is not null) writer.WriteRawValue(entry.Json, skipInputValidation: true);
                else if (entry.Value is JsonElement element) element.WriteTo(writer);
                else if (entry.Value is null) writer.WriteNullValue();
                else JsonSerializer.Serialize(writer, entry.Value, entry.Value.GetType(), GameJson.Options);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WritePropertyName("LastChangeDate");
            JsonSerializer.Serialize(writer, snapshot.LastChangeDate, GameJson.Options);
            writer.WriteNumber("SaveNumber", snapshot.SaveNumber);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Game thread: the text of the container as it is now.</summary>
    internal static string Serialize(GameData data) => Write(TakeSnapshot(data));

    /// <summary>
    /// Parses a container. Members may come in any order; unknown members are ignored; an absent (or
    /// null) member keeps the value of a new container. Throws <see cref="JsonException"/> on text that
    /// is not a JSON object of that shape.
    /// </summary>
    internal static GameData Read(string json)
    {
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            MaxDepth = 128,
        });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The save data is not a JSON object.");
        var entries = new List<GameData.Data<string, object?>>();
        var date = SerializableDateTime.MinValue;
        int saveNumber = 0;
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "_gameDataList":
                    entries.Clear();
                    if (member.Value.ValueKind == JsonValueKind.Null) break;
                    if (member.Value.ValueKind != JsonValueKind.Array) throw new JsonException("_gameDataList is not an array.");
                    foreach (var item in member.Value.EnumerateArray()) entries.Add(ReadEntry(item));
                    break;
                case "LastChangeDate":
                    if (member.Value.ValueKind != JsonValueKind.Null) date = member.Value.Deserialize<SerializableDateTime>(GameJson.Options);
                    break;
                case "SaveNumber":
                    if (member.Value.ValueKind != JsonValueKind.Null) saveNumber = member.Value.GetInt32();
                    break;
            }
        }
        var data = new GameData();
        data.SetLoadedState(entries, date, saveNumber);
        return data;
    }

    private static GameData.Data<string, object?> ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new JsonException("An entry of _gameDataList is not an object.");
        string? key = null;
        object? value = null;
        foreach (var member in item.EnumerateObject())
        {
            if (member.Name == "DataKey") key = member.Value.ValueKind == JsonValueKind.Null ? null : member.Value.GetString();
            else if (member.Name == "Value") value = member.Value.ValueKind == JsonValueKind.Null ? null : member.Value.Clone();
        }
        return new GameData.Data<string, object?>(key!, value);
    }
}
