using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Walks its object over a <see cref="NavSurface"/> towards <see cref="Destination"/>. Paths are planned
/// synchronously when the destination is set. After the surface is rebuilt (or switched off) the agent
/// queues for a new plan with its world's <see cref="NavigationSystem"/>, which hands out a few turns
/// per frame; until its turn it is <see cref="PathPending"/> and goes on along the old path. The agent moves in its per-frame call (step 4) at <see cref="Speed"/>
/// metres per second, turns towards where it walks at <see cref="AngularSpeed"/> degrees per second,
/// and stops <see cref="StoppingDistance"/> short of the destination. The object's transform is the
/// agent's position (at its feet).
/// </summary>
public sealed class NavAgent : Component
{
    // A copy starts without a path.
    [NotCloned] private readonly List<Vector3> _corners = new();
    [NotCloned] private int _nextCorner;
    [NotCloned] private NavSurface? _surface;
    [NotCloned] private int _surfaceVersion;
    [NotCloned] private bool _hasDestination;
    [NotCloned] private bool _replanQueued;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Distance in metres from the destination at which the agent stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Whether the agent turns its object towards where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A stopped agent keeps its path and destination and goes on when set back to false.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The destination as set (moved onto the surface when a path was found).</summary>
    public Vector3 Destination { get; private set; }

    public bool HasPath => _hasDestination && _corners.Count > 0;

    /// <summary>True while the agent waits for its turn to re-plan after its surface changed.</summary>
    public bool PathPending => _replanQueued;

    /// <summary>True when the last plan could not reach the destination (no surface or no path); such an agent stands still and has not arrived.</summary>
    public bool PathFailed { get; private set; }

    /// <summary>
    /// With this set, a destination that cannot be reached (a closed door in the way) is walked to as near as
    /// the surface allows instead of failing: the path is <see cref="PathPartial"/>, the agent waits at its end,
    /// has not arrived, and plans again for the real destination after each rebuild of its surface.
    /// </summary>
    public bool AcceptsPartialPath { get; set; }

    /// <summary>True when the current path ends short of the destination, at the reachable point nearest it.</summary>
    public bool PathPartial { get; private set; }

    /// <summary>The corners of the current path, the agent's start first.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>The velocity of the last frame's walk, in metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Length in metres of the path left to walk; zero without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var position = Transform.Position;
            float total = 0f;
            var from = position;
            for (int i = _nextCorner; i < _corners.Count; i++)
            {
                total += Vector3.Distance(from, _corners[i]);
                from = _corners[i];
            }
            return total;
        }
    }

    /// <summary>
    /// True once the agent is within <see cref="StoppingDistance"/> of its destination, or has none to go
    /// to; never while its path failed. While a new plan is pending it is measured along the old path, so
    /// an agent standing at its destination stays arrived through a rebuild.
    /// </summary>
    public bool HasArrived => !PathFailed && !PathPartial && (!HasPath || RemainingDistance <= StoppingDistance + 1e-3f);

    /// <summary>Plans a path from where the agent stands. False (and <see cref="PathFailed"/>) when none exists.</summary>
    public bool SetDestination(Vector3 destination)
    {
        Destination = destination;
        _hasDestination = true;
        _replanQueued = false;
        return Replan();
    }

    /// <summary>Forgets the destination and path.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _replanQueued = false;
        PathFailed = false;
        PathPartial = false;
        _corners.Clear();
        _nextCorner = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>Teleports the agent onto the surface at <paramref name="position"/>; the path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var surface = NavSurface.Find(World, position);
        if (surface is not null && surface.SamplePosition(position, 2f, out var onSurface)) position = onSurface;
        Transform.Position = position;
        return surface is not null;
    }

    /// <summary>The agent's turn from the queue: re-plans when it still waits for one; false when it no longer did.</summary>
    internal bool TakeQueuedReplan()
    {
        if (!_replanQueued) return false;
        _replanQueued = false;
        if (!IsActiveAndEnabled || !_hasDestination) return false;
        Replan();
        return true;
    }

    private bool Replan()
    {
        _corners.Clear();
        _nextCorner = 0;
        var position = Transform.Position;
        _surface = NavSurface.Find(World, position) ?? NavSurface.Find(World, Destination);
        bool partial = false;
        // A failed plan is tried again only when its surface changes, not every frame.
        if (_surface is not null) _surfaceVersion = _surface.Version;
        bool planned = _surface is not null && (AcceptsPartialPath
            ? _surface.CalculatePath(position, Destination, _corners, out partial)
            : _surface.CalculatePath(position, Destination, _corners));
        if (!planned)
        {
            _corners.Clear();
            PathFailed = true;
            PathPartial = false;
            Log.Warning($"Agent '{GameObject.Name}' found no path to {Destination}.");
            return false;
        }
        PathFailed = false;
        PathPartial = partial;
        // A partial path keeps the destination asked for, so the next plan aims for it again.
        if (!partial) Destination = _corners[^1];
        _nextCorner = 1;
        return true;
    }

    // A switched-off agent leaves the queue; it queues again on its first frame back if the surface changed.
    protected internal override void OnDisabled() => _replanQueued = false;

    protected internal override void OnUpdate()
    {
        Velocity = Vector3.Zero;
        if (!_hasDestination) return;
        if (!_replanQueued && _surface is not null && (_surface.Version != _surfaceVersion || !_surface.IsActiveAndEnabled))
        {
            _replanQueued = true;
            NavigationSystem.For(World).QueueReplan(this);
        }
        if (IsStopped || _corners.Count == 0) return;
        float dt = World.Clock.DeltaTime;
        float budget = Speed * dt;
        float remaining = RemainingDistance;
        if (remaining <= StoppingDistance) return;
        budget = MathF.Min(budget, remaining - StoppingDistance);
        var position = Transform.Position;
        var start = position;
        while (budget > 1e-6f && _nextCorner < _corners.Count)
        {
            var corner = _corners[_nextCorner];
            float d = Vector3.Distance(position, corner);
            if (d <= budget)
            {
                position = corner;
                budget -= d;
                _nextCorner++;
            }
            else
            {
                position += (corner - position) / d * budget;
                budget = 0f;
            }
        }
        Transform.Position = position;
        var moved = position - start;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        var flat = new Vector3(moved.X, 0f, moved.Z);
        if (UpdateRotation && flat.LengthSquared() > 1e-10f)
        {
            var target = MathUtil.LookRotation(flat, Vector3.UnitY);
            float angle = MathUtil.Angle(Transform.Rotation, target);
            float step = AngularSpeed * dt;
            Transform.Rotation = angle <= step ? target : Quaternion.Slerp(Transform.Rotation, target, step / angle);
        }
    }
}
