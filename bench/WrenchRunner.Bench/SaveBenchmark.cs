using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Bench;

/// <summary>
/// Saves of a large container (every catalogue record stored <see cref="Copies"/> times) through the
/// game's save system in a world: the game thread's share of each save (the request, with the
/// participants' writes and the snapshot, plus the frame that sees the worker end, less a plain
/// frame), the first save of a process apart from the later ones, and the worker's time from
/// start to written file; next to a plain System.Text.Json serialisation of the same data. The first
/// save is measured in fresh child processes (the median of <see cref="FirstSaveRuns"/>), since only
/// a process's first save pays for compiling and for the serializer's metadata.
/// </summary>
internal static class SaveBenchmark
{
    private const int Copies = 8;
    private const float Frame = 1f / 60f;
    private const int Saves = 40;
    private const int FirstSaveRuns = 7;
    private const string ChildVariable = "WRENCHRUNNER_BENCH_FIRST_SAVE";

    public static void Run()
    {
        if (Environment.GetEnvironmentVariable(ChildVariable) == "1")
        {
            var first = Measure(CatalogueValues(), saves: 0)[0];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-save {first.GameThread} {first.Worker}"));
            return;
        }
        var firsts = Enumerable.Range(0, FirstSaveRuns).Select(_ => FirstSaveInChildProcess()).ToList();
        var values = CatalogueValues();
        var samples = Measure(values, Saves);
        var plainShape = new PlainContainer(values.Select(v => new PlainEntry(v.Name, v.Value)).ToList(), SerializableDateTime.MinValue, 0);
        string text = JsonSerializer.Serialize(plainShape, GameJson.Options);
        double plain = Bench.Measure.MedianMilliseconds(() => JsonSerializer.Serialize(plainShape, GameJson.Options), warmup: 5, runs: 40);

        var later = samples.Skip(1).ToList();
        double laterGame = Median(later.Select(s => s.GameThread));
        double laterWorker = Median(later.Select(s => s.Worker));
        Console.WriteLine($"container: {values.Count} entries, {Encoding.UTF8.GetByteCount(text) / 1024} KiB of JSON");
        Console.WriteLine($"game thread, first save of a process (median of {firsts.Count} processes): {Median(firsts.Select(f => f.GameThread)):F3} ms "
            + $"(each: {string.Join(", ", firsts.Select(f => f.GameThread.ToString("F2", CultureInfo.InvariantCulture)))}; worker {Median(firsts.Select(f => f.Worker)):F3} ms to the written file)");
        Console.WriteLine($"game thread, later saves (median of {later.Count}): {laterGame:F3} ms (worker {laterWorker:F3} ms to the written file)");
        Console.WriteLine($"plain System.Text.Json serialisation of the same data on one thread: {plain:F3} ms");
        Bench.Measure.Report("game thread per save vs a plain serialisation", laterGame, plain);
    }

    /// <summary>Runs this benchmark again in a new process, which measures its first save only.</summary>
    private static (double GameThread, double Worker) FirstSaveInChildProcess()
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") info.ArgumentList.Add(typeof(SaveBenchmark).Assembly.Location);
        info.ArgumentList.Add("save");
        info.Environment[ChildVariable] = "1";
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').First(l => l.StartsWith("first-save ", StringComparison.Ordinal)).Split(' ');
        return (double.Parse(line[1], CultureInfo.InvariantCulture), double.Parse(line[2], CultureInfo.InvariantCulture));
    }

    /// <summary>A world with the save system and one participant handing over <paramref name="values"/>; the first save and <paramref name="saves"/> more.</summary>
    private static List<(double GameThread, double Worker)> Measure(List<(string Name, object Value)> values, int saves)
    {
        var folder = Path.Combine(Path.GetTempPath(), "wr-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var samples = new List<(double GameThread, double Worker)>();
            using var world = new World(new WorldOptions
            {
                DataDirectory = folder,
                RandomSeed = 1,
                Device = new DeviceInfo { Reachability = NetworkReachability.NotReachable },
            });
            var system = new GameObject("GameDataSystem").AddComponent<GameDataSystem>(s => s._enableAutoSave = false);
            system.RegisterObjectToSerialize(new Participant(values));
            system.HandleLoad(false, false);
            world.StepSeconds(GameDataSystem.LOAD_DELAY_SECONDS + GameDataSystem.DATA_LOADED_DELAY_SECONDS + 0.1f, Frame);
            // In the game the 15 s before the first save are wall time; here they pass at once.
            system.WaitForSerializerPreparation();
            double plainFrame = Bench.Measure.MedianMilliseconds(() => world.StepFrames(1, Frame), warmup: 20, runs: 200);
            for (int i = 0; i <= saves; i++) samples.Add(OneSave(world, system, plainFrame));
            return samples;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One save request and the frames until its file is written: the game thread's time and the worker's.</summary>
    private static (double GameThread, double Worker) OneSave(World world, GameDataSystem system, double plainFrame)
    {
        long start = Stopwatch.GetTimestamp();
        system.SaveData(false, false);
        double request = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        double completion = 0;
        while (system.IsSaving)
        {
            Thread.Sleep(1);
            long frame = Stopwatch.GetTimestamp();
            world.StepFrames(1, Frame);
            completion = Stopwatch.GetElapsedTime(frame).TotalMilliseconds;
        }
        double worker = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (request + Math.Max(0, completion - plainFrame), worker);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(static v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    private static List<(string Name, object Value)> CatalogueValues()
    {
        var values = new List<(string, object)>();
        for (int copy = 0; copy < Copies; copy++)
        {
            values.Add(($"PARTS_{copy}", Content.LoadAll<VehiclePartDataSO>(ResourcesSystem._VEHICLE_PART_DATAS_PATH).ToList()));
            values.Add(($"VEHICLES_{copy}", Content.LoadAll<VehicleDataSO>(ResourcesSystem._VEHICLE_DATAS_PATH).ToList()));
            values.Add(($"TOOLS_{copy}", Content.LoadAll<ToolDataSO>(ResourcesSystem._TOOL_DATAS).ToList()));
            values.Add(($"FURNITURE_{copy}", Content.LoadAll<FurnitureDataSO>(ResourcesSystem._FURNITURE_DATAS_PATH).ToList()));
            values.Add(($"GROWTH_{copy}", Content.LoadAll<ShopGrowthDataSO>(ResourcesSystem._SHOP_GROWTH_DATAS).ToList()));
            values.Add(($"AUDIO_{copy}", Content.LoadAll<AudioDataSO>(ResourcesSystem._AUDIO_DATAS_PATH).ToList()));
            values.Add(($"VFX_{copy}", Content.LoadAll<VfxEffectDataSO>(ResourcesSystem._VFX_EFFECTS_DATAS_PATH).ToList()));
            values.Add(($"POS_{copy}", new SerializableVector3(new System.Numerics.Vector3(copy, 2.5f, -copy))));
            values.Add(($"COUNT_{copy}", copy));
            values.Add(($"RATE_{copy}", copy + 0.5f));
        }
        return values;
    }

    /// <summary>Hands the same live values to every save, as a participant does.</summary>
    private sealed class Participant(List<(string Name, object Value)> values) : ISerializable
    {
        public void OnSaveGame(GameData data)
        {
            foreach (var (name, value) in values) data.AddData(name, value);
        }

        public void OnLoadGame(GameData data)
        {
        }
    }

    private sealed record PlainEntry(string DataKey, object Value);

    private sealed record PlainContainer(List<PlainEntry> _gameDataList, SerializableDateTime LastChangeDate, int SaveNumber);
}
