using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Services;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Player;

/// <summary>
/// The first-person player body: a character controller that walks by the movement input, yaws the body
/// and pitches the camera by the look input (every frame, walking first), rolls the head while walking,
/// carries the interaction and grab handlers, sinks in water and saves where it stands. While the
/// controller is off neither walking nor looking has any effect. Game thread only.
/// </summary>
public sealed class PlayerObject : Component, IDrownable, ISerializable
{
    public const string PLAYER_POSITION_KEY = "PlayerPos";
    public const string PLAYER_ROTATION_KEY = "PlayerRotEuler";
    internal const float DEFAULT_YAW_DEGREES = -25f;
    internal const float INPUT_DEAD_ZONE_SQUARED = 1e-10f;
    internal const float GROUNDING_STEP = -1f;
    internal const int DROWN_CLOCK_ADVANCE_SECONDS = 7200;
    internal const float DROWN_FADE_SPEED = 1f;

    internal GrabHandler? _playerGrabHandler;
    internal InteractionHandler? _playerInteractionHandler;
    internal CharacterController? _controller;
    internal Transform? _cameraTransform;
    internal Transform? _playerHeadTransform;

    /// <summary>Pitch limit both ways, degrees; tuning value.</summary>
    internal float _yLookMaxAngle = 80f;

    /// <summary>Walking speed at full input, metres per second; tuning value.</summary>
    internal float _playerBaseSpeed = 4f;

    /// <summary>Head roll at full input, degrees; tuning value.</summary>
    internal float _headBobTargetRotationZ = 1.5f;

    /// <summary>Length of one bob cycle, seconds; tuning value.</summary>
    internal float _headBobDurationTime = 1.6f;

    private Vector2 _playerMovementInput;
    private Vector2 _playerRotationInput;
    private float _playerCurrentSpeed;
    private bool _isLeftHeadBobTurn;
    private float _playerDrownValue;

    internal Vector2 PlayerMovementInput => _playerMovementInput;

    internal Vector2 PlayerRotationInput => _playerRotationInput;

    protected override void OnCreate()
    {
        ResetPlayerHead();
    }

