/*
 * Builds a complete game world for the store tests, with local services in place of the outside
 * ones and a data directory that acts as the device. The constructor swaps in the static service
 * clients before it creates the components that use them, and Dispose puts fresh ones back for the
 * next test. Tests usually call StartStore and LoadData in the order they want to examine, then
 * Buy and the step methods, and finally read balances, log lines or recorded events. Restart ends
 * the world and opens another on the same directory, so only what was written to disk carries
 * over.
 */
using System.Text.Json;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Platform.Analytics;
using WrenchRunner.Platform.Store;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Services.GDPR;
using WrenchRunner.Services.IAP;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>
/// A world for the store, consent and analytics services over a data directory that survives
/// <see cref="Restart"/> (a device between runs): fresh local stand-ins of the outside services, the save
/// system (saving on the game thread), the player's state, the store service with its payout handler,
/// and the analytics service. Stepped at 1/60 s; disposed with the test.
/// </summary>
internal sealed class StoreWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string Cash5000 = "com.vlx.wrenchrunner.cash_5000";
    public const string Premium250 = "com.vlx.wrenchrunner.premium_250";
    public const string RemoveAds = "com.vlx.wrenchrunner.removeads";
    public const string StarterPack = "com.vlx.wrenchrunner.starterpack";

    /// <summary>
    /// True when the constructor made up the path itself. A world given a path, such as one from
    /// Restart, leaves the directory alone when disposed.
    /// </summary>
    private readonly bool _ownsDirectory;

    public StoreWorld(string? dataDirectory = null, PlatformKind platform = PlatformKind.Desktop, string? region = "US", bool withServices = true)
    {
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "wr-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log = new MemoryLogSink();
        // The sink is added before the world exists, so lines logged during its creation are
        // caught as well.
        Engine.Log.AddSink(Log);
        // The seed and clock are fixed so that runs repeat exactly, and the network is reported as
        // unreachable.
        World = new World(new WorldOptions
        {
            DataDirectory = DataDirectory,
            RandomSeed = 77,
            WallClock = new ManualWallClock(new DateTime(2026, 5, 4, 10, 0, 0, DateTimeKind.Utc)),
            Device = new DeviceInfo { Platform = platform, Region = region, Reachability = NetworkReachability.NotReachable },
        });
        // Consent state is static and would otherwise carry over from the previous world in the
        // same process.
        GDPRMain.ResetForNewRun();
        Store = new LocalStore();
        StoreClient.Current = Store;
        Analytics = new LocalAnalyticsSdk();
        AnalyticsSdk.Current = Analytics;
        Attribution = new LocalAttributionSdk();
        AttributionSdk.Current = Attribution;
        Social = new LocalSocialSdk();
        SocialSdk.Current = Social;
        // Without services the save, player and store properties stay null, so Money, StartStore,
        // LoadData and Buy cannot be used on such a world.
        if (!withServices) return;
        // Saving on the game thread makes a save finish within the stepped frames, and the long
        // timeout keeps autosaves from interfering with the payout's own save.
        Save = new GameObject("GameDataSystem").AddComponent<GameDataSystem>(s =>
        {
            s._enableDebugMessages = true;
            s._serializeToJSONOnAnotherThread = false;
            s._autoSaveTimeout = 600;
        });
        // The tool has two levels, which leaves room for the starter pack to raise it by one.
        new GameObject("ResourcesSystem").AddComponent<ResourcesSystem>()._toolDatas = new List<ToolDataSO>
        {
            new() { _toolType = ToolType.AlarmJammer, _toolUpgradeDatas = [new ToolUpgradeData { ToolSpeedValue = 3f }, new ToolUpgradeData { UpgradeCost = 200, ToolSpeedValue = 5f }] },
        };
        Player = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        AnalyticsService = new GameObject("AnalyticsSystem").AddComponent<AnalyticsSystem>();
        // The store service and the payout handler must sit on the same object; the store does not
        // start when it finds no handler there.
        var iap = new GameObject("IAPManager");
        InApp = iap.AddComponent<InAppSystem>(s => s._catalog = File.ReadAllText(Path.Combine(Engine.Content.Root, "Store", "ProductCatalog.json")));
        Payouts = iap.AddComponent<IAPPayoutHandler>();
    }

    public World World { get; }

    public string DataDirectory { get; }

    public MemoryLogSink Log { get; }

    public LocalStore Store { get; }

    public LocalAnalyticsSdk Analytics { get; }

    public LocalAttributionSdk Attribution { get; }

    public LocalSocialSdk Social { get; }

    /// <summary>
    /// Null when the world was built without services, despite the non-nullable type.
    /// </summary>
    public GameDataSystem Save { get; } = null!;

    public PlayerManager Player { get; } = null!;

    public AnalyticsSystem AnalyticsService { get; } = null!;

    public InAppSystem InApp { get; } = null!;

    public IAPPayoutHandler Payouts { get; } = null!;

    public string EventsPath => Path.Combine(DataDirectory, EventsFile.FileName);

    public float Money => Player.GetPlayerCurrencyAmount(CurrencyType.Money);

    public float Premium => Player.GetPlayerCurrencyAmount(CurrencyType.Premium);

    /// <summary>Ends this run and starts the next one on the same device.</summary>
    public StoreWorld Restart()
    {
        World.Dispose();
        Engine.Log.RemoveSink(Log);
        return new StoreWorld(DataDirectory, World.Device.Platform, World.Device.Region);
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, Frame);

    /// <summary>Steps until the store is ready.</summary>
    public void StartStore()
    {
        // Start-up takes several frames, so this polls for at most 30, half a second of game time.
        // On failure the assertion prints the whole log.
        for (int i = 0; i < 30 && !InApp.IsInitialized; i++) Step();
        Assert.True(InApp.IsInitialized, string.Join("\n", Log.Lines.Select(l => l.Message)));
    }

    /// <summary>Loads the save data and steps until saves are accepted.</summary>
    public void LoadData()
    {
        Save.HandleLoad(false, false);
        // Waits out both load delays, plus three frames of margin for rounding in the frame steps.
        StepSeconds(GameDataSystem.LOAD_DELAY_SECONDS + GameDataSystem.DATA_LOADED_DELAY_SECONDS + 3 * Frame);
        Assert.True(Save.IsDataLoaded);
    }

    /// <summary>Stores consent answers as the dialog would.</summary>
    public static void Consent(bool analytics, bool advertisement = true, bool adult = true)
    {
        Prefs.SetInt(GDPRMain.ANALYTICS_CONSENT_KEY, analytics ? 1 : 0);
        Prefs.SetInt(GDPRMain.ADVERTISEMENT_CONSENT_KEY, advertisement ? 1 : 0);
        Prefs.SetInt(GDPRMain.APPROPRIATE_AGE_KEY, adult ? 1 : 0);
    }

    /// <summary>Buys <paramref name="productId"/> with the store answering <paramref name="answer"/>; steps until the answer was delivered.</summary>
    public void Buy(string productId, StoreAnswer answer = StoreAnswer.Succeed)
    {
        // The answer has to be queued before the purchase, so the store finds it when the request
        // arrives and needs no click on the card.
        Store.QueueAnswer(answer);
        InApp.Purchase(productId);
        Step(3);
    }

    /// <summary>Every line of the events file as (sdk, event, params).</summary>
    public List<(string Sdk, string Event, JsonElement Params)> Events()
    {
        var list = new List<(string, string, JsonElement)>();
        // No file means that no event has been sent yet, which counts as an empty list.
        if (!File.Exists(EventsPath)) return list;
        foreach (var line in File.ReadAllLines(EventsPath))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // The document is disposed at the end of each pass, so the parameters are cloned to
            // stay readable afterwards.
            list.Add((root.GetProperty("sdk").GetString()!, root.GetProperty("event").GetString()!, root.GetProperty("params").Clone()));
        }
        return list;
    }

    /// <summary>The design events' names, in order.</summary>
    public List<string> DesignEvents() => Events().Where(e => e.Event == "design").Select(e => e.Params.GetProperty("eventId").GetString()!).ToList();

    public void Dispose()
    {
        // The world ends first, while its own services are still current; only then are the static
        // clients replaced.
        World.Dispose();
        Engine.Log.RemoveSink(Log);
        StoreClient.Current = new LocalStore();
        AnalyticsSdk.Current = new LocalAnalyticsSdk();
        AttributionSdk.Current = new LocalAttributionSdk();
        SocialSdk.Current = new LocalSocialSdk();
        if (!_ownsDirectory) return;
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
