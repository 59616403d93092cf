using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Bench;

/// <summary>
/// The game's town as it boots, drawn at 1280x720 at quality level 1 with unpaced frames, seen from a
/// raised camera over the street's parked vehicles: as it stands (a new game: the tutorial's one vehicle, the
/// lot switched off), with the first of a parking lot's vehicles beside the street bringing it to four,
/// with the whole lot bringing it to ten times as many, drawn as the game draws it, and the same with the merged meshes switched off (each part its
/// own draw call), in alternating blocks so that all four see the same machine load. Each line gives the whole frame (update, drawing and
/// the interface), the part of it spent drawing, the processor time a frame takes over all of the
/// process's threads (the software rasteriser's included; it varies far less with the machine's load
/// than the frame's wall time does), the draw calls and what was drawn. A last line steps
/// the same town with the larger count in a world without a window (the game's update alone). Needs a
/// display (run under xvfb-run).
/// </summary>
internal static class TownBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Quality = 1;
    private const int ManyVehicles = 40;
    private const int FourVehicles = 4;
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        var window = RunWindow();
        if (window is null) return;
        double update = RunHeadless();
        foreach (var line in window) Console.WriteLine(line);
        Console.WriteLine($"headless update, town with {ManyVehicles} parked vehicles: {update:F3} ms a frame");
    }

    private static List<string>? RunWindow()
    {
        using var host = RaylibHost.TryOpen(new RaylibHostOptions { Width = Width, Height = Height, Title = "town" }, out var error);
        if (host is null)
        {
            Console.WriteLine($"skipped: {error}");
            return null;
        }
        var lines = new List<string>();
        var data = TempDirectory();
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            var renderer = host.Install(world);
            using var ui = Engine.Raylib.Ui.UiOverlay.Install(renderer, world);
            int parked = TownScene.Boot(world);
            Rl.SetTargetFPS(0);
            TownScene.AddViewCamera();
            string load = LoadAverage();
            var lot = TownScene.AddParkedVehicles(world, ManyVehicles - parked);
            var few = new Timing(world, renderer, $"town with {parked} parked vehicles");
            // The town as it stood when the street's bays held four vehicles: the first lot vehicles make up the count.
            var four = new Timing(world, renderer, $"town with {FourVehicles} parked vehicles");
            var fourLot = lot.Take(Math.Max(0, FourVehicles - parked)).ToList();
            var merged = new Timing(world, renderer, $"town with {ManyVehicles} parked vehicles");
            var apart = new Timing(world, renderer, $"town with {ManyVehicles} parked vehicles, merging off (each part its own draw)");
            merged.Settle();
            // Alternating blocks keep all three under the same machine load; the lot is switched off for the town as it stands.
            for (int round = 0; round < Rounds; round++)
            {
                SetActive(lot, false);
                few.Round();
                SetActive(fourLot, true);
                four.Round();
                SetActive(lot, true);
                merged.Round();
                SetBatches(world, false);
                apart.Round();
                SetBatches(world, true);
            }
            SetActive(lot, false);
            lines.Add(few.Line(few.Shot("town-few.png")));
            SetActive(fourLot, true);
            lines.Add(four.Line(four.Shot("town-four.png")));
            SetActive(lot, true);
            lines.Add(merged.Line(merged.Shot("town-many.png")));
            SetBatches(world, false);
            lines.Add(apart.Line(apart.Shot("town-many-apart.png")));
            SetBatches(world, true);
            lines.Add($"machine load average (1 min) {load} before, {LoadAverage()} after");
        }
        finally
        {
            DeleteDirectory(data);
        }
        return lines;
    }

    private const int Rounds = 5;

    private static void SetActive(List<GameObject> objects, bool active)
    {
        foreach (var o in objects) o.SetActive(active);
    }

    /// <summary>The one-minute load average where the system reports it: the figures above depend on it.</summary>
    internal static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    private static void SetBatches(World world, bool enabled)
    {
        foreach (var o in world.Objects)
        {
            if (o.IsAlive() && o.GetComponent<MeshBatch>() is { } batch) batch.Enabled = enabled;
        }
    }

    /// <summary>Frame times of one setup, in rounds of 60 frames; the median of the rounds' medians.</summary>
    private sealed class Timing(World world, RaylibRenderer renderer, string label)
    {
        private readonly RenderWorld _render = RenderWorld.Of(world);
        private readonly List<double> _samples = new();
        private readonly List<double> _drawing = new();
        private readonly List<double> _cpu = new();
        private bool _timing;
        private int _merges;
        private RenderStats _stats;

        // The game's first-run device benchmark picks a level of its own after ten seconds; the level is set every frame.
        private void Step()
        {
            _render.QualityLevel = Quality;
            world.Step(Frame);
            if (_timing) _drawing.Add(renderer.LastDrawMilliseconds);
        }

        /// <summary>Lets new objects start and their meshes merge and upload before anything is timed.</summary>
        public void Settle()
        {
            for (int i = 0; i < 30; i++) Step();
        }

        public void Round()
        {
            for (int i = 0; i < 5; i++) Step();
            int merges = Merges(_render);
            _timing = true;
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            _samples.Add(Measure.MedianMilliseconds(Step, warmup: 5, runs: 60));
            _cpu.Add((System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / 65.0);
            _timing = false;
            _merges += Merges(_render) - merges;
            _stats = renderer.LastFrame;
        }

        /// <summary>Saves the next frame as it is drawn now; returns the file's path.</summary>
        public string Shot(string name)
        {
            var path = Path.Combine(Path.GetTempPath(), "wr-bench-town", name);
            for (int i = 0; i < 3; i++) Step();
            renderer.RequestScreenshot(path);
            Step();
            return path;
        }

        public string Line(string shot)
        {
            var sorted = _samples.Order().ToList();
            double ms = sorted[sorted.Count / 2];
            double drawing = _drawing.Order().ElementAt(_drawing.Count / 2);
            double cpu = _cpu.Order().ElementAt(_cpu.Count / 2);
            return $"{label}, {Width}x{Height} quality {Quality}, unpaced: {ms:F2} ms a frame ({1000.0 / ms:F0} fps), {drawing:F2} of them drawing, {cpu:F1} ms of processor time a frame over all threads; "
                + $"{_stats.DrawCalls} draw calls, {_stats.Triangles} triangles, {_stats.Renderers} meshes drawn ({_stats.Merged} renderers inside merged ones), {_stats.Culled} culled, "
                + $"{_stats.SurfaceChanges} surface changes, {_merges} re-merges while timed (picture: {shot})";
        }
    }

    private static int Merges(RenderWorld render) => render.Batches.Sum(b => b.MergeCount);

    private static double RunHeadless()
    {
        var data = TempDirectory();
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            HeadlessHost.Install(world, Width, Height);
            Engine.UI.UiSystem.Of(world).ScreenSize = new Vector2(Width, Height);
            int parked = TownScene.Boot(world);
            TownScene.AddParkedVehicles(world, ManyVehicles - parked);
            for (int i = 0; i < 60; i++) world.Step(Frame);
            return Measure.MedianMilliseconds(() => world.Step(Frame), warmup: 60, runs: 600);
        }
        finally
        {
            DeleteDirectory(data);
        }
    }

    private static string TempDirectory() => Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>Removes a benchmark's data directory; one that is gone or still held is left.</summary>
    internal static void DeleteDirectory(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The booted town and the extra vehicles of the benchmark.</summary>
    private static class TownScene
    {
        /// <summary>The lot: rows along x south of the main road (which runs along z = -20), vehicles facing +x as in the street's bays.</summary>
        private static readonly Vector3 s_lotCorner = new(-2f, 0f, -29f);
        private const float LotColumnStep = 6.5f;
        private const float LotRowStep = 4.2f;
        private const int LotColumns = 9;

        /// <summary>Boots the game and steps until the vehicle manager's vehicles are parked and started (a new game: the tutorial's one); returns how many there are.</summary>
        public static int Boot(World world)
        {
            BenchGame.Boot(world);
            return BenchGame.StepUntilParked(world, seconds: 10);
        }

        /// <summary>A raised camera over the street looking across the bays to the lot; it draws the frame in place of the player's.</summary>
        public static void AddViewCamera()
        {
            var go = new GameObject("BenchCamera");
            go.Transform.Position = new Vector3(14f, 12f, -1f);
            go.Transform.LookAt(new Vector3(20f, 0f, -32f));
            go.AddComponent<Camera>(c => c.Depth = 100f);
        }

        /// <summary>Parks <paramref name="count"/> more vehicles, the kinds in turn, as the vehicle manager prepares its own; returns them.</summary>
        public static List<GameObject> AddParkedVehicles(World world, int count)
        {
            var added = new List<GameObject>();
            var datas = ResourcesSystem.Instance._vehicleDatas;
            var rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
            for (int i = 0; i < count; i++)
            {
                var data = datas[i % datas.Count];
                var position = s_lotCorner + new Vector3(i % LotColumns * LotColumnStep, 0f, -(i / LotColumns) * LotRowStep);
                var copy = world.Templates.Instantiate(data.GetVehicleTemplateReference(), position, rotation);
                if (copy.GetComponent<VehicleObject>() is not { } vehicle) continue;
                vehicle.PrepareVehicle(data, false);
                vehicle.SetSpawnpointId(100 + i);
                added.Add(copy);
            }
            return added;
        }
    }
}
