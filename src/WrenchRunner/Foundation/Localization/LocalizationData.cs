namespace WrenchRunner.Foundation;

/// <summary>The translation table of one language, entries in import order (lookups take the first match).</summary>
public sealed class LocalizationData
{
    public SystemLanguage Language;
    public List<LocalizedString> LocalizationTextDatas = new();

    /// <summary>The top bar shows clock times with a 12-hour clock in this language.</summary>
    public bool IsUsing12hClock;

    public LocalizationData()
    {
    }

    public LocalizationData(SystemLanguage language)
    {
        Language = language;
    }

    /// <summary>Appends an entry; a null text stands for a missing one.</summary>
    public void AddLocalizedString(string key, string? localizedValue) => LocalizationTextDatas.Add(new LocalizedString(key, localizedValue));

    public void SetClockFlag(bool isUsing12hClock) => IsUsing12hClock = isUsing12hClock;
}
