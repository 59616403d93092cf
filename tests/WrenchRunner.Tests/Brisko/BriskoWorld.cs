using System.Diagnostics;
using System.Text;
using WrenchRunner.BriskoSdk;
using WrenchRunner.ContentServer;
using WrenchRunner.Engine;
using WrenchRunner.Platform.Ads;

namespace WrenchRunner.Tests.Brisko;

/// <summary>
/// A fresh world for the advertising SDK: a data directory (kept across <see cref="Restart"/>, like a
/// device between runs), a manual wall clock, the SDK's static state forgotten, local ad services with
/// short countdowns, and an HTTP transport (the framework client, or a fake). Disposed with the test.
/// </summary>
internal sealed class BriskoWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string AppKey = "3c58f1e0a7b26d94c8e3f0a15b7d2e49";
    public static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly IHttpTransport _transport;

    public BriskoWorld(IHttpTransport? transport = null, string? dataDirectory = null, ManualWallClock? clock = null, int seed = 1234)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "wr-brisko-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log = new MemoryLogSink();
        Engine.Log.AddSink(Log);
        Clock = clock ?? new ManualWallClock(Start);
        _transport = transport ?? SystemHttpTransport.Shared;
        World = new World(new WorldOptions { DataDirectory = DataDirectory, RandomSeed = seed, WallClock = Clock, HttpTransport = _transport });
        BriskoSdk.Brisko.ResetForNewRun();
        Placement = new LocalPlacementAdsSdk { InterstitialSeconds = 1f, RewardedSeconds = 2f };
        Mediation = new LocalMediationAdsSdk { InterstitialSeconds = 1f, RewardedSeconds = 2f };
        PlacementAds.Sdk = Placement;
        MediationAds.Sdk = Mediation;
    }

    public World World { get; private set; }

    public string DataDirectory { get; }

    public MemoryLogSink Log { get; }

    public ManualWallClock Clock { get; }

    public LocalPlacementAdsSdk Placement { get; private set; }

    public LocalMediationAdsSdk Mediation { get; private set; }

    public string CacheFile => Path.Combine(DataDirectory, BriskoSettings.LocalAssetsFileName);

    /// <summary>Ends this run and starts the next one on the same device (data directory, clock and transport kept).</summary>
    public BriskoWorld Restart()
    {
        World.Dispose();
        Engine.Log.RemoveSink(Log);
        return new BriskoWorld(_transport, DataDirectory, Clock);
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    /// <summary>Steps frames until the condition holds, giving real HTTP up to <paramref name="seconds"/> of wall time.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"The condition did not hold within {seconds} s.");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Starts the SDK and steps until its configuration step has run; returns its outcome.</summary>
    public bool Initialize(string key = AppKey, bool debugMode = false, double seconds = 10)
    {
        bool? outcome = null;
        BriskoSdk.Brisko.OnInitializationCompleted += ok => outcome = ok;
        Assert.False(BriskoSdk.Brisko.Initialize(key, debugMode));
        StepUntil(() => outcome is not null, seconds);
        return outcome!.Value;
    }

    /// <summary>A world whose transport answers the configuration address with <paramref name="config"/>; the SDK is started on it.</summary>
    public static BriskoWorld StartedWith(string config, bool expectParsed = true)
    {
        var fake = new FakeHttpTransport();
        fake.SetText(string.Format(System.Globalization.CultureInfo.InvariantCulture, BriskoSettings.ConfigUrlTemplate, AppKey), config);
        var w = new BriskoWorld(fake);
        Assert.Equal(expectParsed, w.Initialize());
        return w;
    }

    /// <summary>Ends the run but keeps the device's data directory.</summary>
    public void EndRun()
    {
        World.Dispose();
        Engine.Log.RemoveSink(Log);
        BriskoSdk.Brisko.ResetForNewRun();
    }

    public void Dispose()
    {
        EndRun();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A content server over a temporary folder, on a free loopback port, with the settings' hosts pointed at it.</summary>
internal sealed class LocalContentServer : IDisposable
{
    public LocalContentServer()
    {
        Folder = Path.Combine(Path.GetTempPath(), "wr-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Server = new ContentServer.ContentServer(Folder);
        Server.Start();
        SettingsOverride.PointAt(Server.BaseAddress);
    }

    public ContentServer.ContentServer Server { get; }

    public string Folder { get; }

    public string ConfigPath(string key = BriskoWorld.AppKey) => Path.Combine(Folder, key, "config.json");

    public void WriteConfig(string json, string key = BriskoWorld.AppKey)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ConfigPath(key))!);
        File.WriteAllText(ConfigPath(key), json, new UTF8Encoding(false));
    }

    public void WriteFile(string relative, byte[] bytes)
    {
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public int CountRequests(string path) => Server.Requests.Count(r => r == path);

    public void Dispose()
    {
        Server.Dispose();
        SettingsOverride.Restore();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
