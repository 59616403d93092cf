using System.Diagnostics;
using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Bench;

/// <summary>
/// Making and destroying a 200-part object (a body with a collider on each part, like a car taken
/// apart) in a world of 1,000 and of 20,000 other objects, each with a static collider. The costs
/// should not grow with the world: the two worlds' figures are printed side by side with their ratio.
/// Frames are stepped with no time passing, so the figure is the object's own cost, not a physics step.
/// </summary>
internal static class ObjectChurnBenchmark
{
    private const int Parts = 200;
    private const int Runs = 41;

    public static void Run()
    {
        Measure(1_000); // warm-up: the runtime optimises the code paths before the figures are taken
        var small = Measure(1_000);
        var large = Measure(20_000);
        Console.WriteLine($"bodies made while destroying: {small.TemporaryBodies} and {large.TemporaryBodies}");
        Console.WriteLine($"make a {Parts}-part object: {small.Create:F3} ms among 1,000 objects, {large.Create:F3} ms among 20,000, ratio {large.Create / Math.Max(small.Create, 1e-9):F2}");
        Console.WriteLine($"destroy a {Parts}-part object: {small.Destroy:F3} ms among 1,000 objects, {large.Destroy:F3} ms among 20,000, ratio {large.Destroy / Math.Max(small.Destroy, 1e-9):F2}");
    }

    private static (double Create, double Destroy, long TemporaryBodies) Measure(int worldObjects)
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            var physics = PhysicsSystem.For(world);
            for (int i = 0; i < worldObjects; i++)
            {
                var go = new GameObject("filler");
                go.Transform.Position = new Vector3(i % 100 * 3f, 0f, i / 100 * 3f);
                go.AddComponent<BoxCollider>();
            }
            world.Step(0f);
            var creates = new double[Runs];
            var destroys = new double[Runs];
            long temporaryBodies = 0;
            for (int run = -5; run < Runs; run++)
            {
                long start = Stopwatch.GetTimestamp();
                var car = MakeCar();
                double create = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                world.Step(0f);
                long bodies = physics.BodiesCreated;
                start = Stopwatch.GetTimestamp();
                GameObject.Destroy(car);
                world.Step(0f);
                double destroy = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (run < 0) continue;
                creates[run] = create;
                destroys[run] = destroy;
                temporaryBodies = physics.BodiesCreated - bodies;
            }
            Array.Sort(creates);
            Array.Sort(destroys);
            return (creates[Runs / 2], destroys[Runs / 2], temporaryBodies);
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

    private static GameObject MakeCar()
    {
        var root = new GameObject("car");
        root.Transform.Position = new Vector3(0f, 5f, -10f);
        root.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
        for (int i = 0; i < Parts; i++)
        {
            var part = new GameObject("part", root.Transform);
            part.Transform.LocalPosition = new Vector3(i % 10 * 0.2f, i / 10 * 0.1f, 0f);
            part.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.1f, 0.2f));
        }
        return root;
    }
}
