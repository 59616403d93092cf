using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Bench;

/// <summary>
/// The game's town as it boots, drawn at 1280x720 at quality level 1 with unpaced frames, seen from a
/// raised camera over the street's parked vehicles: first as it stands (one vehicle of every kind),
/// then with a parking lot beside the street that brings the count to ten times as many. Each line
/// gives the whole frame (update, drawing and the interface), the draw calls and the renderers drawn.
/// A last line steps the same town with the larger count in a world without a window (the game's update
/// alone). Needs a display (run under xvfb-run).
/// </summary>
internal static class TownBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int Quality = 1;
    private const int ManyVehicles = 40;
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
            lines.Add(MeasureWindow(world, renderer, parked));
            TownScene.AddParkedVehicles(world, ManyVehicles - parked);
            lines.Add(MeasureWindow(world, renderer, ManyVehicles));
        }
        finally
        {
            DeleteDirectory(data);
        }
        return lines;
    }

    private static string MeasureWindow(World world, RaylibRenderer renderer, int vehicles)
    {
        var render = RenderWorld.Of(world);
        // Settle new objects (their start steps, the first upload of their meshes) before timing.
        // The game's first-run device benchmark picks a level of its own after ten seconds; the level is set every frame.
        void Step()
        {
            render.QualityLevel = Quality;
            world.Step(Frame);
        }
        for (int i = 0; i < 30; i++) Step();
        int merges = Merges(render);
        var samples = new List<double>();
        for (int round = 0; round < 5; round++) samples.Add(Measure.MedianMilliseconds(Step, warmup: 10, runs: 60));
        samples.Sort();
        double ms = samples[samples.Count / 2];
        if (Environment.GetEnvironmentVariable("WR_EXPERIMENT") == "1")
        {
            var cam = render.RenderCamera!;
            var dl = new DrawList();
            Console.WriteLine($"merged vertices {render.Batches.Sum(b => b.Meshes.Sum(m => m.VertexCount))}, triangles {render.Batches.Sum(b => b.Meshes.Sum(m => Enumerable.Range(0, m.SubMeshCount).Sum(i => m.GetTriangles(i).Length / 3)))}");
            Console.WriteLine($"collect {Measure.MedianMilliseconds(() => render.CollectDraws(cam, dl)):F3} ms");
            var sky = render.Settings.Sky;
            render.Settings.Sky = null;
            Console.WriteLine($"no sky {Measure.MedianMilliseconds(Step, 10, 60):F3} ms");
            render.Settings.Sky = sky;
            void Step0() { render.QualityLevel = 0; world.Step(Frame); }
            Console.WriteLine($"quality 0 {Measure.MedianMilliseconds(Step0, 10, 60):F3} ms");
            var on = new List<double>();
            var off = new List<double>();
            var cpuOn = new List<double>();
            var cpuOff = new List<double>();
            var proc = System.Diagnostics.Process.GetCurrentProcess();
            for (int round = 0; round < 6; round++)
            {
                foreach (bool enabled in new[] { true, false })
                {
                    foreach (var b in world.Objects.Select(o => o.GetComponent<MeshBatch>()).Where(b => b is not null)) b!.Enabled = enabled;
                    for (int i = 0; i < 5; i++) Step();
                    proc.Refresh();
                    var cpu0 = proc.TotalProcessorTime;
                    (enabled ? on : off).Add(Measure.MedianMilliseconds(Step, 0, 40));
                    proc.Refresh();
                    (enabled ? cpuOn : cpuOff).Add((proc.TotalProcessorTime - cpu0).TotalMilliseconds / 40);
                }
            }
            on.Sort(); off.Sort(); cpuOn.Sort(); cpuOff.Sort();
            Console.WriteLine($"merged {on[3]:F2} ms (cpu {cpuOn[3]:F2}), unmerged {off[3]:F2} ms (cpu {cpuOff[3]:F2})");
            var draws = new List<double>();
            for (int i = 0; i < 60; i++) { Step(); draws.Add(renderer.LastDrawMilliseconds); }
            draws.Sort();
            Console.WriteLine($"draw step {draws[30]:F3} ms");
        }
        var stats = renderer.LastFrame;
        merges = Merges(render) - merges;
        var shot = Path.Combine(Path.GetTempPath(), "wr-bench-town", $"town-{vehicles}.png");
        renderer.RequestScreenshot(shot);
        Step();
        return $"town with {vehicles} parked vehicles, {Width}x{Height} quality {Quality}, unpaced: {ms:F2} ms a frame ({1000.0 / ms:F0} fps), "
            + $"{stats.DrawCalls} draw calls, {stats.Renderers} renderers drawn, {stats.Culled} culled, "
            + $"{stats.Merged} renderers inside merged meshes, {stats.SurfaceChanges} surface changes, {merges} re-merges while timed (picture: {shot})";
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

    private static void DeleteDirectory(string path)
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

        /// <summary>Boots the game and steps until the street's vehicles are parked and started; returns how many there are.</summary>
        public static int Boot(World world)
        {
            GameEntry.Boot(world);
            for (int i = 0; i < 600; i++)
            {
                world.Step(Frame);
                var seeder = world.Objects.Select(o => o.GetComponent<ParkedVehiclesSeeder>()).FirstOrDefault(s => s is not null);
                if (seeder is not null && seeder.ParkedVehicles.Count > 0 && seeder.ParkedVehicles.All(v => v.WasVehicleInitialized)) return seeder.ParkedVehicles.Count;
            }
            throw new InvalidOperationException("The town's vehicles were not parked within ten seconds of game time.");
        }

        /// <summary>A raised camera over the street looking across the bays to the lot; it draws the frame in place of the player's.</summary>
        public static void AddViewCamera()
        {
            var go = new GameObject("BenchCamera");
            go.Transform.Position = new Vector3(14f, 12f, -1f);
            go.Transform.LookAt(new Vector3(20f, 0f, -32f));
            go.AddComponent<Camera>(c => c.Depth = 100f);
        }

        /// <summary>Parks <paramref name="count"/> more vehicles, the kinds in turn, as the street's seeder parks its own.</summary>
        public static void AddParkedVehicles(World world, int count)
        {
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
            }
        }
    }
}
