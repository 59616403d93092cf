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
        LocalizationSystem.e_OnLanguageChanged += OnLanguageChanged;
        var localization = LocalizationSystem.Instance;
        // The popup can come up before the save data chose a language (a failed load); it then speaks the device's.
        if (localization.IsAlive() && localization.World == World && !localization.IsInitialized) localization.InitializeLocalization(localization.GetDeviceLanguage());
        Refresh();
    }

    protected override void OnDisabled() => LocalizationSystem.e_OnLanguageChanged -= OnLanguageChanged;

    private void OnLanguageChanged(SystemLanguage language) => Refresh();

    private void Refresh()
    {
        var localization = LocalizationSystem.Instance;
        string Localize(string key) => localization.IsAlive() && localization.World == World ? localization.GetLocalizedString(key) : key;
        if (_titleText is not null) _titleText.Value = Localize(TITLE_KEY);
        if (_messageText is not null) _messageText.Value = Localize(MESSAGE_KEY);
        if (_quitButtonText is not null) _quitButtonText.Value = Localize(QUIT_KEY);
    }
}
