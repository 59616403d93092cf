using System.Globalization;

namespace WrenchRunner.Engine;

public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrier,
    ReachableViaLocalArea,
}

/// <summary>Facts about the device the game runs on. Tests build one with the values they need.</summary>
public sealed class DeviceInfo
{
    /// <summary>English name of the system language ("English", "German", ...).</summary>
    public string SystemLanguage { get; set; } = "English";

    /// <summary>Two-letter ISO code of the system language.</summary>
    public string LanguageCode { get; set; } = "en";

    public PlatformKind Platform { get; set; } = PlatformKind.Desktop;

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalArea;

    /// <summary>Two-letter region (country) code, or null when it cannot be read.</summary>
    public string? Region { get; set; }

    public string DeviceModel { get; set; } = Environment.MachineName;

    public int ProcessorCount { get; set; } = Environment.ProcessorCount;

    /// <summary>Reads the facts of this machine (language and region from the current culture and LANG).</summary>
    public static DeviceInfo Detect()
    {
        var culture = CultureInfo.CurrentUICulture;
        var lang = Environment.GetEnvironmentVariable("LANG");
        if (culture.Equals(CultureInfo.InvariantCulture) && !string.IsNullOrEmpty(lang) && lang != "C" && lang != "POSIX")
        {
            try
            {
                culture = CultureInfo.GetCultureInfo(lang.Split('.')[0].Replace('_', '-'));
            }
            catch (CultureNotFoundException)
            {
            }
        }
        string? region = null;
        try
        {
            if (!culture.Equals(CultureInfo.InvariantCulture) && !culture.IsNeutralCulture) region = new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
        }
        var neutral = culture.Equals(CultureInfo.InvariantCulture) ? CultureInfo.GetCultureInfo("en") : culture;
        while (!neutral.IsNeutralCulture && !neutral.Parent.Equals(CultureInfo.InvariantCulture)) neutral = neutral.Parent;
        return new DeviceInfo
        {
            SystemLanguage = neutral.EnglishName.Split(' ')[0],
            LanguageCode = neutral.TwoLetterISOLanguageName,
            Region = region,
        };
    }
}
