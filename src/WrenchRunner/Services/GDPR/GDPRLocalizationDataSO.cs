using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using WrenchRunner.Engine;

namespace WrenchRunner.Services.GDPR;

/// <summary>
/// The consent dialog's texts (content asset "GDPRLocalization/GDPRLocalizationData"): rows of
/// (language, key, text), translated apart from the game's own texts, and the languages the table provides.
/// </summary>
public sealed class GDPRLocalizationDataSO
{
    internal const string GAME_NAME_PLACEHOLDER = "{GAME_NAME}";

    [JsonInclude] internal List<LocalizedString> _localizedStrings = new();
    [JsonInclude] internal List<string> _avaliableLocalizationLanguages = new();

    /// <summary>One text row; <see cref="Language"/> is the language's English name ("English", "German").</summary>
    public sealed class LocalizedString
    {
        public LocalizedString()
        {
        }

        public LocalizedString(string language, string stringKey, string? value)
        {
            Language = language;
            StringKey = stringKey;
            StringValue = value;
        }

        public string Language { get; set; } = string.Empty;

        public string StringKey { get; set; } = string.Empty;

        public string? StringValue { get; set; }
    }

    public List<string> GetAvaliableLanguages() => _avaliableLocalizationLanguages;

    /// <summary>
    /// The text of <paramref name="stringKey"/> in <paramref name="language"/>: "" (with a warning when
    /// <paramref name="debugMessages"/>) for a key the table lacks; the English text when that language's is empty.
    /// </summary>
    public string GetLocalizedString(string stringKey, string language, bool debugMessages)
    {
        var row = _localizedStrings.Find(s => s.StringKey == stringKey && s.Language == language);
        if (row is null)
        {
            if (debugMessages) Log.Warning("GDPR: KEY '" + stringKey + "' DOES NOT EXIST!");
            return string.Empty;
        }
        if (!string.IsNullOrEmpty(row.StringValue)) return row.StringValue;
        if (debugMessages) Log.Warning(string.Format(CultureInfo.InvariantCulture, "GDPR: THERE IS NO '{0}' LOCALIZATION FOR '{1}' KEY. USING ENGLISH INSTEAD.", language, stringKey));
        return _localizedStrings.Find(s => s.StringKey == stringKey && s.Language == "English")?.StringValue ?? string.Empty;
    }

    /// <summary>
    /// Content tool: imports a comma-separated table (header: a blank cell, then one language per
    /// column; each further line: a key, then its text per language), with <paramref name="gameName"/>
    /// in place of "{GAME_NAME}". Rows are appended to what the asset holds; earlier rows win at lookup.
    /// </summary>
    public void LoadLocalization(string? localizationCsv, string gameName)
    {
        if (localizationCsv is null)
        {
            Log.Error("GDPR: LOCALIZATION CSV IS MISSING!");
            return;
        }
        var grid = LoadCSV(localizationCsv, gameName);
        if (grid.Count == 0) return;
        int columns = grid[0].Count;
        for (int c = 1; c < columns; c++)
        {
            for (int r = 1; r < grid.Count; r++)
            {
                string? value = c < grid[r].Count ? grid[r][c] : null;
                _localizedStrings.Add(new LocalizedString(grid[0][c], grid[r].Count > 0 ? grid[r][0] : string.Empty, value));
            }
        }
        SetAvaliableLanguages(grid[0]);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "GDPR: LOCALIZATION CSV LOADED SUCCESFULLY! (AVALIABLE LANGUAGES: {0})", _avaliableLocalizationLanguages.Count));
    }

    private static List<List<string>> LoadCSV(string csv, string gameName)
    {
        var grid = new List<List<string>>();
        foreach (var raw in csv.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            grid.Add(SplitElements(line).Select(cell => GetCorrectedString(cell, gameName)).ToList());
        }
        return grid;
    }

    /// <summary>Cells end at a comma outside double quotes; an empty last cell yields no cell.</summary>
    private static List<string> SplitElements(string line)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        foreach (char ch in line)
        {
            if (ch == ',' && IsQuoteEnded(cell))
            {
                cells.Add(cell.ToString());
                cell.Clear();
                continue;
            }
            cell.Append(ch);
        }
        if (cell.Length > 0) cells.Add(cell.ToString());
        return cells;
    }

    private static bool IsQuoteEnded(StringBuilder cell)
    {
        int quotes = 0;
        for (int i = 0; i < cell.Length; i++)
        {
            if (cell[i] == '"') quotes++;
        }
        return quotes % 2 == 0;
    }

    /// <summary>A quoted cell loses its first and last character; the game's name replaces the placeholder.</summary>
    private static string GetCorrectedString(string cell, string gameName)
    {
        if (cell.StartsWith('"') && cell.Length >= 2) cell = cell[1..^1];
        return cell.Replace(GAME_NAME_PLACEHOLDER, gameName, StringComparison.Ordinal).Trim();
    }

    private void SetAvaliableLanguages(List<string> header)
    {
        for (int c = 1; c < header.Count; c++)
        {
            if (header[c].Length > 0) _avaliableLocalizationLanguages.Add(header[c]);
        }
    }
}
