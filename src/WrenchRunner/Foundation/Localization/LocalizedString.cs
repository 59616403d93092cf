namespace WrenchRunner.Foundation;

/// <summary>One translated text of a key.</summary>
public struct LocalizedString
{
    public string LocalizationKey;
    public string LocalizationText;

    public LocalizedString(string localizationKey, string localizationText)
    {
        LocalizationKey = localizationKey;
        LocalizationText = localizationText;
    }
}
