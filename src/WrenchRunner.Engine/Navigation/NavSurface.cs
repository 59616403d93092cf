using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// A walkable surface built from the solid colliders at and below its object: a grid of square cells
/// (<see cref="CellSize"/>, by default the agent radius) over their bounds, each cell walkable when the
/// ground under it is flat enough and an agent of <see cref="AgentRadius"/> and <see cref="AgentHeight"/>
/// fits there. <see cref="Build"/> runs synchronously on the game thread and sees colliders where they
/// are at that moment; agents on the surface re-plan their paths after a rebuild (spread over frames by
/// <see cref="NavigationSystem"/>). Dynamic bodies and character controllers are not part of the surface.
/// Colliders of a <see cref="NavObstacle"/> anywhere in the world block the cells they overlap without being
/// ground, and the obstacle rebuilds the surface when it has moved.
/// A rebuild allocates nothing beyond the grid itself when the grid changes size. Units: metres and degrees.
/// </summary>
public sealed class NavSurface : Component
{
    // The grid belongs to this surface's place in the world; a copy builds its own.
    [NotCloned] private readonly List<Collider> _sources = new();
    [NotCloned] private readonly HashSet<Collider> _sourceSet = new(ReferenceEqualityComparer.Instance);
    [NotCloned] private readonly Collider?[] _overlaps = new Collider?[64];
    [NotCloned] private readonly List<Collider> _found = new();
    [NotCloned] private bool[] _walkable = Array.Empty<bool>();
    [NotCloned] private float[] _heights = Array.Empty<float>();
    [NotCloned] private Vector2 _origin;
    [NotCloned] private float _cell;
    [NotCloned] private float _topY;
    [NotCloned] private Bounds _gridBounds;

    public float AgentRadius { get; set; } = 0.3f;

    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest height difference between neighbouring cells an agent walks over.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Grid spacing; zero uses <see cref="AgentRadius"/>.</summary>
    public float CellSize { get; set; }

    /// <summary>Layers whose colliders make up the surface.</summary>
    public LayerMask Layers { get; set; } = LayerMask.All;

    /// <summary>Build when the component starts.</summary>
    public bool BuildOnStart { get; set; } = true;

    /// <summary>Increases with every build; agents compare it to know when to re-plan.</summary>
    [field: NotCloned]
    public int Version { get; private set; }

    [field: NotCloned]
    public int Width { get; private set; }

    [field: NotCloned]
    public int Depth { get; private set; }

    public bool IsBuilt => Width > 0;

    /// <summary>Number of walkable cells (for diagnostics and tests).</summary>
    public int WalkableCellCount => _walkable.Count(w => w);

    internal float Cell => _cell;

    /// <summary>The space the last build looked at: the sources' bounds and an agent's height above them.</summary>
    internal Bounds GridBounds => _gridBounds;

    protected internal override void OnEnabled() => NavigationSystem.For(World).Add(this);

    protected internal override void OnDisabled() => World.GetSystem<NavigationSystem>()?.Remove(this);

    protected internal override void OnStart()
    {
        if (BuildOnStart && !IsBuilt) Build();
    }

