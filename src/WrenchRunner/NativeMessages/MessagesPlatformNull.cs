using WrenchRunner.Engine;

namespace WrenchRunner.NativeMessages;

/// <summary>The dialog service of a platform without native dialogs: every request only logs an error.</summary>
public sealed class MessagesPlatformNull : IMessagesPlatform
{
    public const string NotSupportedMessage = "Native Messages not supported on this platform!";

    public void ShowDialog(string title, string message, string yes, string no) => Log.Error(NotSupportedMessage);

    public void ShowMessage(string title, string message, string ok) => Log.Error(NotSupportedMessage);

    public void HideAllPopUps() => Log.Error(NotSupportedMessage);
}
