/*
 * Checks the consent notice and the dialog platform where native dialogs do not exist: a request
 * leaves just an error line, and nothing is shown. As no real button can be pressed, the first
 * test calls the receiver in Messages.Events itself and records which links would be opened. The
 * second test calls the platform object directly.
 */
using WrenchRunner.Engine;
using WrenchRunner.NativeMessages;
using SdkBrisko = WrenchRunner.BriskoSdk.Brisko;

namespace WrenchRunner.Tests.Brisko;

public sealed class NativeMessagesTests
{
    [Fact]
    public void The_consent_notice_only_logs_that_native_dialogs_are_unsupported_and_answers_reach_a_subscriber_once()
    {
        using var w = new BriskoWorld(new FakeHttpTransport());
        var opened = new List<string>();
        // ProcessStarter is static, so the finally block has to put it back, or later tests would
        // get this recorder. Returning true reports a successful start without opening a browser.
        var previous = Application.ProcessStarter;
        Application.ProcessStarter = start =>
        {
            opened.Add(start.ArgumentList[0]);
            return true;
        };
        try
        {
            Assert.True(SdkBrisko.ShowGdprWindow());
            Assert.True(SdkBrisko.ShowGdprWindow());
            Assert.Equal(2, w.Log.Lines.Count(l => l is { Level: LogLevel.Error, Message: "Native Messages not supported on this platform!" }));
            Assert.Empty(opened);
            var receiver = Messages.Events!;
            Assert.Equal(NativeMessagesEvents.ObjectName, receiver.GameObject.Name);
            Assert.True(receiver.GameObject.Scene!.IsPersistent);

            // An answer that is not a number is logged but does not use up the subscription, as
            // the "0" sent next still opens the policy.
            receiver.OnDialogPopUpCallBack("x");
            Assert.True(w.Log.Contains("BUTTON PRESSED: x", LogLevel.Info));
            Assert.Empty(opened);

            receiver.OnDialogPopUpCallBack("0");
            Assert.True(w.Log.Contains("BUTTON PRESSED: 0", LogLevel.Info));
            Assert.True(w.Log.Contains("OnDialogButton Pressed: 0", LogLevel.Info));
            Assert.Equal(["https://wrenchrunner.example/privacy-policy"], opened);

            // The notice was shown twice, yet the second answer opens nothing: the first "0"
            // already used up the subscription.
            receiver.OnDialogPopUpCallBack("0");
            Assert.Single(opened);
        }
        finally
        {
            Application.ProcessStarter = previous;
        }
    }

    [Fact]
    public void Every_dialog_request_of_the_null_platform_logs_the_same_error()
    {
        using var w = new BriskoWorld(new FakeHttpTransport());
        var platform = Messages.Instance;
        Assert.IsType<MessagesPlatformNull>(platform);
        platform.ShowMessage("t", "m", "ok");
        platform.HideAllPopUps();
        Assert.Equal(2, w.Log.Lines.Count(l => l.Message == MessagesPlatformNull.NotSupportedMessage));
        Assert.StartsWith("We don\u2019t collect", WrenchRunner.BriskoSdk.BriskoSettings.GDPRMessage, StringComparison.Ordinal);
        Assert.Contains(".\nYou can opt-out", WrenchRunner.BriskoSdk.BriskoSettings.GDPRMessage, StringComparison.Ordinal);
    }
}