    /// <summary>Rebuilds the grid now from the colliders below this object.</summary>
    public void Build()
    {
        var physics = PhysicsSystem.For(World);
        physics.SyncTransforms();
        CollectSources();
        Version++;
        if (_sources.Count == 0)
        {
            Width = Depth = 0;
            _walkable = Array.Empty<bool>();
            _heights = Array.Empty<float>();
            return;
        }
        var bounds = _sources[0].Bounds;
        foreach (var c in _sources) bounds.Encapsulate(c.Bounds);
        _cell = CellSize > 0f ? CellSize : MathF.Max(AgentRadius, 0.05f);
        var min = bounds.Min;
        var max = bounds.Max;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / _cell));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / _cell));
        _origin = new Vector2(min.X, min.Z);
        _topY = max.Y + 0.5f;
        _gridBounds = Bounds.FromMinMax(min, max + new Vector3(0f, AgentHeight + StepHeight, 0f));
        float rayLength = max.Y - min.Y + 1f;
        if (_walkable.Length == Width * Depth)
        {
            Array.Clear(_walkable);
            Array.Clear(_heights);
        }
        else
        {
            _walkable = new bool[Width * Depth];
            _heights = new float[Width * Depth];
        }
        float minNormalY = MathF.Cos(Math.Clamp(MaxSlope, 0f, 90f) * MathUtil.Deg2Rad);
        float clearance = MathF.Max(AgentHeight - StepHeight, 0.1f);
        var half = new Vector3(AgentRadius, clearance * 0.5f, AgentRadius);
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                var centre = CellCentre(x, z);
                if (!GroundAt(physics, new Vector3(centre.X, _topY, centre.Y), rayLength, out float height, out float normalY) || normalY < minNormalY) continue;
                _heights[i] = height;
                var box = new Vector3(centre.X, height + StepHeight + clearance * 0.5f, centre.Y);
                _walkable[i] = !Blocked(physics, box, half);
            }
        }
    }

    private void CollectSources()
    {
        _sources.Clear();
        _sourceSet.Clear();
        _found.Clear();
        GameObject.GetComponentsInChildren(_found);
        foreach (var c in _found)
        {
            if (c.IsTrigger || !c.IsLive || c is CharacterController || !Layers.Contains(c.Layer)) continue;
            if (c.AttachedRigidbody is { IsKinematic: false }) continue;
            _sources.Add(c);
            _sourceSet.Add(c);
        }
        _found.Clear();
    }

    private bool GroundAt(PhysicsSystem physics, Vector3 from, float length, out float height, out float normalY)
    {
        if (physics.RaycastAmong(from, -Vector3.UnitY, length, _sourceSet, out var hit))
        {
            height = hit.Point.Y;
            normalY = hit.Normal.Y;
            return true;
        }
        height = 0f;
        normalY = 0f;
        return false;
    }

    private bool Blocked(PhysicsSystem physics, Vector3 centre, Vector3 half)
    {
        int count = physics.OverlapBox(centre, half, Quaternion.Identity, _overlaps, LayerMask.All, TriggerQuery.Ignore);
        for (int i = 0; i < count; i++)
        {
            var c = _overlaps[i]!;
            if (_sourceSet.Contains(c) || NavObstacle.Blocks(c)) return true;
        }
        return false;
    }

    internal Vector2 CellCentre(int x, int z) => _origin + new Vector2((x + 0.5f) * _cell, (z + 0.5f) * _cell);

    internal bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    internal float HeightAt(int x, int z) => _heights[z * Width + x];

    internal (int X, int Z) CellOf(Vector3 point) =>
        ((int)MathF.Floor((point.X - _origin.X) / _cell), (int)MathF.Floor((point.Z - _origin.Y) / _cell));

    /// <summary>True when the point lies over the grid (ignoring height).</summary>
    public bool Covers(Vector3 point)
    {
        if (!IsBuilt) return false;
        var (x, z) = CellOf(point);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>, on the ground.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 result)
    {
        result = point;
        if (!TryNearestCell(point, maxDistance, out int x, out int z)) return false;
        var c = CellCentre(x, z);
        var (px, pz) = CellOf(point);
        // Inside the nearest walkable cell itself, keep the exact point.
        result = px == x && pz == z ? new Vector3(point.X, HeightAt(x, z), point.Z) : new Vector3(c.X, HeightAt(x, z), c.Y);
        return true;
    }

    internal bool TryNearestCell(Vector3 point, float maxDistance, out int bestX, out int bestZ)
    {
        bestX = bestZ = -1;
        if (!IsBuilt) return false;
        var (cx, cz) = CellOf(point);
        int reach = (int)MathF.Ceiling(maxDistance / _cell) + 1;
        float best = float.MaxValue;
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
        {
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                if (!_walkable[z * Width + x]) continue;
                var c = CellCentre(x, z);
                float dx = c.X - point.X, dz = c.Y - point.Z, dy = (HeightAt(x, z) - point.Y) * 2f;
                float d = dx * dx + dz * dz + dy * dy;
                if (d < best)
                {
                    best = d;
                    bestX = x;
                    bestZ = z;
                }
            }
        }
        return bestX >= 0 && MathF.Sqrt(best) <= maxDistance + _cell;
    }

    /// <summary>
    /// A smoothed path over the surface from <paramref name="from"/> to <paramref name="to"/> (both moved to the
    /// nearest walkable point), written as corner points into <paramref name="corners"/>. False when no path exists.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => NavPathfinder.FindPath(this, from, to, corners);

    /// <summary>
    /// As <see cref="CalculatePath(Vector3, Vector3, List{Vector3})"/>, but a destination that cannot be reached
    /// gives the path to the reachable point nearest it (<paramref name="partial"/> true) instead of none.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, out bool partial) => NavPathfinder.FindPath(this, from, to, corners, true, out partial);

    /// <summary>The enabled, built surface of <paramref name="world"/> under <paramref name="point"/>, preferring one whose ground is nearest in height.</summary>
    public static NavSurface? Find(World world, Vector3 point) => world.GetSystem<NavigationSystem>()?.FindSurface(point);
}
