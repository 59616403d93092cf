namespace WrenchRunner.Platform.Analytics;

public enum AdAction
{
    Clicked,
    Show,
    FailedShow,
    RewardReceived,
}

public enum AdType
{
    Video,
    RewardedVideo,
    Playable,
    Interstitial,
    OfferWall,
    Banner,
}

/// <summary>The analytics service: design, business and advertisement events. Events sent before <see cref="Initialize"/> are dropped.</summary>
public interface IAnalyticsSdk
{
    bool IsInitialized { get; }

    void Initialize();

    void NewDesignEvent(string eventName);

    /// <summary>A sale through the Android store; <paramref name="amount"/> in the currency's hundredths.</summary>
    void NewBusinessEventGooglePlay(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature);

    void NewAdEvent(AdAction action, AdType type, string adNetwork, string placement);
}

/// <summary>The process's analytics service; the local stand-in unless a test installs another.</summary>
public static class AnalyticsSdk
{
    private static IAnalyticsSdk? s_sdk;

    public static IAnalyticsSdk Current
    {
        get => s_sdk ??= new LocalAnalyticsSdk();
        set => s_sdk = value;
    }
}

/// <summary>Records every event it receives after <see cref="Initialize"/> in the <see cref="EventsFile"/>.</summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk
{
    public const string SdkName = "analytics";

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        EventsFile.Append(SdkName, "initialize", new Dictionary<string, object?>());
    }

    public void NewDesignEvent(string eventName) => Record("design", new() { ["eventId"] = eventName });

    public void NewBusinessEventGooglePlay(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature) =>
        Record("business", new()
        {
            ["currency"] = currency,
            ["amount"] = amount,
            ["itemType"] = itemType,
            ["itemId"] = itemId,
            ["cartType"] = cartType,
            ["receipt"] = receipt,
            ["signature"] = signature,
        });

    public void NewAdEvent(AdAction action, AdType type, string adNetwork, string placement) =>
        Record("ad", new() { ["action"] = action.ToString(), ["type"] = type.ToString(), ["network"] = adNetwork, ["placement"] = placement });

    private void Record(string eventName, Dictionary<string, object?> parameters)
    {
        if (IsInitialized) EventsFile.Append(SdkName, eventName, parameters);
    }
}
