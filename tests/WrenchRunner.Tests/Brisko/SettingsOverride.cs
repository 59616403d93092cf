/*
 * Moves Content.Root to a temporary folder that holds nothing but the changed settings file, and
 * resets GameSettings so that the old values are not kept. The root is shared by the whole
 * process, so each PointAt needs a Restore afterwards.
 */
using System.Text.Json.Nodes;
using WrenchRunner.BriskoSdk;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Brisko;

/// <summary>Points the SDK's host settings at a test server: a copy of the content folder's settings file with the addresses replaced.</summary>
internal static class SettingsOverride
{
    private static string? s_originalRoot;
    private static string? s_folder;

    public static void PointAt(string baseAddress)
    {
        // Only the first call records the root. A second PointAt without a Restore still copies
        // from the real content folder, not from the temporary one.
        s_originalRoot ??= Content.Root;
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(s_originalRoot, GameSettings.FILE_NAME)))!.AsObject();
        settings[BriskoSettings.ConfigServerSetting] = baseAddress;
        settings[BriskoSettings.ContentServerSetting] = baseAddress;
        settings[BriskoSettings.ServiceHostSetting] = baseAddress + "/debug";
        s_folder = Path.Combine(Path.GetTempPath(), "wr-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(s_folder);
        File.WriteAllText(Path.Combine(s_folder, GameSettings.FILE_NAME), settings.ToJsonString());
        Content.Root = s_folder;
        GameSettings.Reset();
    }

    public static void Restore()
    {
        if (s_originalRoot is null) return;
        Content.Root = s_originalRoot;
        GameSettings.Reset();
        try
        {
            if (s_folder is not null) Directory.Delete(s_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        // Forgetting the folder keeps a repeated Restore from trying to delete it again.
        s_folder = null;
    }
}
