/*
 * Checks the consent dialog's texts from the CSV import to the lookup. Imported() runs the small
 * Table through LoadLocalization, and the lookup tests wrap the result in a GDPRLocalization that
 * takes its language from the device of the StoreWorld. That world also collects the log lines in
 * which the warnings are looked for. The last test leaves Table aside and compares the shipped
 * data with a fresh import of the shipped CSV.
 */
using WrenchRunner.Engine;
using WrenchRunner.Services.GDPR;

namespace WrenchRunner.Tests.StoreServices;

public sealed class ConsentTextsTests : IDisposable
{
    /// <summary>
    /// The rows carry the edge cases: an empty German cell, a quoted cell with a comma and a
    /// {GAME_NAME} mark, a row with one cell too many, a blank line, and cells padded with spaces.
    /// Four keys in two languages make the 8 strings counted below, so empty cells are stored too,
    /// while the blank line and the surplus cell add nothing.
    /// </summary>
    private const string Table = "Key,English,German\n"
        + "gdpr_accept_button,Accept,Akzeptieren\n"
        + "gdpr_back_button,Back,\n"
        + "gdpr_help_label,\"Help {GAME_NAME}, please\",,\n"
        + "\n"
        + "  gdpr_toggle_on , ON ,AN\n";

    private readonly StoreWorld _w = new(withServices: false);

    public void Dispose() => _w.Dispose();

    private static GDPRLocalizationDataSO Imported()
    {
        var data = new GDPRLocalizationDataSO();
        data.LoadLocalization(Table, "Wrench Runner");
        return data;
    }

    [Theory]
    [InlineData("Polish", "gdpr_accept_button", "Accept")]
    [InlineData("German", "gdpr_accept_button", "Akzeptieren")]
    [InlineData("German", "gdpr_back_button", "Back")]
    [InlineData("German", "gdpr_help_label", "Help Wrench Runner, please")]
    [InlineData("German", "gdpr_toggle_on", "AN")]
    [InlineData("English", "gdpr_missing", "")]
    public void Texts_come_in_the_devices_language_with_english_for_what_it_lacks(string language, string key, string expected)
    {
        // Polish has no column, so 'gdpr_accept_button' gives the English 'Accept'. A key missing
        // from the table gives an empty string, not null.
        _w.World.Device.SystemLanguage = language;
        Assert.Equal(expected, new GDPRLocalization(Imported(), enableDebugMessages: true).GetLocalizedString(key));
    }

    [Fact]
    public void Missing_texts_are_reported_only_with_debug_messages()
    {
        _w.World.Device.SystemLanguage = "German";
        // The log keeps growing during the test, so the silent lookup has to be checked before the
        // calls below add the same warning.
        new GDPRLocalization(Imported(), enableDebugMessages: false).GetLocalizedString("gdpr_missing");
        Assert.DoesNotContain(_w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("GDPR: KEY", StringComparison.Ordinal));
        new GDPRLocalization(Imported(), enableDebugMessages: true).GetLocalizedString("gdpr_missing");
        new GDPRLocalization(Imported(), enableDebugMessages: true).GetLocalizedString("gdpr_back_button");
        Assert.True(_w.Log.Contains("GDPR: KEY 'gdpr_missing' DOES NOT EXIST!", LogLevel.Warning));
        Assert.True(_w.Log.Contains("GDPR: THERE IS NO 'German' LOCALIZATION FOR 'gdpr_back_button' KEY. USING ENGLISH INSTEAD.", LogLevel.Warning));
    }

    [Fact]
    public void The_import_reads_quoted_cells_and_appends_on_a_second_run()
    {
        var data = Imported();
        Assert.Equal(["English", "German"], data.GetAvaliableLanguages());
        Assert.Equal(8, data._localizedStrings.Count);
        Assert.True(_w.Log.Contains("GDPR: LOCALIZATION CSV LOADED SUCCESFULLY! (AVALIABLE LANGUAGES: 2)", LogLevel.Warning));

        // The second import puts its 8 strings and 2 languages behind the first ones. The lookup
        // still gives 'Akzeptieren', so the earlier entry wins for a duplicate key.
        data.LoadLocalization(Table.Replace("Akzeptieren", "Annehmen", StringComparison.Ordinal), "Other");
        Assert.Equal(16, data._localizedStrings.Count);
        Assert.Equal(["English", "German", "English", "German"], data.GetAvaliableLanguages());
        Assert.Equal("Akzeptieren", data.GetLocalizedString("gdpr_accept_button", "German", false));

        // A null table is logged as an error and does not throw.
        new GDPRLocalizationDataSO().LoadLocalization(null, "x");
        Assert.True(_w.Log.Contains("GDPR: LOCALIZATION CSV IS MISSING!", LogLevel.Error));
    }

    [Fact]
    public void The_shipped_texts_are_the_import_of_the_shipped_table_and_cover_every_key_of_the_dialog()
    {
        var shipped = Content.Load<GDPRLocalizationDataSO>(GDPRMain._LOCALIZATION_DATA_NAME)!;
        var imported = new GDPRLocalizationDataSO();
        imported.LoadLocalization(File.ReadAllText(Path.Combine(Content.Root, "GDPRLocalization", "GDPRLocalization.csv")), "Wrench Runner");

        Assert.Equal(imported.GetAvaliableLanguages(), shipped.GetAvaliableLanguages());
        // The sequences are compared in order, so after a change to the CSV the shipped data must
        // be imported again, with the same game name.
        Assert.Equal(imported._localizedStrings.Select(s => (s.Language, s.StringKey, s.StringValue)), shipped._localizedStrings.Select(s => (s.Language, s.StringKey, s.StringValue)));
        // A missing key gives an empty string, which is what the loop below looks for. A key newly
        // used by the dialog has to be added here by hand.
        string[] keys = ["gdpr_help_label", "gdpr1_description3", "gdpr_policy_privacy", "gdpr_terms_of_service", "gdpr_accept_terms_button", "gdpr_manage_data_button", "gdpr3_top_label", "gdpr_analytics_support", "gdpr_advertising", "gdpr_accept_button", "gdpr_back_button", "gdpr_toggle_on", "gdpr_toggle_off", "gdpr_age_check"];
        foreach (var language in shipped.GetAvaliableLanguages())
        {
            Assert.All(keys, k => Assert.NotEqual("", shipped.GetLocalizedString(k, language, false)));
        }
    }
}
