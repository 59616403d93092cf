using System.Numerics;
using Jitter2.LinearMath;
using WrenchRunner.Engine;

namespace WrenchRunner.Bench;

/// <summary>
/// The trigger scan of one fixed step in a street of parked vehicles: each vehicle is a static body
/// collider, twenty static part colliders and a static range trigger of 6 m; the player (a character
/// controller) and the truck (a kinematic body) are the only moving colliders. The scan runs at 4 and at
/// 40 vehicles; the reference is one broad-phase query per moving collider straight on the Jitter2 tree,
/// the least work that can find their overlaps.
/// </summary>
internal static class TriggerScanBenchmark
{
    private const int PartsPerVehicle = 20;

    public static void Run()
    {
        Street(4);
        var (few, fewPlain, fewBytes) = Street(4);
        var (many, manyPlain, manyBytes) = Street(40);
        Console.WriteLine($"trigger scan, 4 vehicles: {few * 1000:F1} us a step ({fewBytes} bytes); plain tree queries of the 2 movers {fewPlain * 1000:F1} us");
        Console.WriteLine($"trigger scan, 40 vehicles: {many * 1000:F1} us a step ({manyBytes} bytes); plain tree queries of the 2 movers {manyPlain * 1000:F1} us");
        Console.WriteLine($"40 against 4 vehicles: scan {many / Math.Max(few, 1e-9):F1}x, plain {manyPlain / Math.Max(fewPlain, 1e-9):F1}x (vehicles 10x)");
    }

    private static (double Scan, double Plain, long Bytes) Street(int vehicles)
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(1000, 1, 1000));
            for (int v = 0; v < vehicles; v++) Vehicle(new Vector3((v % 10) * 9f - 45f, 0f, (v / 10) * 14f - 28f));
            // The player walks beside the first vehicle, inside its range; the truck stands in the road.
            var player = new GameObject("Player");
            player.Transform.Position = new Vector3(-45f, 0f, -31f);
            player.AddComponent<CharacterController>(c =>
            {
                c.Height = 1.8f;
                c.Radius = 0.4f;
                c.Center = new Vector3(0, 0.9f, 0);
            });
            var truck = new GameObject("Truck");
            truck.Transform.Position = new Vector3(-20f, 1f, -35f);
            truck.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.2f, 2f, 5f));
            truck.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            var system = PhysicsSystem.For(world);
            system.OnFixedStep(0.02f);
            system.OnAfterFixedStep();
            double scan = Measure.MedianMilliseconds(system.UpdateTriggers, warmup: 200, runs: 2001);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) system.UpdateTriggers();
            long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
            var movers = new[] { player.GetComponent<CharacterController>()!.Bounds.ToJ(), truck.GetComponent<BoxCollider>()!.Bounds.ToJ() };
            var buffer = new List<Jitter2.Collision.IDynamicTreeProxy>();
            double plain = Measure.MedianMilliseconds(() =>
            {
                foreach (var box in movers)
                {
                    buffer.Clear();
                    system.Jitter.DynamicTree.Query(buffer, box);
                }
            }, warmup: 200, runs: 2001);
            return (scan, plain, bytes);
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

    private static void Vehicle(Vector3 at)
    {
        var root = new GameObject("Vehicle");
        root.Transform.Position = at;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.9f, 1.4f, 4.4f);
            c.Center = new Vector3(0f, 0.7f, 0f);
        });
        for (int i = 0; i < PartsPerVehicle; i++)
        {
            var part = new GameObject("Part", root.Transform);
            part.Transform.LocalPosition = new Vector3((i % 2) * 1.8f - 0.9f, 0.4f + (i / 10) * 0.6f, (i % 10) * 0.45f - 2.1f);
            part.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.3f, 0.4f));
        }
        var checker = new GameObject("Checker", root.Transform);
        checker.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 6f;
            c.IsTrigger = true;
        });
    }
}
