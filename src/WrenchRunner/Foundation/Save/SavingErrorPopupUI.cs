using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Foundation;

/// <summary>The saving-error popup: fills its texts in the current language each time it is shown; its one button quits.</summary>
public sealed class SavingErrorPopupUI : Component
{
    public const string TITLE_KEY = "ui_saving_error_title";
    public const string MESSAGE_KEY = "ui_saving_error_message";
    public const string QUIT_KEY = "ui_quit";

    internal Text? _titleText;
    internal Text? _messageText;
    internal Text? _quitButtonText;

    protected override void OnEnabled()
    {
        var localization = LocalizationSystem.Instance;
        string Localize(string key) => localization is not null && localization.IsAlive() ? localization.GetLocalizedString(key) : key;
        if (_titleText is not null) _titleText.Value = Localize(TITLE_KEY);
        if (_messageText is not null) _messageText.Value = Localize(MESSAGE_KEY);
        if (_quitButtonText is not null) _quitButtonText.Value = Localize(QUIT_KEY);
    }
}
