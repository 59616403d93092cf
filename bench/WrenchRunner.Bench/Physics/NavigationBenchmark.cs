/*
 * Measures the navigation surface in three stages that share one world and one surface. Run lays
 * out the yard and times rebuilds first, because the ray pass, the path searches and the plain A*
 * all read the grid that a build leaves behind. It then times one corner-to-corner path against
 * PlainGridSearch, which works on the same walkable cells. MeasureAgents comes last, since it adds
 * walkers to the world and rebuilds the surface while they move.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.LinearMath;
using WrenchRunner.Engine;

namespace WrenchRunner.Bench;

/// <summary>
/// Navigation on a 120 x 120 m yard with 144 crates at agent-radius cells (400 x 400): a rebuild and a
/// path across the yard with the bytes each allocates, next to plain Jitter2 ray casts (one per cell,
/// the least a rebuild must do) and a plain grid A* with its arrays made once; then 30 agents walking
/// between corners of the yard, with a rebuild every two seconds, as cost per agent per frame and the
/// slowest frame after a rebuild.
/// </summary>
internal static class NavigationBenchmark
{
    /// <summary>
    /// Metres. Divided into 400 cells a side, this gives cells of 0.3 m.
    /// </summary>
    private const float Side = 120f;
    private const int Agents = 30;

    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 1 });
            var surface = Yard();
            var physics = PhysicsSystem.For(world);
            // BuildOnStart is off, so these calls are what first fill the grid; Width and Depth
            // are read only after them.
            double build = Measure.MedianMilliseconds(surface.Build, warmup: 1, runs: 5);
            long buildBytes = Bytes(surface.Build);
            double rays = Measure.MedianMilliseconds(() => PlainRays(physics, surface), warmup: 1, runs: 5);
            Console.WriteLine($"navigation rebuild, {surface.Width} x {surface.Depth} cells: {build:F1} ms, {buildBytes / 1024.0 / 1024.0:F2} MB allocated; "
                + $"plain ray casts, one per cell: {rays:F1} ms");

            var corners = new List<Vector3>();
            var from = new Vector3(-58f, 0f, -58f);
            var to = new Vector3(58f, 0f, 58f);
            double path = Measure.MedianMilliseconds(() => surface.CalculatePath(from, to, corners), warmup: 3, runs: 21);
            long pathBytes = Bytes(() => surface.CalculatePath(from, to, corners));
            // Has to follow a build, because its arrays take their length from the surface's size
            // at this moment.
            var plain = new PlainGridSearch(surface);
            double plainPath = Measure.MedianMilliseconds(() => plain.Search(from, to), warmup: 3, runs: 21);
            Console.WriteLine($"path across the yard ({corners.Count} corners): {path:F2} ms, {pathBytes / 1024.0:F1} KB allocated; plain grid A*: {plainPath:F2} ms");

            MeasureAgents(world, surface);
        }
        finally
        {
            // The world is a using variable inside the outer try, so it is disposed before this
            // runs. An IOException here is swallowed, so a folder that is still in use does not
            // end the benchmark.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Takes the difference of this thread's allocation counter around one call. Memory allocated
    /// on other threads is not counted, nor is the delegate itself, which the caller has made
    /// before the first reading.
    /// </summary>
    private static long Bytes(Action body)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        body();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static NavSurface Yard()
    {
        var yard = new GameObject("Yard");
        var floor = new GameObject("Floor", yard.Transform);
        // One metre thick and centred at -0.5, so the walking surface is at height 0.
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(Side, 1, Side));
        for (int i = 0; i < 144; i++)
        {
            var crate = new GameObject("Crate", yard.Transform);
            // Twelve columns and twelve rows 9.5 m apart, with odd columns shifted 3 m along z so
            // that the gaps do not line up. For example, i = 13 is column 1, row 1, at x = -42.5
            // and z = -39.5. The crates stand on the floor with their tops at 1.5 m, and leave the
            // path's end points at ±58 clear.
            crate.Transform.LocalPosition = new Vector3((i % 12) * 9.5f - 52f, 0.75f, (i / 12) * 9.5f - 52f + (i % 2) * 3f);
            crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 1.5f, 1.2f));
        }
        return yard.AddComponent<NavSurface>(s => s.BuildOnStart = false);
    }

    private static int PlainRays(PhysicsSystem physics, NavSurface surface)
    {
        int hits = 0;
        var down = new JVector(0, -1, 0);
        for (int z = 0; z < surface.Depth; z++)
        {
            for (int x = 0; x < surface.Width; x++)
            {
                var c = surface.CellCentre(x, z);
                // The ray starts 1 m above the crate tops and ends at -1.5, below the floor, so it
                // can meet either. The cell centre is two-dimensional: its Y is the world's z.
                if (physics.Jitter.DynamicTree.RayCast(new JVector(c.X, 2.5f, c.Y), down, 4f, null, null, out _, out _, out _)) hits++;
            }
        }
        return hits;
    }

    private static void MeasureAgents(World world, NavSurface surface)
    {
        var agents = new List<NavAgent>();
        var random = new Random(3);
        // Points lie within 55 m of the centre on each axis, 5 m short of the yard's edge. The
        // calls share one seeded generator, so adding or reordering calls changes the route of
        // each later walker.
        Vector3 RandomPoint() => new(random.NextSingle() * 110f - 55f, 0f, random.NextSingle() * 110f - 55f);
        for (int i = 0; i < Agents; i++)
        {
            var go = new GameObject("Walker");
            go.Transform.Position = RandomPoint();
            var agent = go.AddComponent<NavAgent>(a => a.Speed = 3f);
            agent.Warp(go.Transform.Position);
            agent.SetDestination(RandomPoint());
            agents.Add(agent);
        }
        world.StepFrames(10);
        const int frames = 600;
        var samples = new double[frames];
        double worstAfterRebuild = 0;
        long bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            foreach (var agent in agents)
            {
                // New goals are set before the clock starts, so only the work done inside
                // StepFrames is charged to the frame.
                if (agent.HasArrived || agent.PathFailed) agent.SetDestination(RandomPoint());
            }
            // True at frames 60, 180, 300, 420 and 540. The build itself stays outside the timing;
            // what is measured is the frame that follows it.
            bool rebuild = f % 120 == 60;
            if (rebuild) surface.Build();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            world.StepFrames(1);
            samples[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (rebuild) worstAfterRebuild = Math.Max(worstAfterRebuild, samples[f]);
        }
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        double mean = samples.Average();
        // Milliseconds times 1000 over the agents: a mean frame of 0.6 ms gives 20 us per agent.
        Console.WriteLine($"{Agents} agents walking, rebuild every 2 s: {mean * 1000 / Agents:F1} us per agent per frame on average "
            + $"(median frame {sorted[frames / 2] * 1000 / Agents:F1} us per agent), slowest frame after a rebuild {worstAfterRebuild:F2} ms, "
            + $"{bytes / frames} bytes a frame");
    }

    /// <summary>Textbook A* over the surface's walkable cells (8 neighbours, no corner cutting), arrays made once.</summary>
    private sealed class PlainGridSearch(NavSurface surface)
    {
        private readonly float[] _cost = new float[surface.Width * surface.Depth];
        private readonly bool[] _closed = new bool[surface.Width * surface.Depth];
        private readonly PriorityQueue<int, float> _open = new();

        /// <summary>
        /// Returns whether the goal can be reached; the route itself is not recorded. Resetting the
        /// arrays is part of every search, so its cost is in the timing.
        /// </summary>
        public bool Search(Vector3 from, Vector3 to)
        {
            int w = surface.Width;
            Array.Fill(_cost, float.MaxValue);
            Array.Clear(_closed);
            _open.Clear();
            var (sx, sz) = surface.CellOf(from);
            var (gx, gz) = surface.CellOf(to);
            // Cells are numbered row by row: with w = 400, cell (5, 2) is 805, and 805 % 400 and
            // 805 / 400 give 5 and 2 back.
            int start = sz * w + sx, goal = gz * w + gx;
            _cost[start] = 0f;
            _open.Enqueue(start, 0f);
            while (_open.TryDequeue(out int current, out _))
            {
                // The queue cannot lower a priority, so a cell is queued again when a cheaper way
                // to it turns up. The cheapest entry comes out first and the later ones are
                // dropped here.
                if (_closed[current]) continue;
                _closed[current] = true;
                if (current == goal) return true;
                int cx = current % w, cz = current / w;
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if ((dx | dz) == 0) continue;
                        int nx = cx + dx, nz = cz + dz;
                        // At the grid's edge nx or nz can be -1 or one past the end. The search
                        // relies on IsWalkable refusing those before they are turned into an
                        // index.
                        if (!surface.IsWalkable(nx, nz)) continue;
                        // A diagonal step needs both straight neighbours free, or the path would
                        // cut through the corner of a crate.
                        if (dx != 0 && dz != 0 && (!surface.IsWalkable(cx + dx, cz) || !surface.IsWalkable(cx, cz + dz))) continue;
                        int next = nz * w + nx;
                        float c = _cost[current] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                        if (_closed[next] || c >= _cost[next]) continue;
                        _cost[next] = c;
                        int hx = Math.Abs(nx - gx), hz = Math.Abs(nz - gz);
                        // Adds the shortest distance on an empty grid: for 5 cells across and 2
                        // along, 5 + 0.414 × 2 = 5.83, which is 3 straight and 2 diagonal steps.
                        // It never exceeds the true remaining cost, so the first time the goal is
                        // dequeued its cost is the lowest.
                        _open.Enqueue(next, c + Math.Max(hx, hz) + 0.41421356f * Math.Min(hx, hz));
                    }
                }
            }
            return false;
        }
    }
}