    protected override void OnEnabled()
    {
        ResetPlayerHead();
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X, euler.Y, 0f);
    }

    protected override void OnStart()
    {
        GameDataSystem.Instance.RegisterObjectToSerialize(this);
    }

    protected override void OnUpdate()
    {
        if (PlayerInputSystem.Instance is not { } input || !input.IsAlive() || !ReferenceEquals(input.World, World)) return;
        HandleMovement(input);
        HandleRotation(input);
    }

    public GrabHandler GetGrabHandler() => _playerGrabHandler!;

    public InteractionHandler GetInteractionHandler() => _playerInteractionHandler!;

    public Transform GetCameraTransform() => _cameraTransform!;

    /// <summary>Switches the character controller; off freezes the player (walking and looking do nothing).</summary>
    public void HandlePlayerController(bool isEnabled)
    {
        if (_controller is not null) _controller.Enabled = isEnabled;
    }

    public void ResetPlayerHead()
    {
        if (_playerHeadTransform is not null) _playerHeadTransform.LocalRotation = Quaternion.Identity;
        if (_cameraTransform is not null) _cameraTransform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The body's world rotation = spherical interpolation from the current one to <paramref name="rotation"/> by <paramref name="t"/>.</summary>
    public void RotatePlayer(Quaternion rotation, float t) =>
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, rotation, t));

    public float GetObjectYPosValue() => Transform.Position.Y;

    public float GetDrownValue() => _playerDrownValue;

    public void SetDrownValue(float drownValue) => _playerDrownValue = drownValue;

    /// <summary>An interstitial, then the loading cover; behind it the player is back at the warehouse, dry, and the clock two hours on (inside the day window).</summary>
    public void HandleDrown()
    {
        if (Live(GameAdsSystem.Instance) is { } ads) ads.ShowInterstitial();
        if (Live(LoadingSystem.Instance) is { } loading) loading.HandleLoad(AfterDrownFadeIn, "", DROWN_FADE_SPEED, 0f, false);
        else AfterDrownFadeIn();
    }

    public void OnSaveGame(GameData data)
    {
        var position = Transform.Position;
        if (!GameObject.ActiveInHierarchy && Live(VehicleManager.Instance)?.CurrentVehicle is { } vehicle && vehicle.IsAlive())
        {
            position = vehicle.GetExitTransform().Position;
        }
        data.AddData(PLAYER_POSITION_KEY, new SerializableVector3(position));
        data.AddData(PLAYER_ROTATION_KEY, new SerializableVector3(MathUtil.ToEulerDegrees(Transform.Rotation)));
    }

    /// <summary>A saved position moves the body there; a saved heading turns it, otherwise it faces yaw -25.</summary>
    public void OnLoadGame(GameData data)
    {
        if (data.TryGetData<SerializableVector3>(PLAYER_POSITION_KEY, out var position) && IsFinite(position.GetVector3()))
        {
            Transform.Position = position.GetVector3();
        }
        Transform.EulerAngles = data.TryGetData<SerializableVector3>(PLAYER_ROTATION_KEY, out var euler) && IsFinite(euler.GetVector3())
            ? euler.GetVector3()
            : new Vector3(0f, DEFAULT_YAW_DEGREES, 0f);
    }

    private void HandleMovement(PlayerInputSystem input)
    {
        _playerMovementInput = input.GetPlayerMovementInput();
        if (_playerMovementInput.LengthSquared() < INPUT_DEAD_ZONE_SQUARED || !IsControllerOn()) return;
        _playerCurrentSpeed = _playerBaseSpeed;
        var step = (Transform.Forward * _playerMovementInput.Y + Transform.Right * _playerMovementInput.X) * _playerCurrentSpeed * Time.DeltaTime;
        // The vertical part is a fixed push per walking frame, not a fall speed: it keeps the body on the ground.
        _controller!.Move(new Vector3(step.X, GROUNDING_STEP, step.Z));
        HandleHeadBob();
    }

    private void HandleHeadBob()
    {
        var head = _playerHeadTransform;
        if (head is null || Tweens.IsTweening(head)) return;
        bool wasLeft = _isLeftHeadBobTurn;
        _isLeftHeadBobTurn = !_isLeftHeadBobTurn;
        float roll = (wasLeft ? _headBobTargetRotationZ : -_headBobTargetRotationZ) * _playerMovementInput.Length();
        float halfCycle = _headBobDurationTime * 0.25f;
        head.LocalRotateTo(new Vector3(0f, 0f, roll), halfCycle)
            .OnComplete(() => head.LocalRotateTo(Vector3.Zero, halfCycle).OnComplete(() => Tweens.Kill(head)));
    }

    private void HandleRotation(PlayerInputSystem input)
    {
        _playerRotationInput = input.GetPlayerRotationInput();
        if (_playerRotationInput.LengthSquared() < INPUT_DEAD_ZONE_SQUARED || !IsControllerOn()) return;
        float sensitivity = input.RotationInputSensitivity;
        float dt = Time.DeltaTime;
        if (_cameraTransform is { } camera)
        {
            var pitchTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -(_playerRotationInput.Y * sensitivity * dt) * MathUtil.Deg2Rad);
            var turned = MathUtil.ToEulerDegrees(Quaternion.Concatenate(pitchTurn, camera.Rotation));
            float pitch = Math.Clamp(Utils.GetEuler360Rotation(turned.X), -_yLookMaxAngle, _yLookMaxAngle);
            var current = camera.EulerAngles;
            camera.EulerAngles = new Vector3(pitch, current.Y, current.Z);
        }
        var yawTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _playerRotationInput.X * sensitivity * dt * MathUtil.Deg2Rad);
        var target = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(Quaternion.Concatenate(yawTurn, Transform.Rotation)));
        RotatePlayer(target, 1f);
    }

    private void AfterDrownFadeIn()
    {
        if (!this.IsAlive()) return;
        if (Live(EnvironmentManager.Instance) is { } environment && environment.TryGetBuilding<PlayerWarehouse>(out var warehouse))
        {
            warehouse.MovePlayerToRespawnPoint();
        }
        _playerDrownValue = 0f;
        if (Live(GameTimeManager.Instance) is { } clock) clock.SetCurrentTime((int)clock.CurrentTime + DROWN_CLOCK_ADVANCE_SECONDS);
    }

    private bool IsControllerOn() => _controller is not null && _controller.Enabled;

    private T? Live<T>(T? instance) where T : Component =>
        instance is not null && instance.IsAlive() && ReferenceEquals(instance.World, World) ? instance : null;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
