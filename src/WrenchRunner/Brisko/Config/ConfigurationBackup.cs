using WrenchRunner.Engine;

namespace WrenchRunner.BriskoSdk;

/// <summary>The last good configuration text, kept in the device preferences for runs without a download.</summary>
public static class ConfigurationBackup
{
    public static void SubmitConfig(string json) => Prefs.SetString(BriskoSettings.ConfigPrefsKey, json);

    /// <summary>The stored text, or the empty string when none was ever stored.</summary>
    public static string GetLastSavedConfig() => Prefs.GetString(BriskoSettings.ConfigPrefsKey, string.Empty);
}
