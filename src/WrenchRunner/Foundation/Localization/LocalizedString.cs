namespace WrenchRunner.Foundation;

/// <summary>One translated text of a key.</summary>
public struct LocalizedString
{
    public string LocalizationKey;
    /// <summary>Null when the table has no text for the key (looked up as a missing key).</summary>
    public string? LocalizationText;

    public LocalizedString(string localizationKey, string? localizationText)
    {
        LocalizationKey = localizationKey;
        LocalizationText = localizationText;
    }
}
