using System.Globalization;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// Holds the current language and its translation table. The language is chosen in the first load of
/// the run (the saved choice, else the device's, with English as the fallback); before that every
/// lookup returns its key. Game thread only.
/// </summary>
public sealed class LocalizationSystem : Singleton<LocalizationSystem>, ISerializable
{
    public const string LOCALIZATION_DATA_PATH = "ScriptableObjects (Resources)/Localization/LocalizationData";
    public const string LOCALIZATION_LANGUAGE_KEY = "LOCALIZATION_LANGUAGE";

    /// <summary>Raised at the end of every initialisation with the resulting language.</summary>
    public static event Action<SystemLanguage> e_OnLanguageChanged = delegate { };

    private LocalizationData? _currentLocalizationData;
    private bool _isLocalizationLoaded;

    public SystemLanguage CurrentLanguage { get; private set; }

    /// <summary>The languages of the table, in table order; empty until the first initialisation.</summary>
    public List<SystemLanguage> AvaliableLanguages { get; private set; } = new();

    protected override void OnStart()
    {
        GameDataSystem.Instance.RegisterObjectToSerialize(this);
    }

    /// <summary>The text of <paramref name="key"/> in the current language. With no table yet, the key (silently);
    /// for a key without a text, the key and the warning "KEY ... DOES NOT EXISTS!".</summary>
    public string GetLocalizedString(string key)
    {
        if (_currentLocalizationData is null) return key;
        foreach (var entry in _currentLocalizationData.LocalizationTextDatas)
        {
            if (!string.Equals(entry.LocalizationKey, key, StringComparison.Ordinal)) continue;
            if (entry.LocalizationText is null) break;
            return entry.LocalizationText;
        }
        Log.Warning("KEY " + key + " DOES NOT EXISTS!");
        return key;
    }

    /// <summary>True when no table is loaded, else the current table's clock flag.</summary>
    public bool Is12HourClockTime() => _currentLocalizationData is null || _currentLocalizationData.IsUsing12hClock;

    /// <summary>Steps one language forward or back through <see cref="AvaliableLanguages"/>, wrapping at both ends.</summary>
    public void ChangeLanguage(bool nextLanguage)
    {
        if (AvaliableLanguages is null || AvaliableLanguages.Count == 0) return;
        int count = AvaliableLanguages.Count;
        int index = AvaliableLanguages.IndexOf(CurrentLanguage);
        index = nextLanguage ? index + 1 : index - 1;
        index = ((index % count) + count) % count;
        InitializeLocalization(AvaliableLanguages[index]);
    }

    /// <summary>Loads the table asset and selects <paramref name="languageToInitialize"/>, or English when it has no table.</summary>
    public void InitializeLocalization(SystemLanguage languageToInitialize)
    {
        var asset = Content.Load<LocalizationDataSO>(LOCALIZATION_DATA_PATH);
        if (asset is null) return;
        _currentLocalizationData = asset.GetLocalizationDataByLanguage(languageToInitialize);
        AvaliableLanguages = asset.GetAvaliableLanguages();
        CurrentLanguage = AvaliableLanguages.Contains(languageToInitialize) ? languageToInitialize : SystemLanguage.English;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "INITIALIZED LOCALIZATION | LANGUAGE {0} | KEYS COUNT: {1}",
            _currentLocalizationData?.Language.ToString() ?? "none", _currentLocalizationData?.LocalizationTextDatas.Count ?? 0));
        e_OnLanguageChanged(CurrentLanguage);
    }

    public void OnSaveGame(GameData data) => data.AddData(LOCALIZATION_LANGUAGE_KEY, (int)CurrentLanguage);

    /// <summary>Only the first load of a run chooses the language.</summary>
    public void OnLoadGame(GameData data)
    {
        if (_isLocalizationLoaded) return;
        _isLocalizationLoaded = true;
        SystemLanguage language = GetDeviceLanguage();
        if (data.HasData(LOCALIZATION_LANGUAGE_KEY) && data.GetData<SystemLanguage?>(LOCALIZATION_LANGUAGE_KEY) is { } saved) language = saved;
        CurrentLanguage = language;
        InitializeLocalization(language);
    }

    /// <summary>True once a table has been selected.</summary>
    internal bool IsInitialized => _currentLocalizationData is not null;

    /// <summary>The device's language as a table language (<see cref="SystemLanguage.Unknown"/> when it is not listed).</summary>
    internal SystemLanguage GetDeviceLanguage() =>
        Enum.TryParse<SystemLanguage>(World.Device.SystemLanguage, ignoreCase: true, out var language) && !int.TryParse(World.Device.SystemLanguage, out _)
            ? language
            : SystemLanguage.Unknown;
}
