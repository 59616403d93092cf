using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// A car on a <see cref="Rigidbody"/> of the same object, held up by one ray-cast spring per wheel and
/// driven through the tyre contacts: an engine that is started and stopped, automatic (or manual)
/// gears, throttle, brake, steering and handbrake. Inputs are plain values that keyboard, pad or the
/// on-screen pedals set every frame; forces are applied in the fixed-step call, before the physics step.
/// In automatic mode a car at a standstill goes into reverse while the brake is held, and then the brake
/// pedal drives it backwards and the throttle brakes. The camera target (when set) is moved after the
/// late per-frame calls of the car, for either camera mode. Units: metres, seconds, newtons, kilometres
/// per hour for <see cref="SpeedKmh"/>.
/// </summary>
public sealed class VehicleController : Component
{
    private readonly List<VehicleWheel> _wheels = new();
    [NotCloned] private Rigidbody? _body;
    private float _steerAngle;
    private float _shiftCooldown;
    private bool _cameraPlaced;
    private bool _brakeHeldSinceMoving;

    /// <summary>Seconds after a gear change before the automatic box shifts again.</summary>
    private const float ShiftPause = 0.5f;

    /// <summary>The car the player drives in the current world, or null on foot. Cleared when that car is destroyed.</summary>
    public static VehicleController? ActiveVehicle
    {
        get => World.Current is { } world && DrivingState.Find(world)?.Active is { IsDestroyed: false } v ? v : null;
        set => DrivingState.Of(value?.World ?? World.RequireCurrent()).Active = value;
    }

    /// <summary>Whether the current world's on-screen driving controls should be shown (the HUD reads this).</summary>
    public static bool OnScreenControlsVisible
    {
        get => World.Current is { } world && DrivingState.Find(world)?.OnScreenControls == true;
        set => DrivingState.Of(World.RequireCurrent()).SetOnScreenControls(value);
    }

    /// <summary>Raised on the game thread when the current world's <see cref="OnScreenControlsVisible"/> changes.</summary>
    public static event Action<bool>? OnScreenControlsChanged
    {
        add => DrivingState.Of(World.RequireCurrent()).OnScreenControlsChanged += value;
        remove
        {
            if (World.Current is { } world && DrivingState.Find(world) is { } state) state.OnScreenControlsChanged -= value;
        }
    }

    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    public Rigidbody? Body => _body;

    // ---------------- inputs ----------------

    /// <summary>Gas pedal, 0 to 1.</summary>
    public float Throttle { get; set; }

    /// <summary>Brake pedal, 0 to 1.</summary>
    public float Brake { get; set; }

    /// <summary>Steering, -1 (left) to 1 (right).</summary>
    public float Steer { get; set; }

    public bool Handbrake { get; set; }

    // ---------------- tuning ----------------

    /// <summary>Peak engine torque in newton metres.</summary>
    public float MaxEngineTorque { get; set; } = 320f;

    public float IdleRpm { get; set; } = 900f;

    public float MaxRpm { get; set; } = 6500f;

    public float ShiftUpRpm { get; set; } = 4500f;

    public float ShiftDownRpm { get; set; } = 1900f;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios { get; set; } = [3.4f, 2.2f, 1.55f, 1.2f, 0.95f];

    public float ReverseRatio { get; set; } = 3.2f;

    public float FinalDrive { get; set; } = 4.1f;

    /// <summary>Total brake force in newtons at full pedal.</summary>
    public float BrakeForce { get; set; } = 16000f;

    /// <summary>Tyre friction coefficient (grip force per newton of load).</summary>
    public float Grip { get; set; } = 1.2f;

    /// <summary>Share of sideways grip the locked wheels keep under the handbrake.</summary>
    public float HandbrakeGrip { get; set; } = 0.35f;

    /// <summary>Steering lock in degrees at a standstill; it narrows with speed.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Degrees per second the wheels turn towards the steering input.</summary>
    public float SteerSpeed { get; set; } = 160f;

    /// <summary>Speed in metres per second at which the steering lock is halved.</summary>
    public float SteerFalloffSpeed { get; set; } = 25f;

