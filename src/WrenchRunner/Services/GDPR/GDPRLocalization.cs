using WrenchRunner.Engine;

namespace WrenchRunner.Services.GDPR;

/// <summary>Looks the consent texts up in the device's system language, with English where the table lacks it.</summary>
public sealed class GDPRLocalization
{
    internal const string FALLBACK_LANGUAGE = "English";

    private readonly GDPRLocalizationDataSO _localizationData;
    private readonly bool _areDebugMessagesEnabled;

    public GDPRLocalization(GDPRLocalizationDataSO localizationData, bool enableDebugMessages)
    {
        _localizationData = localizationData;
        _areDebugMessagesEnabled = enableDebugMessages;
    }

    public string GetLocalizedString(string stringKey) =>
        _localizationData.GetLocalizedString(stringKey, GetAppropriateLanguage(Application.SystemLanguage), _areDebugMessagesEnabled);

    /// <summary><paramref name="language"/> when the table provides it, else English.</summary>
    public string GetAppropriateLanguage(string language) =>
        _localizationData.GetAvaliableLanguages().Contains(language) ? language : FALLBACK_LANGUAGE;
}
