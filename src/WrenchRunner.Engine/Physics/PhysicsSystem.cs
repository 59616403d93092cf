using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace WrenchRunner.Engine;

/// <summary>
/// The world's physics over Jitter2. Each fixed step (step 2 of the frame, 0.02 s) it hands moved
/// transforms to the simulation (teleports, kinematic bodies, moved static colliders), steps Jitter2
/// on the game thread, writes dynamic bodies back into their transforms, and then, in
/// <see cref="OnAfterFixedStep"/>, delivers collision-enter and trigger enter/stay/exit calls.
/// Queries (<see cref="Physics"/>) see colliders where they stood after the last fixed step or the
/// last <see cref="SyncTransforms"/>; a collider whose object is being destroyed is never reported.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    private readonly JWorld _jitter = new();
    private readonly Dictionary<IDynamicTreeProxy, Collider> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly OrderedSet<Collider> _colliders = new();
    private readonly OrderedSet<Rigidbody> _bodies = new();
    private readonly uint[] _layerCollisions = new uint[LayerMask.LayerCount];
    private readonly List<Collider> _rehost = new();

    public override SystemPhase Phase => SystemPhase.Simulation;

    public PhysicsSystem()
    {
        Array.Fill(_layerCollisions, uint.MaxValue);
        _jitter.NarrowPhaseFilter = new ContactFilter(this);
        _jitter.DynamicTree.Filter = BroadPhasePair;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
    }

    /// <summary>
    /// Which overlapping shapes the broad phase keeps as a pair for the narrow phase, which walks every kept
    /// pair each step: never two shapes of one body (as the default) nor two static bodies, which cannot
    /// touch. A parked vehicle's parts are static boxes that overlap one another, and a lot of them
    /// would otherwise leave tens of thousands of such pairs behind each time they appear.
    /// </summary>
    private static bool BroadPhasePair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB) return true;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        return bodyA != bodyB && (bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static);
    }

    /// <summary>The physics system of <paramref name="world"/>, created on first use.</summary>
    public static PhysicsSystem For(World world) => world.GetOrAddSystem<PhysicsSystem>();

    /// <summary>Acceleration of gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set => _jitter.Gravity = value.ToJ();
    }

    /// <summary>Whether queries asked with <see cref="TriggerQuery.Default"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal JWorld Jitter => _jitter;

    internal int ColliderCount => _colliders.Count;

    /// <summary>Jitter bodies made so far (a body of each rigid body, one of each static collider); for tests of churn.</summary>
    internal long BodiesCreated { get; private set; }

    /// <summary>Stops (or restores) contacts and trigger calls between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollisions[layerA] &= ~(1u << layerB);
            _layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollisions[layerA] |= 1u << layerB;
            _layerCollisions[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_layerCollisions[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
    }

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) => TryOwner(proxy, out var c) ? c : null;

    /// <summary>The collider a tree proxy belongs to: a static collider's own body carries it in its tag, bodies' shapes are looked up.</summary>
    private bool TryOwner(IDynamicTreeProxy proxy, out Collider collider)
    {
        if (proxy is RigidBodyShape { RigidBody.Tag: Collider own })
        {
            collider = own;
            return true;
        }
        return _owners.TryGetValue(proxy, out collider!);
    }

    // ---------------- colliders ----------------

    internal void AddCollider(Collider collider)
    {
        if (collider.System == this) return;
        collider.System = this;
        _colliders.Add(collider);
        Attach(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.System != this) return;
        Detach(collider);
        _colliders.Remove(collider);
        collider.System = null;
    }

    internal void RebuildShapesNow(Collider collider)
    {
        if (collider.System != this) return;
        Detach(collider);
        Attach(collider);
    }

    private void Attach(Collider collider)
    {
        collider.ShapeDirty = false;
        var host = FindHost(collider);
        var t = collider.Transform;
        var scale = t.LossyScale;
        Vector3 offset;
        Quaternion rotation;
        RigidBody body;
        if (host is not null)
        {
            body = host.Body!;
            (offset, rotation) = RelativePose(host.Transform, t);
            collider.OwnsBody = false;
        }
        else
        {
            body = _jitter.CreateRigidBody();
            BodiesCreated++;
            body.MotionType = collider.OwnBodyMotion;
            body.Tag = collider;
            body.AffectedByGravity = false;
            body.Position = t.Position.ToJ();
            body.Orientation = collider.OwnBodyRotation.ToJ();
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
            collider.OwnsBody = true;
        }
        collider.HostBody = body;
        collider.HostRigidbody = host;
        host?.HostedColliders.Add(collider);
        collider.BuiltScale = scale;
        collider.BuiltOffset = offset;
        collider.BuiltRotation = rotation;
        collider.SyncedVersion = t.Version;
        collider.Shapes.Clear();
        collider.CreateShapes(scale, offset, rotation, collider.Shapes);
        foreach (var shape in collider.Shapes) _owners[shape] = collider;
        if (collider.Shapes.Count > 0) body.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        // A new body starts awake, and a static one would stay so for the deactivation time (a second), its shapes refreshed in the broad phase every step.
        if (collider.OwnsBody && body.MotionType == MotionType.Static) body.SetActivationState(false);
        host?.UpdateMass();
        if (collider.IsMobile) _movers.Add(collider);
    }

    /// <param name="bodyLeaving">The host body is about to leave the simulation: its shapes need not be taken off it one by one.</param>
    private void Detach(Collider collider, bool bodyLeaving = false)
    {
        var body = collider.HostBody;
        if (collider.IsMobile) _movers.Remove(collider);
        foreach (var shape in collider.Shapes) _owners.Remove(shape);
        if (body is not null && !bodyLeaving)
        {
            if (collider.OwnsBody)
            {
                _jitter.Remove(body);
            }
            else if (body.IsValid && collider.Shapes.Count > 0)
            {
                body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
                collider.HostRigidbody?.UpdateMass();
            }
        }
        collider.Shapes.Clear();
        collider.HostRigidbody?.HostedColliders.Remove(collider);
        collider.HostBody = null;
        collider.HostRigidbody = null;
        collider.OwnsBody = false;
    }

    private static Rigidbody? FindHost(Collider collider)
    {
        if (!collider.CanJoinBody) return null;
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null && rb.System is not null) return rb;
        }
        return null;
    }

    private static (Vector3 Offset, Quaternion Rotation) RelativePose(Transform body, Transform collider)
    {
        if (body == collider) return (Vector3.Zero, Quaternion.Identity);
        var inverse = Quaternion.Inverse(body.Rotation);
        return (Vector3.Transform(collider.Position - body.Position, inverse), Quaternion.Normalize(inverse * collider.Rotation));
    }

    // ---------------- bodies ----------------

    internal RigidBody CreateBody(Rigidbody rb)
    {
        var body = _jitter.CreateRigidBody();
        BodiesCreated++;
        body.Tag = rb;
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        rb.SyncedVersion = rb.Transform.Version;
        rb.PreviousPose = rb.CurrentPose = (rb.Transform.Position, rb.Transform.Rotation);
        _bodies.Add(rb);
        return body;
    }

    /// <summary>Moves the registered colliders at and below the body's object onto it (those a nearer body does not own).</summary>
    internal void ClaimColliders(Rigidbody rb)
    {
        _rehost.Clear();
        rb.GameObject.GetComponentsInChildren(_rehost);
        foreach (var c in _rehost)
        {
            if (c.System != this || FindHost(c) != rb || c.HostRigidbody == rb) continue;
            Detach(c);
            Attach(c);
        }
        _rehost.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        _rehost.Clear();
        _rehost.AddRange(rb.HostedColliders.Items);
        foreach (var c in _rehost) Detach(c, bodyLeaving: true);
        _jitter.Remove(body);
        rb.Body = null;
        _bodies.Remove(rb);
        foreach (var c in _rehost)
        {
            // A collider leaving the world with the body's object would get a static body only to lose it a moment later.
            if (c.GameObject.IsDestroying) RemoveCollider(c);
            else Attach(c);
        }
        _rehost.Clear();
    }

    /// <summary>Places the body at its transform's pose now (teleport); velocities are kept.</summary>
    internal void SyncBodyFromTransform(Rigidbody rb, bool force)
    {
        var body = rb.Body;
        if (body is null) return;
        var t = rb.Transform;
        if (!force && t.Version == rb.SyncedVersion) return;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SyncedVersion = t.Version;
        // A teleport is not smoothed over.
        rb.PreviousPose = rb.CurrentPose = (t.Position, t.Rotation);
    }

    /// <summary>
    /// Hands every moved transform to the simulation now: static colliders, bodies (teleports) and
    /// colliders whose size or place on their body changed. The fixed step does this by itself.
    /// </summary>
    public void SyncTransforms()
    {
        var colliders = _colliders.Items;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.ShapeDirty)
            {
                RebuildShapesNow(c);
                continue;
            }
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            var scale = t.LossyScale;
            if (Vector3.DistanceSquared(scale, c.BuiltScale) > 1e-10f)
            {
                RebuildShapesNow(c);
                continue;
            }
            if (c.OwnsBody)
            {
                c.HostBody!.Position = t.Position.ToJ();
                c.HostBody.Orientation = c.OwnBodyRotation.ToJ();
            }
            else if (c.HostRigidbody is { } host && host.GameObject != c.GameObject)
            {
                var (offset, rotation) = RelativePose(host.Transform, t);
                if (Vector3.DistanceSquared(offset, c.BuiltOffset) > 1e-10f || MathUtil.Angle(rotation, c.BuiltRotation) > 0.01f) RebuildShapesNow(c);
            }
        }
        foreach (var rb in _bodies.Items) SyncBodyFromTransform(rb, force: false);
    }

    // ---------------- stepping ----------------

    protected internal override void OnFixedStep(float fixedDelta)
    {
        SyncTransforms();
        foreach (var rb in _bodies.Items)
        {
            rb.PrepareKinematicMove(fixedDelta);
            rb.VelocityBeforeStep = rb.Body!.Velocity.ToNumerics();
            rb.PreviousPose = (rb.Body.Position.ToNumerics(), rb.Body.Orientation.ToNumerics());
        }
        BeginContactRecording();
        _jitter.Step(fixedDelta, multiThread: false);
        foreach (var rb in _bodies.Items)
        {
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                rb.FinishKinematicMove();
                continue;
            }
            rb.CurrentPose = (body.Position.ToNumerics(), body.Orientation.ToNumerics());
            if (!body.IsActive) continue;
            rb.Transform.SetPositionAndRotation(rb.CurrentPose.Position, rb.CurrentPose.Rotation);
            rb.SyncedVersion = rb.Transform.Version;
        }
        // Child colliders of moved bodies changed version with their parents; their place on the body did not.
        foreach (var c in _colliders.Items)
        {
            if (!c.OwnsBody && c.HostRigidbody is not null && c.HostRigidbody.GameObject == c.GameObject) c.SyncedVersion = c.Transform.Version;
        }
    }

    /// <summary>Step 1: interpolated bodies go back to their true pose, so fixed-step code reads where they are.</summary>
    protected internal override void OnInput()
    {
        foreach (var rb in _bodies.Items)
        {
            if (!rb.Interpolates) continue;
            if (rb.Transform.Version != rb.SyncedVersion)
            {
                SyncBodyFromTransform(rb, force: true);
                continue;
            }
            rb.Transform.SetPositionAndRotation(rb.CurrentPose.Position, rb.CurrentPose.Rotation);
            rb.SyncedVersion = rb.Transform.Version;
        }
    }

    /// <summary>After the frame's fixed steps: interpolated bodies are placed between their last two poses.</summary>
    protected internal override void OnFixedStepsDone(float fraction)
    {
        foreach (var rb in _bodies.Items)
        {
            if (!rb.Interpolates || rb.Transform.Version != rb.SyncedVersion) continue;
            var (p0, r0) = rb.PreviousPose;
            var (p1, r1) = rb.CurrentPose;
            rb.Transform.SetPositionAndRotation(Vector3.Lerp(p0, p1, fraction), Quaternion.Slerp(r0, r1, fraction));
            rb.SyncedVersion = rb.Transform.Version;
        }
    }

    protected internal override void OnAfterFixedStep()
    {
        DeliverContacts();
        UpdateTriggers();
    }

    protected internal override void OnObjectDestroyed(GameObject gameObject)
    {
        EndPairsOf(gameObject);
    }

    protected internal override void OnShutdown()
    {
        _jitter.Dispose();
    }
}
