using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// The navigation of one world: its enabled surfaces, the search buffers every path search of the world
/// shares (sized to the largest grid, reused so a search allocates nothing), and the queue of agents
/// waiting to re-plan after a rebuild. Queued agents re-plan at step 2 of the frame, after the fixed
/// steps, at most <see cref="ReplansPerFrame"/> each frame in the order they asked, so a rebuild under a
/// crowd spreads its searches over the following frames. Game thread.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    private readonly List<NavSurface> _surfaces = new();
    private readonly Queue<NavAgent> _replans = new();

    public override SystemPhase Phase => SystemPhase.Simulation;

    /// <summary>After physics: agents read bodies where the frame's fixed steps left them.</summary>
    public override int Order => 1;

    /// <summary>The navigation of <paramref name="world"/>, created on first use.</summary>
    public static NavigationSystem For(World world) => world.GetOrAddSystem<NavigationSystem>();

    /// <summary>How many queued agents re-plan in one frame.</summary>
    public int ReplansPerFrame { get; set; } = 4;

    /// <summary>Agents waiting for their turn to re-plan.</summary>
    public int PendingReplans => _replans.Count;

    internal IReadOnlyList<NavSurface> Surfaces => _surfaces;

    internal SearchBuffers Buffers { get; } = new();

    internal void Add(NavSurface surface)
    {
        if (!_surfaces.Contains(surface)) _surfaces.Add(surface);
    }

    internal void Remove(NavSurface surface) => _surfaces.Remove(surface);

    internal void QueueReplan(NavAgent agent) => _replans.Enqueue(agent);

    /// <summary>The enabled, built surface under <paramref name="point"/>, preferring the one whose ground is nearest in height.</summary>
    public NavSurface? FindSurface(Vector3 point)
    {
        NavSurface? best = null;
        float bestDy = float.MaxValue;
        foreach (var s in _surfaces)
        {
            if (!s.IsBuilt || !s.Covers(point)) continue;
            if (!s.TryNearestCell(point, s.Cell * 3f, out int x, out int z)) continue;
            float dy = MathF.Abs(s.HeightAt(x, z) - point.Y);
            if (dy < bestDy)
            {
                bestDy = dy;
                best = s;
            }
        }
        return best;
    }

    protected internal override void OnFixedStepsDone(float fraction)
    {
        int budget = Math.Max(1, ReplansPerFrame);
        while (budget > 0 && _replans.TryDequeue(out var agent))
        {
            // An agent given a new destination, switched off or destroyed meanwhile has no turn to take.
            if (agent.TakeQueuedReplan()) budget--;
        }
    }

    /// <summary>
    /// Per-cell state of a grid search. A cell's cost and parent count only when its mark equals the
    /// current search's number, so a new search starts without clearing the arrays.
    /// </summary>
    internal sealed class SearchBuffers
    {
        public float[] Cost = [];
        public int[] Parent = [];
        public int[] Seen = [];
        public int[] Closed = [];
        public readonly PriorityQueue<int, float> Open = new();
        public readonly List<int> Cells = new();
        public readonly List<Vector3> Points = new();
        private int _search;

        /// <summary>Starts a search over <paramref name="cells"/> cells and returns its number.</summary>
        public int Begin(int cells)
        {
            if (Cost.Length < cells)
            {
                Cost = new float[cells];
                Parent = new int[cells];
                Seen = new int[cells];
                Closed = new int[cells];
                _search = 0;
            }
            if (_search == int.MaxValue)
            {
                Array.Clear(Seen);
                Array.Clear(Closed);
                _search = 0;
            }
            Open.Clear();
            Cells.Clear();
            Points.Clear();
            return ++_search;
        }
    }
}