    /// <summary>Air drag in newtons per (metre per second) squared.</summary>
    public float AirDrag { get; set; } = 0.9f;

    public bool AutomaticGears { get; set; } = true;

    /// <summary>Layers the wheels stand on.</summary>
    public LayerMask GroundLayers { get; set; } = LayerMask.All;

    // ---------------- camera ----------------

    /// <summary>The object the driving camera follows (the rendering camera is attached to it).</summary>
    public Transform? CameraTarget { get; set; }

    public VehicleCameraMode CameraMode { get; set; } = VehicleCameraMode.ThirdPerson;

    /// <summary>Driver's eye position in the car's local space.</summary>
    public Vector3 FirstPersonOffset { get; set; } = new(-0.35f, 1.1f, 0.1f);

    /// <summary>Direction from the car to the third-person camera (car's local space, yaw only), scaled by <see cref="ThirdPersonDistance"/>.</summary>
    public Vector3 ThirdPersonOffset { get; set; } = new(0f, 0.7f, -0.7f);

    public float ThirdPersonDistance { get; set; } = 7f;

    /// <summary>Height above the car's origin the third-person camera looks at.</summary>
    public float CameraLookHeight { get; set; } = 1f;

    /// <summary>How quickly the third-person camera catches up (per second; higher is stiffer).</summary>
    public float CameraFollowRate { get; set; } = 6f;

    // ---------------- state ----------------

    public bool EngineRunning { get; private set; }

    /// <summary>-1 reverse, 0 neutral, 1 and up the forward gears.</summary>
    public int Gear { get; private set; }

    public float EngineRpm { get; private set; }

    /// <summary>Speed along the car's forward axis in metres per second (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Ground speed in kilometres per hour, never negative.</summary>
    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    public bool IsGrounded { get; private set; }

    public VehicleWheel AddWheel(Vector3 mount, bool steers, bool drives)
    {
        var wheel = new VehicleWheel(mount, steers, drives);
        _wheels.Add(wheel);
        return wheel;
    }

    public void StartEngine()
    {
        if (EngineRunning) return;
        EngineRunning = true;
        EngineRpm = IdleRpm;
        if (Gear == 0 && AutomaticGears) Gear = 1;
    }

    /// <summary>Stops the engine: no more drive, the gear goes to neutral; brakes keep working.</summary>
    public void KillEngine()
    {
        EngineRunning = false;
        EngineRpm = 0f;
        Gear = 0;
    }

    /// <summary>Manual gear change (automatic gears off); clamped to the gears there are.</summary>
    public void ShiftUp() => Gear = Math.Min(Gear + 1, GearRatios.Length);

    public void ShiftDown() => Gear = Math.Max(Gear - 1, -1);

