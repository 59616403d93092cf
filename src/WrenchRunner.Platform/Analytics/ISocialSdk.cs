using WrenchRunner.Platform.Ads;

namespace WrenchRunner.Platform.Analytics;

/// <summary>The social service: started once, with switches for automatic event logging and advertiser tracking.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    bool AutoLogAppEventsEnabled { get; set; }

    bool AdvertiserTrackingEnabled { get; set; }

    bool AdvertiserIDCollectionEnabled { get; set; }

    /// <summary>Starts the service; <paramref name="onInitComplete"/> runs on a later frame.</summary>
    void Init(Action onInitComplete);

    void ActivateApp();
}

/// <summary>The process's social service; the local stand-in unless a test installs another.</summary>
public static class SocialSdk
{
    private static ISocialSdk? s_sdk;

    public static ISocialSdk Current
    {
        get => s_sdk ??= new LocalSocialSdk();
        set => s_sdk = value;
    }
}

/// <summary>
/// Records the app activation in the <see cref="EventsFile"/>, with the three switches, once started;
/// a service whose automatic logging is off records nothing.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public const string SdkName = "social";

    public bool IsInitialized { get; private set; }

    public bool AutoLogAppEventsEnabled { get; set; }

    public bool AdvertiserTrackingEnabled { get; set; }

    public bool AdvertiserIDCollectionEnabled { get; set; }

    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        LaterFrame.Post(() =>
        {
            IsInitialized = true;
            onInitComplete();
        }, "social initialisation");
    }

    public void ActivateApp()
    {
        if (!IsInitialized || !AutoLogAppEventsEnabled) return;
        Activations++;
        EventsFile.Append(SdkName, "activate_app", new Dictionary<string, object?>
        {
            ["autoLogAppEvents"] = AutoLogAppEventsEnabled,
            ["advertiserTracking"] = AdvertiserTrackingEnabled,
            ["advertiserIdCollection"] = AdvertiserIDCollectionEnabled,
        });
    }
}
