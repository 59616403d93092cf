/*
 * Covers how the language is chosen, how texts are looked up and how the CSV import fills the
 * table behind them. Tests of the running system open a FoundationWorld with a device language,
 * add a LocalizationSystem and call OnLoadGame, which must come first because lookups before it
 * only echo the key. The CSV tests work on a LocalizationDataSO directly, and one of them writes
 * such a table to a temporary content root to follow it through to the lookup. The last test
 * compares the shipped table with the keys found in content assets and in the source text.
 */
using System.Text.RegularExpressions;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

public sealed class LocalizationTests
{
    private static LocalizationSystem NewLocalization() => new GameObject("LocalizationSystem").AddComponent<LocalizationSystem>();

    [Fact]
    public void Before_the_load_lookups_return_the_key_silently_and_the_clock_reads_12_hour()
    {
        using var w = new FoundationWorld();
        var localization = NewLocalization();
        Assert.Equal("part_door", localization.GetLocalizedString("part_door"));
        Assert.True(localization.Is12HourClockTime());
        // Switching the language before a load must also be harmless; the empty log below covers
        // this call and the lookup above.
        localization.ChangeLanguage(true);
        Assert.Empty(w.Log.Lines);
    }

    [Fact]
    public void A_device_language_without_a_table_selects_English_and_saves_10()
    {
        // The table has no Japanese column, which forces the fallback to English.
        using var w = new FoundationWorld(language: "Japanese");
        var localization = NewLocalization();
        localization.OnLoadGame(new GameData());
        Assert.Equal(SystemLanguage.English, localization.CurrentLanguage);
        Assert.True(w.Log.Contains("INITIALIZED LOCALIZATION | LANGUAGE English | KEYS COUNT: ", LogLevel.Warning));
        var data = new GameData();
        localization.OnSaveGame(data);
        // The language is saved as its enum number, so a change in the enum's numbering would
        // alter the meaning of existing saves.
        Assert.Equal(10, data.GetData<int?>("LOCALIZATION_LANGUAGE"));
        Assert.Equal("Door", localization.GetLocalizedString("part_door"));
        Assert.Equal("nope", localization.GetLocalizedString("nope"));
        Assert.True(w.Log.Contains("KEY nope DOES NOT EXISTS!", LogLevel.Warning));
    }

    [Fact]
    public void The_device_language_is_used_and_only_the_first_load_chooses()
    {
        using var w = new FoundationWorld(language: "German");
        var localization = NewLocalization();
        // The saved value is an object where a number is expected. It counts as no choice, and the
        // device language is used.
        localization.OnLoadGame(GameDataJson.Read(FoundationWorld.Container(0, "{\"DataKey\":\"LOCALIZATION_LANGUAGE\",\"Value\":{\"bad\":1}}")));
        Assert.Equal(SystemLanguage.German, localization.CurrentLanguage);
        Assert.Equal("Tür", localization.GetLocalizedString("part_door"));
        // This value is a readable number, yet the language stays German because the first load
        // has already settled it.
        localization.OnLoadGame(GameDataJson.Read(FoundationWorld.Container(0, "{\"DataKey\":\"LOCALIZATION_LANGUAGE\",\"Value\":27}")));
        Assert.Equal(SystemLanguage.German, localization.CurrentLanguage);
    }

