using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;

namespace WrenchRunner.UI;

/// <summary>Gives a static label the text of its localisation key when the scene starts and again on every language change while enabled.</summary>
public sealed class LocalizedTextUI : Component
{
    internal string _localizationKey = "";

    private Text? _textComponent;

    protected override void OnCreate() => _textComponent = GetComponent<Text>();

    protected override void OnEnabled() => LocalizationSystem.e_OnLanguageChanged += OnLanguageChanged;

    protected override void OnDisabled() => LocalizationSystem.e_OnLanguageChanged -= OnLanguageChanged;

    protected override void OnStart() => LocalizeText();

    public void LocalizeText()
    {
        if (_textComponent is null || !LocalizationSystem.Instance.IsAlive()) return;
        _textComponent.Value = LocalizationSystem.Instance.GetLocalizedString(_localizationKey);
    }

    private void OnLanguageChanged(SystemLanguage language)
    {
        if (ReferenceEquals(World, Engine.World.Current)) LocalizeText();
    }
}
