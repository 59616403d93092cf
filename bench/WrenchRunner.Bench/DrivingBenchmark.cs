/*
 * Times driving in two worlds, one after the other, over one temporary data directory that Run
 * deletes at the end. TownFrame boots the game, unloads its vehicles, spawns its own and
 * interleaves samples with them shown and hidden. ControllerStep builds only a ground and ten
 * cars, then calls the vehicle and physics steps by hand so that each gets its own timestamps.
 * Each method disposes its world before returning, so the two never run side by side.
 */
using System.Diagnostics;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Bench;

/// <summary>
/// Two costs of driving. First a whole frame of the game (update and draw, unpaced, 1280x720) looking
/// down the main road, with 20 parked vehicles on the town's spawn points against the same town with
/// none; without a display the frame is headless (update only) and says so. Then the vehicle
/// controller's fixed step (ten cars driving in circles: their wheel rays, tyre and drive forces) plus
/// the physics step, against the physics step alone, timed inside the same steps.
/// </summary>
internal static class DrivingBenchmark
{
    /// <summary>
    /// An upper limit: with fewer spawn points in the town, fewer are spawned, and the report
    /// prints the manager's own count.
    /// </summary>
    private const int ParkedVehicles = 20;
    private const int Cars = 10;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            TownFrame(data);
            ControllerStep(data);
        }
        finally
        {
            // A directory that is missing or still in use raises an IOException; swallowing it
            // keeps a failed clean-up from replacing an error thrown by the measurement.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void TownFrame(string data)
    {
        // Declared before the world so that it is disposed after it: the renderer installed in the
        // world needs the window. A null host is allowed in a using.
        using var host = RaylibHost.TryOpen(new RaylibHostOptions { Width = 1280, Height = 720, Title = "driving" }, out var error);
        using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
        string how;
        RaylibRenderer? renderer = null;
        if (host is not null)
        {
            renderer = host.Install(world);
            how = "update and draw at 1280x720";
        }
        else
        {
            HeadlessHost.Install(world);
            how = $"headless, update only (no display: {error})";
        }
        BenchGame.Boot(world);
        // Four seconds of game time let the game spawn its own vehicles, which are then unloaded
        // so the first empty sample starts without them.
        world.StepFrames(240, 1f / 60f);
        var manager = VehicleManager.Instance;
        // ToList takes a snapshot, so unloading may change the manager's collection during the
        // loop.
        foreach (var vehicle in manager.SpawnedVehicles.ToList()) manager.UnloadVehicle(vehicle);
        var body = PlayerManager.Instance.GetPlayerObject();
        // A fixed place and heading make each run draw the same view.
        body.Transform.Position = new Vector3(-14f, PlayerBuilder.StartPosition.Y, -18f);
        body.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 80f, 0f);
        world.StepFrames(30, 1f / 60f);

        var empty = new List<double>();
        var full = new List<double>();
        double Frame() => Measure.MedianMilliseconds(() => world.Step(1f / 60f), warmup: 10, runs: 60);
        empty.Add(Frame());
        var points = manager._theftVehicleSpawnpoints.Take(ParkedVehicles).ToList();
        var spawns = new List<Task<VehicleObject?>>();
        var kinds = ResourcesSystem.Instance._vehicleDatas;
        // Kinds repeat when points outnumber them: with 3 kinds, point 4 gets kind 1. The tasks
        // are collected, not awaited, because the loop below must keep stepping the world until
        // all have ended.
        for (int i = 0; i < points.Count; i++)
        {
            spawns.Add(manager.SpawnVehicle(kinds[i % kinds.Count].GetVehicleId(), points[i].Transform.Position, points[i].Transform.Rotation, true, preventDisabling: true));
        }
        while (spawns.Any(s => !s.IsCompleted)) world.Step(1f / 60f);
        // The new vehicles get 2.5 seconds to settle before they are timed.
        world.StepFrames(150, 1f / 60f);
        full.Add(Frame());
        // Alternate by hiding and showing the parked vehicles, so both figures share the machine's load.
        for (int round = 0; round < 4; round++)
        {
            foreach (var v in manager.SpawnedVehicles) v.GameObject.SetActive(false);
            world.StepFrames(5, 1f / 60f);
            empty.Add(Frame());
            foreach (var v in manager.SpawnedVehicles) v.GameObject.SetActive(true);
            world.StepFrames(5, 1f / 60f);
            full.Add(Frame());
        }
        // One sample before the rounds and four within them give five on each side, so the median
        // is a true middle value.
        double emptyMs = Median(empty), fullMs = Median(full);
        // Must be read before the vehicles are hidden again, as LastFrame then describes the
        // emptier scene. Headless runs have no renderer and report 0.
        int fullCalls = renderer?.LastFrame.DrawCalls ?? 0;
        foreach (var v in manager.SpawnedVehicles) v.GameObject.SetActive(false);
        world.StepFrames(3, 1f / 60f);
        int emptyCalls = renderer?.LastFrame.DrawCalls ?? 0;
        Console.WriteLine($"town frame, {how}: {manager.SpawnedVehicles.Count} parked vehicles {fullMs:F3} ms ({fullCalls} draw calls), none {emptyMs:F3} ms ({emptyCalls} draw calls), ratio {fullMs / Math.Max(emptyMs, 1e-9):F2}");
    }

    private static void ControllerStep(string data)
    {
        using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
        HeadlessHost.Install(world);
        var ground = new GameObject("Ground");
        // A box one unit high centred at -0.5 has its top at y = 0, the height the cars are built
        // at.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(800f, 1f, 800f));
        var town = new GameObject("Town");
        var cars = new List<VehicleController>();
        for (int i = 0; i < Cars; i++)
        {
            // Five columns 40 apart and two rows 60 apart. Car 7, for example, stands at x = 2 *
            // 40 - 80 = 0 and z = 1 * 60 - 30 = 30, with heading 252.
            var car = DrivableVehicleBuilder.BuildHatchback(town.Transform, new Vector3((i % 5) * 40f - 80f, 0f, (i / 5) * 60f - 30f), i * 36f);
            cars.Add(car.GetComponent<VehicleController>()!);
        }
        // The cars come to rest on the ground for a second, then drive for two, so the timed steps
        // see moving cars.
        world.StepFrames(60, 1f / 60f);
        foreach (var car in cars)
        {
            car.StartEngine();
            car.Handbrake = false;
            car.Throttle = 0.6f;
            car.Steer = 0.5f;
        }
        world.StepFrames(120, 1f / 60f);
        var physics = PhysicsSystem.For(world);
        float dt = world.Clock.FixedDeltaTime;
        const int Steps = 2000;
        double controllerMs = 0, physicsMs = 0;
        // The first 200 passes only warm up the code and are skipped below, so exactly Steps
        // passes are summed and the division by Steps holds.
        for (int i = 0; i < Steps + 200; i++)
        {
            long a = Stopwatch.GetTimestamp();
            // Called directly instead of through world.Step, so nothing else of the frame is
            // timed. The controllers go first, as the physics step then works on the forces they
            // applied.
            foreach (var car in cars) car.OnFixedUpdate();
            long b = Stopwatch.GetTimestamp();
            physics.OnFixedStep(dt);
            long c = Stopwatch.GetTimestamp();
            if (i < 200) continue;
            controllerMs += Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
            physicsMs += Stopwatch.GetElapsedTime(b, c).TotalMilliseconds;
        }
        controllerMs /= Steps;
        physicsMs /= Steps;
        float speed = cars.Average(c => c.SpeedKmh);
        Console.WriteLine($"vehicle controller step, {Cars} cars driving at {speed:F0} km/h: controllers {controllerMs:F4} ms + physics {physicsMs:F4} ms a fixed step");
        // Physics alone takes the "plain" place, so a ratio of 1.25 means the controllers add a
        // quarter of its cost.
        Measure.Report("controller and physics step against the physics step", controllerMs + physicsMs, physicsMs);
    }

    /// <summary>
    /// Sorts a copy, leaving the samples in order. An even count yields the upper of the two middle
    /// values; an empty list throws.
    /// </summary>
    private static double Median(List<double> samples)
    {
        var sorted = samples.OrderBy(x => x).ToList();
        return sorted[sorted.Count / 2];
    }
}
