namespace WrenchRunner.NativeMessages;

/// <summary>Native operating-system dialogs; a platform reports the pressed button to <see cref="NativeMessagesEvents.OnDialogPopUpCallBack"/>.</summary>
public interface IMessagesPlatform
{
    void ShowDialog(string title, string message, string yes, string no);

    void ShowMessage(string title, string message, string ok);

    void HideAllPopUps();
}
