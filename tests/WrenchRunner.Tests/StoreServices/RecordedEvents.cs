using System.Text.Json;
using WrenchRunner.Engine;
using WrenchRunner.Platform.Analytics;
using WrenchRunner.Services;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>An analytics service started with consent over fresh local stand-ins, and the design events they wrote to the data directory's events file.</summary>
internal static class RecordedEvents
{
    /// <summary>Stores an adult's consent and starts the analytics service in the current world.</summary>
    public static AnalyticsSystem StartConsentedAnalytics()
    {
        AnalyticsSdk.Current = new LocalAnalyticsSdk();
        AttributionSdk.Current = new LocalAttributionSdk();
        SocialSdk.Current = new LocalSocialSdk();
        StoreWorld.Consent(analytics: true);
        var analytics = new GameObject(nameof(AnalyticsSystem)).AddComponent<AnalyticsSystem>();
        analytics.InitializeSdks(true);
        return analytics;
    }

    public static void ResetSdks()
    {
        AnalyticsSdk.Current = new LocalAnalyticsSdk();
        AttributionSdk.Current = new LocalAttributionSdk();
        SocialSdk.Current = new LocalSocialSdk();
    }

    /// <summary>The design events' names in the order they were sent, without the conversion-value steps.</summary>
    public static List<string> DesignEvents(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, EventsFile.FileName);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "design")
            .Select(e => e.GetProperty("params").GetProperty("eventId").GetString()!)
            .Where(n => !n.StartsWith("CV_", StringComparison.Ordinal)).ToList();
    }
}
