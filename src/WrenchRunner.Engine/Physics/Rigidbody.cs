using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace WrenchRunner.Engine;

/// <summary>
/// Makes its object a simulated body. A dynamic body is moved by the simulation, which writes its pose
/// into the transform after every fixed step; setting the transform (or <see cref="Position"/>) teleports it
/// and the simulation sees the new pose at the next step. A kinematic body follows its transform (or
/// <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed. Colliders on this object
/// and below it (unless a nearer body claims them) move with it. Units: kilograms, metres, seconds;
/// angular velocity in radians per second. All members are for the game thread.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private RigidbodyConstraints _constraints;
    [NotCloned] private Vector3? _moveTarget;
    [NotCloned] private Quaternion? _rotateTarget;

    [field: NotCloned]
    internal RigidBody? Body { get; set; }

    /// <summary>The registered colliders whose shapes ride on this body.</summary>
    [field: NotCloned]
    internal OrderedSet<Collider> HostedColliders { get; } = new();

    [field: NotCloned]
    internal PhysicsSystem? System { get; private set; }

    /// <summary>The transform version the body last agreed with; any other version is a teleport.</summary>
    [field: NotCloned]
    internal int SyncedVersion { get; set; } = -1;

    /// <summary>Smooths the transform between fixed steps (for bodies the camera follows).</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    internal bool Interpolates => Interpolation == RigidbodyInterpolation.Interpolate && !_isKinematic && Body is not null;

    /// <summary>The body's pose before and after the last fixed step, between which the transform is placed.</summary>
    [field: NotCloned]
    internal (Vector3 Position, Quaternion Rotation) PreviousPose { get; set; }

    [field: NotCloned]
    internal (Vector3 Position, Quaternion Rotation) CurrentPose { get; set; }

    /// <summary>The velocity at the start of the last fixed step, for impact speeds.</summary>
    internal Vector3 VelocityBeforeStep { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Kinematic bodies follow their transform; switching back to dynamic lets the simulation move it again.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            System!.SyncBodyFromTransform(this, force: true);
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
            }
            UpdateMass();
            Body.SetActivationState(true);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second: velocity is divided by (1 + drag * dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>World velocity in metres per second. Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToNumerics() ?? _velocity;
        set
        {
            _velocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.Velocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToNumerics() ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && !_isKinematic)
            {
                Body.AngularVelocity = value.ToJ();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position; setting it teleports body and transform at once.</summary>
    public Vector3 Position
    {
        get => Body?.Position.ToNumerics() ?? Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body is not null) System!.SyncBodyFromTransform(this, force: true);
        }
    }

    public Quaternion Rotation
    {
        get => Body?.Orientation.ToNumerics() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null) System!.SyncBodyFromTransform(this, force: true);
        }
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>A point of the body's frame in world space (the body's origin is its object's origin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var r = worldPoint - Position;
        return Velocity + Vector3.Cross(AngularVelocity, r);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic) return;
        var (value, immediate) = Scale(force, mode);
        if (immediate) Body.ApplyImpulse(value);
        else Body.AddForce(value);
    }

    /// <summary>A force (or impulse) applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic) return;
        var (value, immediate) = Scale(force, mode);
        var point = worldPoint.ToJ();
        if (immediate) Body.ApplyImpulse(value, point);
        else Body.AddForce(value, point);
    }

    /// <summary>The force or impulse in newtons (newton seconds) a mode's vector stands for, and whether it acts at once.</summary>
    private (JVector Value, bool Immediate) Scale(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Acceleration => ((v * _mass).ToJ(), false),
        ForceMode.Impulse => (v.ToJ(), true),
        ForceMode.VelocityChange => ((v * _mass).ToJ(), true),
        _ => (v.ToJ(), false),
    };

    /// <summary>A torque in newton metres about world axes, applied over the next fixed step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Body is null || _isKinematic) return;
        Body.Torque += torque.ToJ();
        Body.SetActivationState(true);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> over the next fixed step, pushing what is in the way. A dynamic body is teleported.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || Body is null)
        {
            Position = position;
            return;
        }
        _moveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || Body is null)
        {
            Rotation = rotation;
            return;
        }
        _rotateTarget = Quaternion.Normalize(rotation);
    }

    protected internal override void OnEnabled()
    {
        System = PhysicsSystem.For(World);
        var body = System.CreateBody(this);
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints);
        Body = body;
        ApplyDamping();
        System.ClaimColliders(this);
        UpdateMass();
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    protected internal override void OnDisabled()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity.ToNumerics();
        }
        System?.RemoveBody(this);
        System = null;
        _moveTarget = null;
        _rotateTarget = null;
    }

    internal void UpdateMass()
    {
        if (Body is null) return;
        Body.SetMassInertia(_mass);
    }

    /// <summary>Before a step: turns pending kinematic moves into velocities that reach the targets in <paramref name="dt"/>.</summary>
    internal void PrepareKinematicMove(float dt)
    {
        if (Body is null || !_isKinematic) return;
        if (_moveTarget is Vector3 target)
        {
            Body.Velocity = ((target - Body.Position.ToNumerics()) / dt).ToJ();
        }
        else
        {
            Body.Velocity = JVector.Zero;
        }
        if (_rotateTarget is Quaternion targetRotation)
        {
            var current = Body.Orientation.ToNumerics();
            var delta = targetRotation * Quaternion.Inverse(current);
            if (delta.W < 0) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            Body.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
        }
        else
        {
            Body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>After a step: lands a kinematic move exactly on its target and hands the pose to the transform.</summary>
    internal void FinishKinematicMove()
    {
        if (Body is null || !_isKinematic) return;
        if (_moveTarget is null && _rotateTarget is null) return;
        if (_moveTarget is Vector3 target) Body.Position = target.ToJ();
        if (_rotateTarget is Quaternion rotation) Body.Orientation = rotation.ToJ();
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        _moveTarget = null;
        _rotateTarget = null;
        Transform.SetPositionAndRotation(Body.Position.ToNumerics(), Body.Orientation.ToNumerics());
        SyncedVersion = Transform.Version;
    }

    private void ApplyDamping()
    {
        if (Body is null || System is null) return;
        float dt = World.Clock.FixedDeltaTime;
        float linear = 1f - 1f / (1f + _drag * dt);
        float angular = 1f - 1f / (1f + _angularDrag * dt);
        Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
