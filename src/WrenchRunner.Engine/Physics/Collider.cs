using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace WrenchRunner.Engine;

/// <summary>
/// A solid or trigger volume of its object, on the object's layer. A collider under an enabled
/// <see cref="Rigidbody"/> (on the same object or a parent) moves with that body; otherwise it is
/// static. A collider takes part in physics while it is enabled and its object is active; from the
/// moment its object is destroyed it is out of every query. Sizes are in the object's local units
/// and follow its scale.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps (<see cref="ITriggerHandler"/>) and never blocks anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Offset of the volume from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => HostRigidbody;

    /// <summary>The world-space box around the volume (from the physics shapes while registered).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0) return new Bounds(Transform.TransformPoint(_center), Vector3.Zero);
            var b = Shapes[0].WorldBoundingBox.ToBounds();
            for (int i = 1; i < Shapes.Count; i++) b.Encapsulate(Shapes[i].WorldBoundingBox.ToBounds());
            return b;
        }
    }

    [field: NotCloned]
    internal PhysicsSystem? System { get; set; }

    /// <summary>The Jitter body that carries the shapes: the rigid body's, or one of the collider's own.</summary>
    [field: NotCloned]
    internal RigidBody? HostBody { get; set; }

    [field: NotCloned]
    internal Rigidbody? HostRigidbody { get; set; }

    [field: NotCloned]
    internal bool OwnsBody { get; set; }

    [field: NotCloned]
    internal List<RigidBodyShape> Shapes { get; } = new();

    [field: NotCloned]
    internal bool ShapeDirty { get; set; }

    [field: NotCloned]
    internal int SyncedVersion { get; set; } = -1;

    [field: NotCloned]
    internal Vector3 BuiltScale { get; set; }

    [field: NotCloned]
    internal Vector3 BuiltOffset { get; set; }

    [field: NotCloned]
    internal Quaternion BuiltRotation { get; set; } = Quaternion.Identity;

    /// <summary>Moves on its own (a body or a character controller): pairs of two static colliders raise no trigger calls.</summary>
    internal virtual bool IsMobile => HostRigidbody is not null;

    /// <summary>How a body of the collider's own moves (static unless the collider moves itself).</summary>
    internal virtual MotionType OwnBodyMotion => MotionType.Static;

    /// <summary>The rotation of a body of the collider's own: the object's, unless the volume stays upright.</summary>
    internal virtual Quaternion OwnBodyRotation => Transform.Rotation;

    /// <summary>False for colliders that never ride on a parent's rigid body.</summary>
    internal virtual bool CanJoinBody => true;

    /// <summary>True while the collider can be hit by queries and contacts.</summary>
    internal bool IsLive => System is not null && !GameObject.IsDestroying && IsActiveAndEnabled;

    internal long PairId { get; } = Interlocked.Increment(ref s_nextPairId);

    private static long s_nextPairId;

    /// <summary>
    /// Builds the Jitter shapes of this volume placed in the host body's frame: the collider frame sits at
    /// <paramref name="offset"/> with <paramref name="rotation"/> inside the body, and its local units are
    /// multiplied by <paramref name="scale"/>.
    /// </summary>
    internal abstract void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> shapes);

    protected internal override void OnEnabled() => PhysicsSystem.For(World).AddCollider(this);

    protected internal override void OnDisabled() => System?.RemoveCollider(this);

    /// <summary>Asks for the shapes to be rebuilt before the next query or step (size, centre or trigger flag changed).</summary>
    protected void MarkShapeDirty()
    {
        if (System is null) return;
        ShapeDirty = true;
        System.RebuildShapesNow(this);
    }

    /// <summary>Wraps a primitive placed at the origin of the collider frame into the host body's frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 localCenter, Vector3 offset, Quaternion rotation)
    {
        var translation = offset + Vector3.Transform(localCenter, rotation);
        bool rotated = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (!rotated && translation.LengthSquared() < 1e-12f) return shape;
        var matrix = JMatrix.CreateFromQuaternion(rotation.ToJ());
        return new TransformedShape(shape, translation.ToJ(), matrix);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