    protected internal override void OnCreate()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is null) Log.Error($"Vehicle '{GameObject.Name}' has no rigid body; it will not move.");
    }

    protected internal override void OnDestroyed()
    {
        if (DrivingState.Find(World) is { } state && state.Active == this) state.Active = null;
    }

    protected internal override void OnFixedUpdate()
    {
        var body = _body;
        if (body is null || body.IsKinematic || body.Body is null || _wheels.Count == 0) return;
        float dt = World.Clock.FixedDeltaTime;
        var physics = PhysicsSystem.For(World);
        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        var velocity = body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);

        UpdateSteering(dt);
        float driveForce = UpdateEngine(dt);
        float massShare = body.Mass / _wheels.Count;
        int driven = 0;
        foreach (var w in _wheels)
        {
            if (w.Drives) driven++;
        }

        float brakePedal = Math.Clamp(AutomaticGears && Gear < 0 ? Throttle : Brake, 0f, 1f);

        int grounded = 0;
        foreach (var wheel in _wheels)
        {
            var mount = t.TransformPoint(wheel.Mount);
            float reach = wheel.SuspensionLength + wheel.Radius;
            if (!physics.RaycastIgnoring(mount, -up, reach, GroundLayers, body, out var hit))
            {
                wheel.IsGrounded = false;
                wheel.Compression = 0f;
                wheel.Load = 0f;
                continue;
            }
            grounded++;
            float compression = reach - hit.Distance;
            float compressionSpeed = (compression - wheel.Compression) / dt;
            wheel.Compression = compression;
            wheel.IsGrounded = true;
            wheel.ContactPoint = hit.Point;
            float load = MathF.Max(0f, wheel.Stiffness * compression + wheel.Damping * compressionSpeed);
            wheel.Load = load;
            body.AddForceAtPosition(up * load, mount);

            var normal = hit.Normal;
            var heading = wheel.Steers ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, _steerAngle * MathUtil.Deg2Rad)) : forward;
            var along = heading - normal * Vector3.Dot(heading, normal);
            if (along.LengthSquared() < 1e-8f) continue;
            along = Vector3.Normalize(along);
            var side = Vector3.Normalize(Vector3.Cross(normal, along));
            var pointVelocity = body.GetPointVelocity(hit.Point);
            float longSpeed = Vector3.Dot(pointVelocity, along);
            float sideSpeed = Vector3.Dot(pointVelocity, side);
            wheel.AngularVelocity = longSpeed / wheel.Radius;

            bool locked = Handbrake && wheel.Handbrake;
            // Half the force that would cancel a velocity within one step, for this wheel's share of the
            // mass: the full amount overshoots, since a push at the wheel also turns the body.
            float stopForce = massShare / dt * 0.5f;
            float lateral = -sideSpeed * stopForce * (locked ? HandbrakeGrip : 1f);
            float longitudinal = 0f;
            if (wheel.Drives && driven > 0 && !locked) longitudinal += driveForce / driven;
            float brakeShare = brakePedal * BrakeForce / _wheels.Count;
            if (locked) brakeShare = MathF.Max(brakeShare, MathF.Abs(longSpeed) * stopForce);
            if (brakeShare > 0f) longitudinal -= MathF.Sign(longSpeed) * MathF.Min(brakeShare, MathF.Abs(longSpeed) * stopForce);
            // Rolling resistance keeps a coasting car from rolling for ever.
            longitudinal -= longSpeed * massShare * 0.05f;

            float limit = Grip * load * (locked ? HandbrakeGrip + 0.4f : 1f);
            float total = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
            if (total > limit && total > 0f)
            {
                float k = limit / total;
                lateral *= k;
                longitudinal *= k;
            }
            // Tyre forces act at the height of the car's origin: they turn the car about its vertical axis
            // without pitching or rolling it, which keeps an arcade car steady on its springs.
            var grip = hit.Point + up * Vector3.Dot(t.Position - hit.Point, up);
            body.AddForceAtPosition(side * lateral + along * longitudinal, grip);
        }
        IsGrounded = grounded > 0;
        if (velocity.LengthSquared() > 0f) body.AddForce(-velocity * velocity.Length() * AirDrag);
    }

    private void UpdateSteering(float dt)
    {
        float speedFactor = 1f / (1f + MathF.Abs(ForwardSpeed) / MathF.Max(SteerFalloffSpeed, 0.1f));
        float target = Math.Clamp(Steer, -1f, 1f) * MaxSteerAngle * speedFactor;
        _steerAngle = MathUtil.MoveTowards(_steerAngle, target, SteerSpeed * dt);
    }

    /// <summary>Picks the gear and returns the drive force at the tyres (newtons, along the car's forward axis).</summary>
    private float UpdateEngine(float dt)
    {
        if (!EngineRunning)
        {
            EngineRpm = 0f;
            return 0f;
        }
        float wheelRadius = _wheels[0].Radius;
        float wheelRpm = MathF.Abs(ForwardSpeed) / wheelRadius * 60f / (2f * MathF.PI);
        _shiftCooldown = MathF.Max(0f, _shiftCooldown - dt);
        if (AutomaticGears) ChooseGear(wheelRpm);
        float ratio = Gear switch
        {
            < 0 => ReverseRatio,
            0 => 0f,
            _ => GearRatios[Math.Min(Gear, GearRatios.Length) - 1],
        };
        float pedal = AutomaticGears ? (Gear < 0 ? Brake : Throttle) : Throttle;
        pedal = Math.Clamp(pedal, 0f, 1f);
        float rpm = MathF.Max(IdleRpm, wheelRpm * ratio * FinalDrive);
        EngineRpm = ratio == 0f ? MathUtil.Lerp(IdleRpm, MaxRpm, pedal) : MathF.Min(rpm, MaxRpm);
        if (ratio == 0f || rpm >= MaxRpm) return 0f;
        // A broad torque curve peaking at two thirds of the rev range.
        float x = (EngineRpm / MaxRpm) - 0.66f;
        float torque = MaxEngineTorque * MathF.Max(0.35f, 1f - 1.6f * x * x);
        float force = pedal * torque * ratio * FinalDrive * 0.85f / wheelRadius;
        return Gear < 0 ? -force : force;
    }

    private void ChooseGear(float wheelRpm)
    {
        bool standing = MathF.Abs(ForwardSpeed) < 0.5f;
        if (Brake < 0.05f) _brakeHeldSinceMoving = false;
        else if (!standing && Gear > 0) _brakeHeldSinceMoving = true;
        if (Gear < 0)
        {
            if (standing && Throttle > 0.05f) Gear = 1;
            return;
        }
        // Braking to a stop and holding the pedal keeps the car still; a fresh press at a standstill reverses.
        if (standing && Brake > 0.1f && Throttle < 0.05f && !_brakeHeldSinceMoving)
        {
            Gear = -1;
            return;
        }
        if (Gear == 0)
        {
            Gear = 1;
            return;
        }
        if (_shiftCooldown > 0f) return;
        float rpm = wheelRpm * GearRatios[Gear - 1] * FinalDrive;
        if (rpm > ShiftUpRpm && Gear < GearRatios.Length)
        {
            Gear++;
            _shiftCooldown = ShiftPause;
        }
        else if (Gear > 1 && rpm < ShiftDownRpm)
        {
            Gear--;
            _shiftCooldown = ShiftPause;
        }
    }

    protected internal override void OnLateUpdate()
    {
        UpdateWheelVisuals();
        PlaceCamera();
    }

    private void UpdateWheelVisuals()
    {
        float dt = World.Clock.DeltaTime;
        foreach (var wheel in _wheels)
        {
            if (wheel.Visual is not { } visual) continue;
            float drop = wheel.IsGrounded ? wheel.SuspensionLength - wheel.Compression : wheel.SuspensionLength;
            var local = wheel.Mount - Vector3.UnitY * MathF.Max(0f, drop);
            wheel.SpinAngle = (wheel.SpinAngle + wheel.AngularVelocity * dt) % (2f * MathF.PI);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.SpinAngle);
            var steer = wheel.Steers ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * MathUtil.Deg2Rad) : Quaternion.Identity;
            visual.Position = Transform.TransformPoint(local);
            visual.Rotation = Transform.Rotation * steer * spin;
        }
    }

    /// <summary>Moves <see cref="CameraTarget"/> for the current mode; call after changing mode to skip the smoothing.</summary>
    public void SnapCamera()
    {
        _cameraPlaced = false;
        PlaceCamera();
    }

    private void PlaceCamera()
    {
        var target = CameraTarget;
        if (target is null) return;
        var t = Transform;
        if (CameraMode == VehicleCameraMode.FirstPerson)
        {
            target.SetPositionAndRotation(t.TransformPoint(FirstPersonOffset), t.Rotation);
            _cameraPlaced = true;
            return;
        }
        var flatForward = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        var yaw = flatForward.LengthSquared() > 1e-6f ? MathUtil.LookRotation(flatForward, Vector3.UnitY) : Quaternion.Identity;
        var desired = t.Position + Vector3.Transform(ThirdPersonOffset * ThirdPersonDistance, yaw);
        float dt = World.Clock.DeltaTime;
        var position = _cameraPlaced ? Vector3.Lerp(target.Position, desired, 1f - MathF.Exp(-CameraFollowRate * dt)) : desired;
        var look = t.Position + Vector3.UnitY * CameraLookHeight;
        target.SetPositionAndRotation(position, MathUtil.LookRotation(look - position, Vector3.UnitY));
        _cameraPlaced = true;
    }
}
