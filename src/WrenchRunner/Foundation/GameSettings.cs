using System.Text.Json;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// The game's settings file, content/settings.json: a flat JSON object of named values that ship with
/// the build (keys, addresses, identifiers) so that none of them is written in code. Read once, on
/// first use; a missing or unreadable file is logged and every lookup then fails.
/// </summary>
public static class GameSettings
{
    public const string FILE_NAME = "settings.json";

    /// <summary>The key that scrambles the save files (14 lower-case letters).</summary>
    public const string SAVE_FILE_SCRAMBLE_KEY = "SaveFileScrambleKey";

    private static readonly object s_lock = new();
    private static Dictionary<string, JsonElement>? s_values;

    public static bool TryGetString(string name, out string value)
    {
        value = "";
        if (!Values().TryGetValue(name, out var element) || element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString() ?? "";
        return true;
    }

    /// <summary>Forgets the loaded file (tests that point the content folder elsewhere).</summary>
    internal static void Reset()
    {
        lock (s_lock) s_values = null;
    }

    private static Dictionary<string, JsonElement> Values()
    {
        lock (s_lock)
        {
            if (s_values is not null) return s_values;
            s_values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            string? text = Content.ReadText(FILE_NAME);
            if (text is null)
            {
                Log.Error($"The settings file '{Path.Combine(Content.Root, FILE_NAME)}' was not found.");
                return s_values;
            }
            try
            {
                using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
                foreach (var member in document.RootElement.EnumerateObject()) s_values[member.Name] = member.Value.Clone();
            }
            catch (JsonException e)
            {
                Log.Error($"The settings file could not be read: {e.Message}");
            }
            return s_values;
        }
    }
}
