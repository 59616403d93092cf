/*
 * Builds the settings panel, the consent dialog and a running store together, then presses the
 * panel's buttons and looks at what they reach. Consent answers are stored before the dialog is
 * built, so the privacy test can compare its toggles with known values. The restore test has no
 * visible result to check and counts log lines instead.
 */
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.Platform.Store;
using WrenchRunner.Services.GDPR;
using WrenchRunner.Tests.Menus;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>The settings panel's privacy and restore buttons reach the consent dialog and the store.</summary>
public sealed class SettingsStoreLinksTests : IDisposable
{
    private readonly MenusWorld _w = new();
    private readonly MemoryLogSink _log = new();
    private readonly GDPRUI _dialog;

    public SettingsStoreLinksTests()
    {
        Log.AddSink(_log);
        GDPRMain.ResetForNewRun();
        // One answer is yes and the other no, so a dialog that showed the same default for both
        // would fail.
        StoreWorld.Consent(analytics: true, advertisement: false);
        _dialog = ConsentDialogBuilder.Build().GetComponent<GDPRUI>()!;
        BankStoreOffersTests.StartStore(_w, new LocalStore());
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _w.Dispose();
        StoreClient.Current = new LocalStore();
        GDPRMain.ResetForNewRun();
    }

    /// <summary>
    /// Inactive children are searched too, because the restore button is hidden. Single throws if
    /// the name is missing or used twice.
    /// </summary>
    private AnimatedButton Button(string name) =>
        _w.Settings.GameObject.GetComponentsInChildren<AnimatedButton>(includeInactive: true).Single(b => b.GameObject.Name == name);

    [Fact]
    public void The_privacy_button_reopens_the_data_panel_with_the_stored_answers()
    {
        Assert.False(_dialog.IsOpen);
        _w.Settings.HandleSettingsPanel(true);
        Button("PrivacyButton").OnClick.Invoke();
        Assert.True(_dialog.IsOpen);
        Assert.True(_dialog._gdpr2Panel.ActiveInHierarchy);
        // In each toggle group, index 0 is the accepted state and index 1 the refused one.
        Assert.True(_dialog._analyticsToggleGroups[0].ActiveSelf, "the stored analytics consent is not shown");
        Assert.True(_dialog._advertisementToggleGroups[1].ActiveSelf, "the stored advertising refusal is not shown");
    }

    [Fact]
    public void The_restore_button_asks_the_store_to_restore_and_stays_hidden_in_the_panel()
    {
        _w.Settings.HandleSettingsPanel(true);
        var restore = Button("RestorePurchasesButton");
        Assert.False(restore.GameObject.ActiveSelf);
        // A store that becomes ready asks for a restore by itself, so the line may already be in
        // the log; only the increase counts.
        int before = _log.Lines.Count(l => l.Message.StartsWith("Restore purchases: True", StringComparison.Ordinal));
        // Invoking the event directly works although the button is hidden.
        restore.OnClick.Invoke();
        _w.Step(3);
        Assert.Equal(before + 1, _log.Lines.Count(l => l.Message.StartsWith("Restore purchases: True", StringComparison.Ordinal)));
    }
}