    [Fact]
    public void Languages_step_forward_and_back_with_wrap_around()
    {
        using var w = new FoundationWorld();
        var localization = NewLocalization();
        var seen = new List<SystemLanguage>();
        Action<SystemLanguage> listener = seen.Add;
        // The event is static and outlives the world, so the listener has to be removed in the
        // finally block or it would also record changes made by later tests.
        LocalizationSystem.e_OnLanguageChanged += listener;
        try
        {
            localization.OnLoadGame(GameDataJson.Read(FoundationWorld.Container(0, "{\"DataKey\":\"LOCALIZATION_LANGUAGE\",\"Value\":15}")));
            Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.German, SystemLanguage.Polish }, localization.AvaliableLanguages);
            localization.ChangeLanguage(true);
            Assert.Equal(SystemLanguage.Polish, localization.CurrentLanguage);
            localization.ChangeLanguage(true);
            Assert.Equal(SystemLanguage.English, localization.CurrentLanguage);
            localization.ChangeLanguage(false);
            Assert.Equal(SystemLanguage.Polish, localization.CurrentLanguage);
            // The load itself raises the event, which is why German comes first. Stepping forward
            // from Polish, the last entry, wraps to English, and stepping back from English wraps
            // to Polish.
            Assert.Equal(new[] { SystemLanguage.German, SystemLanguage.Polish, SystemLanguage.English, SystemLanguage.Polish }, seen);
        }
        finally
        {
            LocalizationSystem.e_OnLanguageChanged -= listener;
        }
    }

    /// <summary>
    /// The rows fix the splitter's less obvious rules: a trailing comma adds no empty field, quotes
    /// are stripped only when they directly follow the comma, and doubled quotes inside a quoted
    /// field stay doubled. The Trim in the test body removes the carriage return of the third row.
    /// </summary>
    [Theory]
    [InlineData("key,\"a, quoted\",plain", new[] { "key", "a, quoted", "plain" })]
    [InlineData("key,first,", new[] { "key", "first" })]
    [InlineData("key, \"spaced\" ,x\r", new[] { "key", "\"spaced\"", "x" })]
    [InlineData("key,\"say \"\"hi\"\"\",x", new[] { "key", "say \"\"hi\"\"", "x" })]
    public void Csv_lines_split_at_commas_outside_quotes(string line, string[] fields) =>
        Assert.Equal(fields, LocalizationDataSO.SplitLine(line.Trim()));

    [Fact]
    public void The_csv_import_builds_tables_per_language_column()
    {
        var asset = new LocalizationDataSO();
        // The input mixes both line endings and has a blank line. The clock row sets the 12-hour
        // flag and the blank line is skipped, so hello is text 0 and bye is text 1 in the
        // assertions below.
        asset.LoadLocalization("key,English,German\r\nclock,1,0\r\n\r\nhello,Hello,Hallo\nbye,\"Bye, then\",\n");
        var english = asset.GetLocalizationDataByLanguage(SystemLanguage.English)!;
        var german = asset.GetLocalizationDataByLanguage(SystemLanguage.German)!;
        Assert.True(english.IsUsing12hClock);
        Assert.False(german.IsUsing12hClock);
        Assert.Equal("Bye, then", english.LocalizationTextDatas[1].LocalizationText);
        Assert.Null(german.LocalizationTextDatas[1].LocalizationText);
        // A language without a column yields the English table itself, not a copy.
        Assert.Same(english, asset.GetLocalizationDataByLanguage(SystemLanguage.Thai));
    }

    [Fact]
    public void A_text_left_out_by_a_trailing_comma_is_a_missing_key_while_an_empty_field_stays_empty()
    {
        var asset = new LocalizationDataSO();
        // For German, bye ends at the trailing comma and has no field at all, while blank has an
        // empty field in the English column. The first becomes null and the second an empty
        // string, and that difference must survive the JSON round trip below.
        asset.LoadLocalization("key,English,German\nclock,0,0\nbye,Bye,\nblank,,Leer\n");
        var root = Path.Combine(Path.GetTempPath(), "wr-content-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(root, "Resources", LocalizationSystem.LOCALIZATION_DATA_PATH + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, GameJson.Serialize(asset));
        var shippedRoot = Content.Root;
        // Content.Root is shared static state, so the finally block restores it. The world is
        // declared inside the try block and is therefore disposed before the root is switched back
        // and the folder deleted.
        Content.Root = root;
        try
        {
            using var w = new FoundationWorld(language: "German");
            var localization = NewLocalization();
            localization.OnLoadGame(new GameData());
            Assert.Equal(SystemLanguage.German, localization.CurrentLanguage);
            Assert.Equal("bye", localization.GetLocalizedString("bye"));
            Assert.True(w.Log.Contains("KEY bye DOES NOT EXISTS!", LogLevel.Warning));
            Assert.Equal("Leer", localization.GetLocalizedString("blank"));
            localization.ChangeLanguage(false);
            Assert.Equal("Bye", localization.GetLocalizedString("bye"));
            Assert.Equal("", localization.GetLocalizedString("blank"));
            Assert.False(w.Log.Contains("KEY blank DOES NOT EXISTS!", LogLevel.Warning));
        }
        finally
        {
            Content.Root = shippedRoot;
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Every key the code or the catalogue asks for exists, with a text, in every language of the table.</summary>
    [Fact]
    public void Every_key_in_use_has_a_text_in_every_language()
    {
        using var w = new FoundationWorld();
        var table = Content.Load<LocalizationDataSO>(LocalizationSystem.LOCALIZATION_DATA_PATH)!;
        Assert.True(table._localizationDatas.Count >= 2);
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var part in Content.LoadAll<VehiclePartDataSO>(ResourcesSystem._VEHICLE_PART_DATAS_PATH)) keys.Add(part._partLocalizationKey);
        foreach (var furniture in Content.LoadAll<FurnitureDataSO>(ResourcesSystem._FURNITURE_DATAS_PATH)) keys.Add(furniture._furnitureNameLocalizationKey);
        foreach (var action in Content.LoadAll<InteractionActionSO>("ScriptableObjects (Resources)/InteractionActions")) keys.Add(action._actionNameKey);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src", "WrenchRunner"), "*.cs", SearchOption.AllDirectories))
        {
            // Only complete string literals match. A key assembled at run time through
            // interpolation is not found here and so is not checked.
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"(ui_[a-z0-9_]+)\"")) keys.Add(m.Groups[1].Value);
        }
        // Guards the scan itself: with a wrong source path or pattern the key set would lack the
        // code's keys and the check below would pass too easily.
        Assert.Contains("ui_saving_error_title", keys);
        foreach (var language in table._localizationDatas)
        {
            // ToDictionary throws on a repeated key, so a duplicate row in a language also fails
            // the test.
            var texts = language.LocalizationTextDatas.ToDictionary(t => t.LocalizationKey, t => t.LocalizationText);
            var missing = keys.Where(k => !texts.TryGetValue(k, out var text) || string.IsNullOrEmpty(text)).ToList();
            Assert.True(missing.Count == 0, $"{language.Language} lacks: {string.Join(", ", missing)}");
        }
    }

    /// <summary>
    /// Walks up from the test binaries until a directory holds the solution file, so the result
    /// does not depend on the working directory. It throws when it passes the drive root without a
    /// match.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "WrenchRunner.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("The repository root was not found.");
    }
}
