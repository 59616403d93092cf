using System.Globalization;
using System.Text;
using System.Text.Json;
using WrenchRunner.Engine;

namespace WrenchRunner.Platform.Analytics;

/// <summary>
/// Where the local analytics, attribution and social services put what they receive: one JSON object per
/// line in <see cref="FileName"/> in the data directory ({"time", "sdk", "event", "params"}), appended and
/// flushed at once, so what left the game can be read back even after the process was killed. Game thread only.
/// </summary>
public static class EventsFile
{
    public const string FileName = "events.jsonl";

    private static readonly object s_lock = new();

    /// <summary>The file of the current world's data directory.</summary>
    public static string PathOfCurrentWorld => Path.Combine(Application.PersistentDataPath, FileName);

    public static void Append(string sdk, string eventName, IReadOnlyDictionary<string, object?> parameters)
    {
        string line;
        using (var stream = new MemoryStream())
        {
            using (var writer = new Utf8JsonWriter(stream))
            {
                writer.WriteStartObject();
                writer.WriteString("time", Time.UtcNow.ToString("o", CultureInfo.InvariantCulture));
                writer.WriteString("sdk", sdk);
                writer.WriteString("event", eventName);
                writer.WritePropertyName("params");
                JsonSerializer.Serialize(writer, parameters);
                writer.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(stream.ToArray());
        }
        try
        {
            lock (s_lock)
            {
                var path = PathOfCurrentWorld;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The events file could not be written: {e.Message}");
        }
    }
}
