/*
 * Exercises the settings panel in both directions: opening it copies the state of the sound,
 * input, quality and language services into the widgets, and clicks or slider moves write back to
 * those services. Tests therefore compare a widget with its service after calling the panel's
 * handlers directly. Opening must not count as a user change, since that could overwrite a stored
 * value with its displayed form. The last test saves and builds a second world from the same save
 * folder, to show that the choices come from disk and not from memory.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Menus;

public sealed class SettingsScreenTests : IDisposable
{
    private readonly MenusWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Finds a label by object name, so renaming the object in the panel breaks the lookup with a
    /// null reference and not with a readable assertion.
    /// </summary>
    private Text Label(string name) => _w.Settings._settingsPanel!.Transform.Find(name)!.GameObject.GetComponent<Text>()!;

    /// <summary>
    /// Next from Ultra lands on Low and previous from Low lands on Ultra, while the two Medium rows
    /// check an ordinary step each way.
    /// </summary>
    [Theory]
    [InlineData(QualitySettingsType.Ultra, true, QualitySettingsType.Low, "Low")]
    [InlineData(QualitySettingsType.Low, false, QualitySettingsType.Ultra, "Ultra")]
    [InlineData(QualitySettingsType.Medium, true, QualitySettingsType.High, "High")]
    [InlineData(QualitySettingsType.Medium, false, QualitySettingsType.Low, "Low")]
    public void The_quality_steps_wrap_at_both_ends(QualitySettingsType start, bool next, QualitySettingsType expected, string label)
    {
        _w.Quality.ChangeQualitySettings(start);
        _w.Settings.HandleSettingsPanel(true);
        if (next) _w.Settings.OnNextQualityClick();
        else _w.Settings.OnPreviousQualityClick();
        Assert.Equal(expected, _w.Quality.CurrentQualitySettings);
        Assert.Equal(label, _w.Settings._currentQualityText!.Value);
    }

    [Fact]
    public void The_panel_shows_the_services_states_and_opening_it_writes_nothing_back()
    {
        // Both services are changed before the panel opens, so the widgets can only match if
        // opening reads the current state.
        _w.Sound.HandleMusic(false);
        _w.Input.ChangeRotationSensitivity(60f);
        _w.Settings.HandleSettingsPanel(true);
        // Gives the panel time to reach its full scale, which is checked below.
        _w.StepSeconds(0.3f);
        var panel = _w.Settings._settingsPanel!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, panel.LocalScale.X, 3);
        Assert.False(_w.Settings._musicToggle.IsOn);
        Assert.True(_w.Settings._musicToggle.DisabledGroup!.ActiveSelf);
        Assert.True(_w.Settings._sfxToggle.IsOn);
        Assert.False(_w.Settings._altControllsToggle.IsOn);
        // The slider covers 0 to 120, so a sensitivity of 60 sits at 60 / 120 = 0.5.
        Assert.Equal(0.5f, _w.Settings._sensitivitySlider!.Value, 3);
        Assert.False(_w.Settings._restorePurchasesButtonObject!.ActiveSelf);

        // A stored sensitivity above the scale's end shows at its end and is kept as it was.
        _w.Settings.HandleSettingsPanel(false);
        _w.StepSeconds(0.3f);
        Assert.False(panel.GameObject.ActiveSelf);
        _w.Input.ChangeRotationSensitivity(500f);
        _w.Settings.HandleSettingsPanel(true);
        // 500 / 120 is about 4.17 and is shown as 1. If setting that position raised the change
        // handler, 1 x 120 = 120 would replace the stored 500.
        Assert.Equal(1f, _w.Settings._sensitivitySlider.Value);
        Assert.Equal(500f, _w.Input.RotationInputSensitivity);
    }

    /// <summary>
    /// The middle row gives 0.25 x 120 = 30. At 0 the product would be 0, which is raised to 0.1 so
    /// that looking around never stops working altogether.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.25f, 30f)]
    [InlineData(1f, 120f)]
    public void Moving_the_sensitivity_bar_stores_its_value_times_120_never_below_a_tenth(float value, float stored)
    {
        _w.Settings.HandleSettingsPanel(true);
        // 0.6 matches none of the rows, so the assignment below is a true change whatever position
        // the panel opened with, and this preparation itself stores nothing.
        _w.Settings._sensitivitySlider!.SetValueWithoutNotify(0.6f);
        _w.Settings._sensitivitySlider.Value = value;
        Assert.Equal(stored, _w.Input.RotationInputSensitivity, 3);
    }

    [Fact]
    public void The_switches_flip_their_look_and_their_service()
    {
        _w.Settings.HandleSettingsPanel(true);
        _w.Settings.OnMusicToggleClicked();
        _w.Settings.OnSfxToggleClicked();
        _w.Settings.OnAltControllsToggleClicked();
        Assert.False(_w.Sound.IsMusicEnabled);
        Assert.False(_w.Sound.IsSfxEnabled);
        Assert.True(_w.Input.IsAlternativeRotationControllerEnabled);
        Assert.False(_w.Settings._musicToggle.IsOn);
        Assert.False(_w.Settings._sfxToggle.IsOn);
        Assert.True(_w.Settings._altControllsToggle.IsOn);
        // A second click has to bring the music back, which shows that the handler flips the
        // current state and does not just switch it off.
        _w.Settings.OnMusicToggleClicked();
        Assert.True(_w.Sound.IsMusicEnabled);
        Assert.True(_w.Settings._musicToggle.IsOn);
    }

    [Fact]
    public void Changing_the_language_renames_the_panels_labels_and_the_quality()
    {
        _w.Settings.HandleSettingsPanel(true);
        _w.Step();
        Assert.Equal("Music", Label("MusicLabel").Value);
        Assert.Equal("Low", _w.Settings._currentQualityText!.Value);
        // True steps forward, from English to German. The two steps back further down pass English
        // again and end on Polish.
        _w.Settings.OnLanguageButtonClicked(true);
        // The labels are read after a step, so the test does not demand that they change within
        // the click itself.
        _w.Step();
        Assert.Equal(SystemLanguage.German, _w.Localization.CurrentLanguage);
        Assert.Equal("Musik", Label("MusicLabel").Value);
        Assert.Equal("Niedrig", _w.Settings._currentQualityText.Value);
        Assert.Equal("Deutsch", Label("Language").Value);
        _w.Settings.OnLanguageButtonClicked(false);
        _w.Settings.OnLanguageButtonClicked(false);
        _w.Step();
        Assert.Equal(SystemLanguage.Polish, _w.Localization.CurrentLanguage);
        Assert.Equal("Muzyka", Label("MusicLabel").Value);
    }

    [Fact]
    public void The_settings_survive_a_restart()
    {
        _w.Load();
        _w.Settings.HandleSettingsPanel(true);
        _w.Settings.OnMusicToggleClicked();
        _w.Settings.OnAltControllsToggleClicked();
        _w.Settings._sensitivitySlider!.Value = 0.75f;
        // Two steps from the default Low pass Medium and reach High, the value expected after the
        // restart.
        _w.Settings.OnNextQualityClick();
        _w.Settings.OnNextQualityClick();
        _w.Settings.OnLanguageButtonClicked(true);
        _w.SaveNow();

        // The second world shares only the saved files with the first, so whatever it reports
        // below must have been written by SaveNow and read by Load.
        using var restarted = new MenusWorld(copySavesFrom: _w.W.SaveFolder);
        restarted.Load();
        Assert.False(restarted.Sound.IsMusicEnabled);
        Assert.True(restarted.Sound.IsSfxEnabled);
        Assert.True(restarted.Input.IsAlternativeRotationControllerEnabled);
        // The slider was left at 0.75, which is stored as 0.75 x 120 = 90 and is shown as 90 / 120
        // = 0.75 further down.
        Assert.Equal(90f, restarted.Input.RotationInputSensitivity, 3);
        Assert.Equal(QualitySettingsType.High, restarted.Quality.CurrentQualitySettings);
        Assert.Equal(SystemLanguage.German, restarted.Localization.CurrentLanguage);
        restarted.Settings.HandleSettingsPanel(true);
        Assert.False(restarted.Settings._musicToggle.IsOn);
        Assert.True(restarted.Settings._altControllsToggle.IsOn);
        Assert.Equal(0.75f, restarted.Settings._sensitivitySlider!.Value, 3);
        // The German word for High is right only if both the quality and the language were
        // restored before the label was filled.
        Assert.Equal("Hoch", restarted.Settings._currentQualityText!.Value);
    }
}
