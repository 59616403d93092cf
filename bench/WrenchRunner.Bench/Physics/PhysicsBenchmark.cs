/*
 * Builds the same boxes twice, once as engine objects and once as bodies in a bare Jitter2 world,
 * and times both with the same steps and the same rays. The position helpers and the ray array are
 * shared, so a change to the layout reaches both sides. Interleaved gives the paired medians. The
 * character and navigation measurements have no plain counterpart and run last, because they add
 * objects to the engine's world only and would otherwise unbalance the comparison.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using WrenchRunner.Engine;
using JWorld = Jitter2.World;
using Physics = WrenchRunner.Engine.Physics;

namespace WrenchRunner.Bench;

/// <summary>
/// The engine's physics next to plain Jitter2 on the same scene: a ground, 500 static boxes and 50
/// dynamic boxes resting among them (sleeping switched off in both, so every step does full work);
/// one fixed step, 10,000 ray casts, and the cost of one character controller move.
/// </summary>
internal static class PhysicsBenchmark
{
    private const int StaticCount = 500;
    private const int DynamicCount = 50;
    private const int RayCount = 10_000;
    private const float Step = 0.02f;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            var system = BuildEngineScene();
            using var plain = BuildPlainScene();
            // Two simulated seconds, in which the dynamic boxes, dropped from 3 to 9 m, can come
            // down before timing starts.
            for (int i = 0; i < 100; i++)
            {
                StepEngine(system);
                plain.Step(Step, multiThread: false);
            }

            // The plain world is stepped on one thread, so its figure gains nothing from extra
            // cores.
            var (engineStep, plainStep) = Interleaved(() => StepEngine(system), () => plain.Step(Step, multiThread: false), 300);
            Measure.Report($"physics step, {StaticCount} static and {DynamicCount} dynamic bodies", engineStep, plainStep);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) StepEngine(system);
            // An average over 100 steps in whole bytes, rounded down: under 100 bytes in total
            // prints as 0.
            Console.WriteLine($"physics step allocates {(GC.GetAllocatedBytesForCurrentThread() - before) / 100} bytes");

            var rays = MakeRays();
            var (engineRays, plainRays) = Interleaved(() => CastEngine(rays), () => CastPlain(plain, rays), 31);
            Measure.Report($"{RayCount} ray casts", engineRays, plainRays);
            // Both counts are printed so that a difference between the two scenes or queries shows
            // up beside the timings.
            Console.WriteLine($"ray hits: engine {CastEngine(rays)}, plain {CastPlain(plain, rays)}");

            MeasureCharacterMove(world);
            MeasureNavigationBuild();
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

    /// <summary>Medians of <paramref name="runs"/> alternating timings, so a busy machine slows both sides alike.</summary>
    private static (double A, double B) Interleaved(Action a, Action b, int runs)
    {
        var sa = new double[runs];
        var sb = new double[runs];
        // Five untimed rounds let both sides be compiled and fill their buffers first.
        for (int i = 0; i < 5; i++)
        {
            a();
            b();
        }
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            a();
            sa[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            b();
            sb[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(sa);
        Array.Sort(sb);
        // With 31 runs this is the middle value; with 300 it is the upper of the two middle ones.
        return (sa[runs / 2], sb[runs / 2]);
    }

    /// <summary>
    /// Calls the physics system's two fixed-step halves directly, in order, instead of stepping the
    /// world, so other frame work stays out of the figure.
    /// </summary>
    private static void StepEngine(PhysicsSystem system)
    {
        system.OnFixedStep(Step);
        system.OnAfterFixedStep();
    }

    /// <summary>
    /// A grid of 25 columns and 20 rows, 4 m apart, with 1 m boxes resting on the ground. For
    /// example, i = 27 is column 2, row 1, at (-42, 0.5, -36).
    /// </summary>
    private static Vector3 StaticPosition(int i) => new((i % 25) * 4f - 50f, 0.5f, (i / 25) * 4f - 40f);

    /// <summary>
    /// Offset by 2 m from the static grid on both axes, so each box drops into the gap between four
    /// static ones. Each row of ten starts 1.5 m higher than the last: i = 23 is at (-36, 6, -30).
    /// </summary>
    private static Vector3 DynamicPosition(int i) => new((i % 10) * 4f - 48f, 3f + (i / 10) * 1.5f, (i / 10) * 4f - 38f);

    private static PhysicsSystem BuildEngineScene()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
        for (int i = 0; i < StaticCount; i++)
        {
            var go = new GameObject("Static");
            go.Transform.Position = StaticPosition(i);
            // Left at the collider's default size, while the plain scene asks for 1 m; the two
            // scenes match only as long as that default is 1 m.
            go.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < DynamicCount; i++)
        {
            var go = new GameObject("Dynamic");
            go.Transform.Position = DynamicPosition(i);
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f));
            go.AddComponent<Rigidbody>();
        }
        // The objects above were made without naming a world, so the current one, opened by Run,
        // must be where they live.
        var system = PhysicsSystem.For(World.RequireCurrent());
        system.Jitter.AllowDeactivation = false;
        return system;
    }

    private static JWorld BuildPlainScene()
    {
        var world = new JWorld { AllowDeactivation = false };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < StaticCount; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            var p = StaticPosition(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.MotionType = MotionType.Static;
        }
        for (int i = 0; i < DynamicCount; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(0.8f));
            var p = DynamicPosition(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            // Sets the mass outright, so it does not follow from the box's volume of 0.512 cubic
            // metres. It comes after AddShape so that the inertia belongs to the box.
            body.SetMassInertia(1f);
        }
        return world;
    }

    private static (Vector3 Origin, Vector3 Direction)[] MakeRays()
    {
        // A fixed seed gives the same rays on every run, so hit counts can be compared between
        // runs.
        var random = new Random(7);
        var rays = new (Vector3, Vector3)[RayCount];
        for (int i = 0; i < RayCount; i++)
        {
            var origin = new Vector3(random.NextSingle() * 100f - 50f, 0.5f + random.NextSingle() * 4f, random.NextSingle() * 80f - 40f);
            float angle = random.NextSingle() * MathF.Tau;
            // After normalising, the ray drops about 0.196 m per metre. From the highest origin,
            // 4.5 m, it reaches the ground after some 23 m, within the 30 m limit used by both
            // casts, so no ray is a cheap miss into empty space.
            var direction = Vector3.Normalize(new Vector3(MathF.Cos(angle), -0.2f, MathF.Sin(angle)));
            rays[i] = (origin, direction);
        }
        return rays;
    }

    private static int CastEngine((Vector3 Origin, Vector3 Direction)[] rays)
    {
        int hits = 0;
        foreach (var (origin, direction) in rays)
        {
            if (Physics.Raycast(origin, direction, out _, 30f)) hits++;
        }
        return hits;
    }

    private static int CastPlain(JWorld world, (Vector3 Origin, Vector3 Direction)[] rays)
    {
        int hits = 0;
        foreach (var (origin, direction) in rays)
        {
            // The direction has length 1, so the limit of 30 is in metres, as on the engine's
            // side. The vector conversions count towards the plain time.
            if (world.DynamicTree.RayCast(new JVector(origin.X, origin.Y, origin.Z), new JVector(direction.X, direction.Y, direction.Z), 30f,
                    null, null, out _, out _, out _)) hits++;
        }
        return hits;
    }

    /// <summary>A 24 x 24 m shop floor with 30 shelves, rebuilt as the game does after placing furniture, and one path across it.</summary>
    private static void MeasureNavigationBuild()
    {
        var shop = new GameObject("Shop");
        // Well outside the 200 m ground and its boxes, so the shop's floor and shelves stand
        // alone.
        shop.Transform.Position = new Vector3(300, 0, 300);
        var floor = new GameObject("Floor", shop.Transform);
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(24, 1, 24));
        for (int i = 0; i < 30; i++)
        {
            var shelf = new GameObject("Shelf", shop.Transform);
            // Six columns and five rows. The 2.4 m shelves leave 1.2 m between neighbours in a
            // row, and the rows are 3.4 m apart, so a path has to weave between them.
            shelf.Transform.LocalPosition = new Vector3((i % 6) * 3.6f - 9f, 1f, (i / 6) * 4f - 8f);
            shelf.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.4f, 2f, 0.6f));
        }
        var surface = shop.AddComponent<NavSurface>(s => s.BuildOnStart = false);
        double build = Measure.MedianMilliseconds(surface.Build, warmup: 2, runs: 9);
        var corners = new List<Vector3>();
        // One metre inside two opposite corners of the floor, which spans 288 to 312, and clear of
        // the shelves.
        var from = new Vector3(289, 0, 289);
        var to = new Vector3(311, 0, 311);
        double path = Measure.MedianMilliseconds(() => surface.CalculatePath(from, to, corners), warmup: 5, runs: 51);
        Console.WriteLine($"navigation surface build ({surface.Width} x {surface.Depth} cells): {build:F2} ms; path across it: {path:F3} ms, {corners.Count} corners");
    }

    private static void MeasureCharacterMove(World world)
    {
        var start = new Vector3(-31f, 0f, -31f);
        var player = new GameObject("Player");
        player.Transform.Position = start;
        var controller = player.AddComponent<CharacterController>(c =>
        {
            c.Height = 1.8f;
            c.Radius = 0.4f;
            c.Center = new Vector3(0, 0.9f, 0);
        });
        const int moves = 20_000;
        // Walks a 20 m square through the field of boxes, so moves slide along boxes as well as cross open floor.
        Vector3[] legs = [new(0.05f, -0.03f, 0.012f), new(-0.012f, -0.03f, 0.05f), new(-0.05f, -0.03f, -0.012f), new(0.012f, -0.03f, -0.05f)];
        // Each leg lasts 400 moves, so 0.05 a move covers 20 m and i = 900 is on leg 2. The
        // sideways parts cancel over four legs, which closes the loop when nothing blocks it, and
        // the steady -0.03 keeps the player pressed to the ground. These first moves are not
        // timed.
        for (int i = 0; i < 1000; i++) controller.Move(legs[i / 400 % 4]);
        var samples = new double[7];
        int blocked = 0;
        for (int s = 0; s < samples.Length; s++)
        {
            // Each sample starts from the same place; otherwise the player would go on from
            // wherever the boxes had left it, and the samples would cover different routes.
            player.Transform.Position = start;
            long begin = Stopwatch.GetTimestamp();
            for (int i = 0; i < moves; i++)
            {
                // Sides is one bit of the flags, so a move that touches both the ground and a box
                // still counts.
                if ((controller.Move(legs[i / 400 % 4]) & CollisionFlags.Sides) != 0) blocked++;
            }
            // Milliseconds to microseconds per move: 30 ms for 20,000 moves is 1.5 us.
            samples[s] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds * 1000.0 / moves;
        }
        Array.Sort(samples);
        Console.WriteLine($"character controller Move: {samples[samples.Length / 2]:F2} us per move "
            + $"({blocked * 100 / (moves * samples.Length)} % touching a box, {(controller.IsGrounded ? "grounded" : "airborne")} at the end)");
        world.StepFrames(1);
    }
}
