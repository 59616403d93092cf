/*
 * Times the game's update without a window at three loads: the booted town, that same town filled
 * up with parked vehicles, and a world with no game in it. Run owns the sequence, Frame takes the
 * timings and CountParked supplies the vehicle totals that are printed. The order matters, because
 * the second measurement continues in the world the first one left behind. Both worlds share one
 * temporary data directory, which is deleted after they have been disposed.
 */
using System.Diagnostics;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Bench;

/// <summary>
/// The game's own update, headless (no drawing): the town as it boots, then with parked vehicles added
/// up to 40 on a lot beside the town, each prepared as the vehicle manager prepares its own. Prints the median and
/// mean frame time of each, next to an empty world's frame as the plain reference.
/// </summary>
internal static class TownUpdateBenchmark
{
    private const int Frames = 600;
    private const int Vehicles = 40;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            HeadlessHost.Install(world);
            BenchGame.Boot(world);
            world.StepFrames(180);
            int parked = CountParked(world);
            int booted = parked;
            var (fewMedian, fewMean) = Frame(world);

            var datas = ResourcesSystem.Instance._vehicleDatas;
            // parked starts at the booted count, so 5 booted vehicles leave 35 to add and a town
            // with 40 gets none. An empty record list ends the loop at once, which also keeps the
            // modulo below from dividing by zero.
            for (int i = 0; parked < Vehicles && datas.Count > 0; i++, parked++)
            {
                var record = datas[i % datas.Count];
                // Twelve to a row, 7 units apart in x and 12 in z: i = 13 is column 1 of row 1, at
                // (-143, 0, -138).
                var at = new Vector3(-150f + (i % 12) * 7f, 0f, -150f + (i / 12) * 12f);
                var copy = Templates.Instantiate(record.GetVehicleTemplateReference(), at, Quaternion.Identity);
                copy.GetComponent<VehicleObject>()?.PrepareVehicle(record, false);
            }
            world.StepFrames(120);
            var (manyMedian, manyMean) = Frame(world);
            // Counted again from the scenes, because the loop variable rises even when a copy
            // carries no VehicleObject.
            int total = CountParked(world);

            using var empty = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            HeadlessHost.Install(empty);
            empty.StepFrames(60);
            var (plainMedian, _) = Frame(empty);

            Console.WriteLine($"game update headless, the town as booted ({booted} parked vehicles): median {fewMedian:F3} ms, mean {fewMean:F3} ms a frame");
            Console.WriteLine($"game update headless, {total} parked vehicles: median {manyMedian:F3} ms, mean {manyMean:F3} ms a frame; an empty world {plainMedian:F3} ms");
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int CountParked(World world)
    {
        var found = new List<VehicleObject>();
        foreach (var scene in world.LoadedScenes)
        {
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(found);
        }
        return found.Count;
    }

    private static (double Median, double Mean) Frame(World world)
    {
        var samples = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(HeadlessHost.FrameDelta);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        double mean = samples.Average();
        Array.Sort(samples);
        // Index 300 of 600 sorted samples is the upper of the two central values.
        return (samples[Frames / 2], mean);
    }
}
