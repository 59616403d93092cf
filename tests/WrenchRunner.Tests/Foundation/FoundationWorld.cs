using System.Text;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

/// <summary>
/// A fresh world over a temporary data directory with a manual wall clock, offline (so the load takes no
/// extra frame unless a test asks for it), stepped at 1/60 s. Disposed with the test.
/// </summary>
internal sealed class FoundationWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly DateTime Start = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Utc);

    public FoundationWorld(NetworkReachability reachability = NetworkReachability.NotReachable, string language = "English")
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "wr-foundation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log = new MemoryLogSink();
        Engine.Log.AddSink(Log);
        Clock = new ManualWallClock(Start);
        World = new World(new WorldOptions
        {
            DataDirectory = DataDirectory,
            RandomSeed = 1234,
            WallClock = Clock,
            Device = new DeviceInfo { SystemLanguage = language, Reachability = reachability },
        });
    }

    public World World { get; }

    public string DataDirectory { get; }

    public MemoryLogSink Log { get; }

    public ManualWallClock Clock { get; }

    public string SaveFolder => Path.Combine(DataDirectory, "Save");

    public static string ScrambleKey => GameSettings.TryGetString(GameSettings.SAVE_FILE_SCRAMBLE_KEY, out var key) ? key : throw new InvalidOperationException("no key");

    public string SlotPath(int slot) => Path.Combine(SaveFolder, slot < 0 ? "SaveData" : $"SaveData_{slot}");

    /// <summary>A save system on its own object (debug messages on), with the participants registered in order.</summary>
    public GameDataSystem AddSaveSystem(Action<GameDataSystem>? configure = null, params ISerializable[] participants)
    {
        var system = new GameObject("GameDataSystem").AddComponent<GameDataSystem>(s =>
        {
            s._enableDebugMessages = true;
            s._autoSaveTimeout = 60;
            configure?.Invoke(s);
        });
        foreach (var p in participants) system.RegisterObjectToSerialize(p);
        return system;
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, Frame);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. A save's worker thread runs on wall time, so
    /// each frame also yields the test thread a millisecond; fails after <paramref name="maxFrames"/> frames.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 5000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
            if (!condition()) Thread.Sleep(1);
        }
        Assert.True(condition(), "condition not reached in time:\n" + string.Join("\n", Log.Lines.Select(l => l.Message)));
    }

    /// <summary>Loads and steps past the 15 s lock, so saves are accepted.</summary>
    public void LoadAndUnlock(GameDataSystem system)
    {
        system.HandleLoad(false, false);
        StepSeconds(GameDataSystem.LOAD_DELAY_SECONDS + GameDataSystem.DATA_LOADED_DELAY_SECONDS + 2 * Frame);
        Assert.True(system.IsDataLoaded);
    }

    public void WriteSlotText(int slot, string json, DateTime lastWrite)
    {
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllText(SlotPath(slot), SaveFileScrambler.Scramble(json, ScrambleKey), new UTF8Encoding(false));
        File.SetLastWriteTime(SlotPath(slot), lastWrite);
    }

    public string ReadSlotText(int slot) => SaveFileScrambler.Scramble(File.ReadAllText(SlotPath(slot), Encoding.UTF8), ScrambleKey);

    public static string Container(int saveNumber, string entries = "", string date = "{\"Year\":2025,\"Month\":6,\"Day\":1,\"Hour\":12,\"Minute\":0,\"Second\":0}") =>
        $"{{\"_gameDataList\":[{entries}],\"LastChangeDate\":{date},\"SaveNumber\":{saveNumber}}}";

    /// <summary>Records every <see cref="GameDataSystem.e_OnDataLoaded"/> until disposed.</summary>
    public DataLoadedRecorder CaptureDataLoaded() => new();

    public int CountLog(string fragment) => Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        World.Dispose();
        Engine.Log.RemoveSink(Log);
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Listens to the static data-loaded event for the length of a test.</summary>
internal sealed class DataLoadedRecorder : IDisposable
{
    public DataLoadedRecorder() => GameDataSystem.e_OnDataLoaded += Raised.Add;

    public List<bool> Raised { get; } = new();

    public void Dispose() => GameDataSystem.e_OnDataLoaded -= Raised.Add;
}

/// <summary>A save participant that writes fixed entries and records what it loaded.</summary>
internal sealed class TestParticipant : ISerializable
{
    public Dictionary<string, object?> ToWrite { get; } = new();

    public List<GameData> Loaded { get; } = new();

    public Exception? FailOnSave { get; set; }

    public Exception? FailOnLoad { get; set; }

    public void OnSaveGame(GameData data)
    {
        if (FailOnSave is not null) throw FailOnSave;
        foreach (var (k, v) in ToWrite) data.AddData(k, v);
    }

    public void OnLoadGame(GameData data)
    {
        Loaded.Add(data);
        if (FailOnLoad is not null) throw FailOnLoad;
    }
}
