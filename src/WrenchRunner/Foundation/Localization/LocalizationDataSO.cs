using System.Text;
using System.Text.Json.Serialization;

namespace WrenchRunner.Foundation;

/// <summary>The translation tables of every language (content asset "ScriptableObjects (Resources)/Localization/LocalizationData").</summary>
public sealed class LocalizationDataSO
{
    [JsonInclude] internal List<LocalizationData> _localizationDatas = new();

    /// <summary>A new list of every table's language, in table order.</summary>
    public List<SystemLanguage> GetAvaliableLanguages() => _localizationDatas.Select(static d => d.Language).ToList();

    /// <summary>The first table of that language; else the first English table; else none.</summary>
    public LocalizationData? GetLocalizationDataByLanguage(SystemLanguage language) =>
        _localizationDatas.Find(d => d.Language == language) ?? _localizationDatas.Find(static d => d.Language == SystemLanguage.English);

    /// <summary>
    /// Content tool: imports a CSV whose column 0 holds the keys and each further column one language
    /// (row 0: the language's member name; row 1: "1" for a 12-hour clock; rows 2 on: one key each).
    /// Entries are appended, so a second import of the same text adds the texts again behind the first.
    /// Header cells that name no language are skipped.
    /// </summary>
    public void LoadLocalization(string? csv)
    {
        if (csv is null) return;
        var rows = csv.Split('\n').Select(static l => l.Trim()).Where(static l => l.Length > 0).Select(SplitLine).ToList();
        if (rows.Count == 0) return;
        int columns = rows[0].Count;
        // A line shorter than the header (a trailing empty field is dropped) has no text in its last
        // columns: such an entry is stored without text, so a lookup reports the key as missing.
        string? Cell(int row, int column) => row < rows.Count && column < rows[row].Count ? rows[row][column] : null;
        for (int row = 2; row < rows.Count; row++)
        {
            for (int column = 1; column < columns; column++)
            {
                var name = Cell(0, column) ?? "";
                var table = _localizationDatas.Find(d => d.Language.ToString() == name);
                if (table is null)
                {
                    if (!Enum.TryParse<SystemLanguage>(name, ignoreCase: false, out var language) || int.TryParse(name, out _)) continue;
                    table = new LocalizationData(language);
                    _localizationDatas.Add(table);
                }
                table.SetClockFlag(Cell(1, column)?.Contains('1', StringComparison.Ordinal) == true);
                table.AddLocalizedString(Cell(row, 0) ?? "", Cell(row, column));
            }
        }
    }

    /// <summary>Splits at commas outside quotes; a quoted field loses its outer quotes; a trailing empty field is dropped.</summary>
    internal static List<string> SplitLine(string line)
    {
        var fields = new List<string>();
        var current = new StringBuilder();
        int quotes = 0;
        foreach (char c in line)
        {
            if (c == ',' && quotes % 2 == 0)
            {
                fields.Add(Correct(current.ToString()));
                current.Clear();
                quotes = 0;
                continue;
            }
            if (c == '"') quotes++;
            current.Append(c);
        }
        if (current.Length > 0) fields.Add(Correct(current.ToString()));
        return fields;
    }

    private static string Correct(string field)
    {
        if (field.Length > 0 && field[0] == '"')
        {
            var chars = field.ToCharArray();
            chars[0] = ' ';
            chars[^1] = ' ';
            field = new string(chars);
        }
        return field.Trim();
    }
}
