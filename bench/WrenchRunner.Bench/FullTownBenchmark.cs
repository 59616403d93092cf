using System.Diagnostics;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Shop;
using WrenchRunner.Tutorial;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Bench;

/// <summary>
/// The whole game as a player finds it in the middle of a game, loaded from a save: the tutorial done,
/// the evening's street lamps lit, the shop open with customers walking its floor, the bar's characters
/// in their seats, the day's parked vehicles, every system running, seen through the player's own eyes
/// where a new game starts. Timed as whole unpaced frames (update, drawing, interface) at 1280x720 for
/// each quality level, next to the engine's bare frame (a world holding only a camera, drawn by the same
/// renderer and interface); then the same save headless, the game's update alone. Needs a display.
/// </summary>
internal static class FullTownBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float Frame = 1f / 60f;
    private const int Customers = 8;
    private const int Rounds = 3;

    /// <summary>21:00: the lamps burn and the lit windows glow, the sky not yet black.</summary>
    private const int EveningSeconds = 21 * 3600;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            MakeMidGameSave(data);
            // The headless run loads its own copy: the windowed run's saves must not change what it measures.
            CopyDirectory(data, data + "-headless");
            var window = RunWindow(data);
            if (window is null) return;
            double update = RunHeadless(data + "-headless");
            foreach (var line in window) Console.WriteLine(line);
            Console.WriteLine($"full town, headless, update only: {update:F3} ms a frame (goal: under 1.5 ms)");
        }
        finally
        {
            TownBenchmark.DeleteDirectory(data);
            TownBenchmark.DeleteDirectory(data + "-headless");
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>Plays a new game's first seconds headless, then ends the tutorial, moves the clock to the evening and saves, as a player's game mid-way would be stored.</summary>
    private static void MakeMidGameSave(string data)
    {
        using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 5 });
        HeadlessHost.Install(world, Width, Height);
        BenchGame.Boot(world);
        BenchGame.StepUntilParked(world, seconds: 15);
        TutorialManager.Instance.StartTutorialObjective(TutorialManager.TUTORIAL_FINISHED_STEP_ID);
        GameTimeManager.Instance.SetCurrentTime(EveningSeconds);
        world.StepFrames(30, Frame);
        GameDataSystem.Instance.SaveData(forceSave: true, forceSingleThreadSave: true);
    }

    /// <summary>Loads the save and fills the open shop with customers walking from spot to spot.</summary>
    private static void LoadMidGame(World world)
    {
        BenchGame.Boot(world);
        BenchGame.StepUntilParked(world, seconds: 15);
        if (!EnvironmentManager.TryGetWarehouse(world, out var warehouse)) throw new InvalidOperationException("The town has no warehouse.");
        warehouse.HandleShop(true);
        BenchGame.OpenShopDoor(warehouse);
        var spawn = warehouse.GetClientSpawnPoint() ?? throw new InvalidOperationException("The shop has no customer spawn point.");
        var spawns = new List<Task<ClientNpc?>>();
        for (int i = 0; i < Customers; i++) spawns.Add(NpcManager.Instance.SpawnRandomClientNpc(spawn, true));
        for (int i = 0; i < 600 && spawns.Any(s => !s.IsCompleted); i++) world.Step(Frame);
        foreach (var task in spawns)
        {
            if (task.IsCompletedSuccessfully && task.Result is { } customer) customer.GameObject.AddComponent<ShopBenchmark.Wanderer>(w => w.Customer = customer);
        }
        world.StepFrames(120, Frame);
    }

    private static List<string>? RunWindow(string data)
    {
        using var host = RaylibHost.TryOpen(new RaylibHostOptions { Width = Width, Height = Height, Title = "full town" }, out var error);
        if (host is null)
        {
            Console.WriteLine($"skipped: {error}");
            return null;
        }
        Rl.SetTargetFPS(0);
        var lines = new List<string>();
        string load = TownBenchmark.LoadAverage();

        using (var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 5 }))
        {
            var renderer = host.Install(world);
            using var ui = Engine.Raylib.Ui.UiOverlay.Install(renderer, world);
            // Before the game starts the world holds only a camera: the engine's bare frame.
            var bareCamera = new GameObject("Camera");
            bareCamera.AddComponent<Camera>();
            double bare = Measure.MedianMilliseconds(() => world.Step(Frame), warmup: 60, runs: 300);
            GameObject.Destroy(bareCamera);
            LoadMidGame(world);
            var render = RenderWorld.Of(world);
            int customers = NpcManager.Instance.SpawnedClients.Count;
            int vehicles = VehicleManager.Instance.SpawnedVehicles.Count;
            lines.Add($"engine's bare frame (a camera and nothing else), {Width}x{Height}, unpaced: {bare:F2} ms");
            lines.Add($"full town loaded from a mid-game save at {Clock()}: {vehicles} parked vehicles, {customers} customers in the open shop, the bar's characters seated, seen from where a new game starts");
            for (int level = 0; level < QualitySettings.Levels.Count; level++)
            {
                int q = level;
                // The game's first-run device benchmark picks a level of its own; the level is set every frame.
                void Step()
                {
                    render.QualityLevel = q;
                    world.Step(Frame);
                }
                for (int i = 0; i < 30; i++) Step();
                var rounds = new List<double>();
                var cpu = new List<double>();
                for (int r = 0; r < Rounds; r++)
                {
                    var before = Process.GetCurrentProcess().TotalProcessorTime;
                    rounds.Add(Measure.MedianMilliseconds(Step, warmup: 5, runs: 60));
                    cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - before).TotalMilliseconds / 65.0);
                }
                var shot = Path.Combine(Path.GetTempPath(), "wr-bench-town", $"full-town-q{level}.png");
                renderer.RequestScreenshot(shot);
                Step();
                var stats = renderer.LastFrame;
                double ms = rounds.Order().ElementAt(rounds.Count / 2);
                double processor = cpu.Order().ElementAt(cpu.Count / 2);
                lines.Add($"full town, quality {level} ({QualitySettings.Levels[level].Name}), {Width}x{Height}, unpaced: {ms:F2} ms a frame ({1000.0 / ms:F0} fps; {ms / Math.Max(bare, 1e-9):F1}x the bare frame), "
                    + $"{processor:F1} ms of processor time over all threads; {stats.DrawCalls} draw calls, {stats.Triangles} triangles, {stats.PointLights} point lights (picture: {shot})");
            }
        }
        lines.Add($"goal: 60 frames a second at quality 1; machine load average (1 min) {load} before, {TownBenchmark.LoadAverage()} after");
        return lines;
    }

    private static double RunHeadless(string data)
    {
        using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 5 });
        HeadlessHost.Install(world, Width, Height);
        Engine.UI.UiSystem.Of(world).ScreenSize = new Vector2(Width, Height);
        LoadMidGame(world);
        world.StepFrames(60, Frame);
        return Measure.MedianMilliseconds(() => world.Step(Frame), warmup: 60, runs: 600);
    }

    private static string Clock()
    {
        var t = TimeSpan.FromSeconds(GameTimeManager.Instance.CurrentTime);
        return $"{t.Hours:D2}:{t.Minutes:D2}";
    }
}
