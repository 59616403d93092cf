using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Vehicles;

/// <summary>
/// The scene's vehicle service. It spawns the parked target vehicles on the theft spawn points by
/// rarity, replaces them all at each new game day, hides the ones far from the player, saves and
/// re-creates them, moves the player into and out of drivable vehicles (cameras, controls, body), knows
/// the player's truck and teleports any vehicle safely. Game thread only; spawning and loading are
/// asynchronous and resume on the game thread, one spawn awaited before the next starts.
/// </summary>
public sealed class VehicleManager : Singleton<VehicleManager>, ISerializable
{
    public const string VEHICLES_DATA_KEY = "VEHICLES_DATA";
    internal const string MISSING_SPAWNPOINT_FORMAT = "Spawnpoint with id {0} does not exists!";
    internal const int SPAWN_PAUSE_MILLISECONDS = 50;
    internal const int LOAD_FILL_DELAY_MILLISECONDS = 1000;
    internal const float EXIT_CHECK_RADIUS = 0.5f;
    internal const int TUTORIAL_VEHICLE_ID = 0;

    /// <summary>From the objective after this one the theft spawn points are filled; before, only the tutorial point.</summary>
    internal const int TUTORIAL_SPAWNING_LAST_OBJECTIVE_ID = 5;

    internal static readonly Vector3 VehicleCameraThirdPersonOffset = new(0f, 0.7f, -0.7f);

    /// <summary>Raised after the player got into (EnteredVehicle) or out of (ExitedVehicle) a drivable vehicle.</summary>
    public static event Action<DriveableVehicle, PlayerVehicleState> e_OnPlayerVehicleStateChanged = delegate { };

    /// <summary>The vehicle the player is driving; null while on foot.</summary>
    public DriveableVehicle? CurrentVehicle { get; internal set; }

    /// <summary>The player's truck, registered by the truck when the scene starts; stolen parts ride in its load.</summary>
    public TruckVehicle? PlayerTruckVehicle { get; private set; }

    internal float _spawnedVehiclesVisibilityReloadTimeout = 1f;
    internal float _spawnedVehiclesVisibilityDistance = 120f;
    internal float _currentReloadTimeout;

    /// <summary>The driving display, shown while driving; tuning link.</summary>
    internal GameObject? _vehicleCanvas;

    /// <summary>The driving camera; the driven car places it; tuning link.</summary>
    internal Camera? _vehicleCamera;

    internal List<VehicleSpawnpoint> _theftVehicleSpawnpoints = new();
    internal int _minSpawnedVehiclesAmount = 3;
    internal int _maxSpawnedVehiclesAmount = 6;
    internal readonly List<VehicleObject> _spawnedVehicles = new();
    internal VehicleSpawnpoint? _tutorialVehicleSpawnpoint;

    private static readonly Collider?[] s_exitHits = new Collider?[1];

    /// <summary>The registered parked vehicles in registration order (read only for callers).</summary>
    internal IReadOnlyList<VehicleObject> SpawnedVehicles => _spawnedVehicles;

    protected override void OnStart()
    {
        for (int i = 0; i < _theftVehicleSpawnpoints.Count; i++) _theftVehicleSpawnpoints[i].SpawnpointId = i;
        if (Live(GameDataSystem.Instance) is { } save) save.RegisterObjectToSerialize(this);
    }

    protected override void OnEnabled()
    {
        GameTimeManager.e_OnNextDayArrived += OnNextDayArrived;
        HeistManager.e_OnHeistStateChanged += OnHeistStateChanged;
    }

    protected override void OnDisabled()
    {
        GameTimeManager.e_OnNextDayArrived -= OnNextDayArrived;
        HeistManager.e_OnHeistStateChanged -= OnHeistStateChanged;
    }

    protected override void OnUpdate()
    {
        _currentReloadTimeout -= World.Clock.DeltaTime;
        if (_currentReloadTimeout > 0f) return;
        foreach (var vehicle in _spawnedVehicles)
        {
            if (VehicleSpawnpoint.Exists(vehicle) && vehicle.WasVehicleInitialized) HandleVehicleVisibility(vehicle);
        }
        _currentReloadTimeout = _spawnedVehiclesVisibilityReloadTimeout;
    }

    public void RegisterPlayerTruckVehicle(TruckVehicle truckVehicle) => PlayerTruckVehicle = truckVehicle;

    // ---------------- parked vehicles ----------------

    /// <summary>
    /// Copies the catalogue vehicle's template at the pose (on a later frame) and prepares it; registered
    /// vehicles join the spawned list, are culled, saved and replaced daily. Null for an unknown id or a
    /// template without <see cref="VehicleObject"/> (that copy is released).
    /// </summary>
    public async Task<VehicleObject?> SpawnVehicle(int vehicleId, Vector3 position, Quaternion rotation, bool registerThisVehicle = true, bool preventDisabling = false)
    {
        if (Live(ResourcesSystem.Instance) is not { } resources) return null;
        var data = resources._vehicleDatas.Find(d => d.GetVehicleId() == vehicleId);
        if (data is null)
        {
            Log.Warning($"[VEHICLES]: no vehicle with id {vehicleId} in the catalogue; nothing spawned.");
            return null;
        }
        GameObject instance;
        try
        {
            instance = await Templates.InstantiateAsync(data.GetVehicleTemplateReference(), position, rotation);
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning($"[VEHICLES]: vehicle {vehicleId} has no template: {e.Message}");
            return null;
        }
        if (!this.IsAlive() || instance.GetComponent<VehicleObject>() is not { } vehicle)
        {
            Templates.Release(instance);
            return null;
        }
        vehicle.PrepareVehicle(data, preventDisabling);
        if (registerThisVehicle) _spawnedVehicles.Add(vehicle);
        instance.Name += string.Format(System.Globalization.CultureInfo.InvariantCulture, "_{0}", vehicleId);
        return vehicle;
    }

    /// <summary>
    /// After the tutorial's first steps: n drawn in [min, max), the first n points of a shuffled copy
    /// walked (a taken point is skipped and still counts), a kind drawn by rarity for each free one.
    /// Before that: vehicle kind 0 on the tutorial spawn point.
    /// </summary>
    public async Task SpawnVehicles()
    {
        if (CurrentObjectiveId() > TUTORIAL_SPAWNING_LAST_OBJECTIVE_ID)
        {
            int amount = DrawSpawnAmount();
            var points = new List<VehicleSpawnpoint>(_theftVehicleSpawnpoints);
            Utils.ShuffleList(points);
            for (int i = 0; i < amount && i < points.Count; i++)
            {
                var point = points[i];
                if (!point.IsAlive() || !point.IsSpawnpointAvaliable()) continue;
                point.MarkFree(false);
                var kind = ResourcesSystem.Instance.GetRandomVehicleData();
                var vehicle = await SpawnVehicle(kind.GetVehicleId(), point.Transform.Position, point.Transform.Rotation, true, false);
                if (!this.IsAlive()) return;
                if (vehicle is not null && point.IsAlive()) point.SetSpawnpointVehicle(vehicle);
                await GameTask.Delay(SPAWN_PAUSE_MILLISECONDS);
                if (!this.IsAlive()) return;
            }
            return;
        }
        if (_tutorialVehicleSpawnpoint is not { } tutorialPoint || !tutorialPoint.IsAlive()) return;
        if (!tutorialPoint.IsSpawnpointAvaliable() && _spawnedVehicles.Count > 0)
        {
            // The vehicle standing on the tutorial point when it is one of ours; otherwise the first registered one.
            var onPoint = tutorialPoint.SpawnpointVehicle;
            UnloadVehicle(onPoint is not null && _spawnedVehicles.Contains(onPoint) ? onPoint : _spawnedVehicles[0]);
        }
        var tutorialVehicle = await SpawnVehicle(TUTORIAL_VEHICLE_ID, tutorialPoint.Transform.Position, tutorialPoint.Transform.Rotation, true, true);
        if (!this.IsAlive()) return;
        if (tutorialVehicle is not null && tutorialPoint.IsAlive()) tutorialPoint.SetSpawnpointVehicle(tutorialVehicle);
    }

    /// <summary>Frees every spawn point, releases every registered vehicle, then spawns again. A vehicle the player drives is left first.</summary>
    public void ReloadVehicles()
    {
        if (CurrentVehicle.IsAlive() && _spawnedVehicles.Exists(v => v.IsAlive() && IsPartOf(CurrentVehicle!, v))) ForceExitVehicle();
        foreach (var point in _theftVehicleSpawnpoints)
        {
            if (point.IsAlive()) point.MarkFree(true);
        }
        if (_tutorialVehicleSpawnpoint.IsAlive()) _tutorialVehicleSpawnpoint!.MarkFree(true);
        var vehicles = new List<VehicleObject>(_spawnedVehicles);
        _spawnedVehicles.Clear();
        foreach (var vehicle in vehicles)
        {
            if (vehicle.IsAlive()) Templates.Release(vehicle.GameObject);
        }
        SpawnVehicles().Forget("vehicle spawning");
    }

    /// <summary>Unregisters the vehicle and releases its object (destroyed at the end of the frame).</summary>
    public void UnloadVehicle(VehicleObject vehicleObject)
    {
        _spawnedVehicles.Remove(vehicleObject);
        if (vehicleObject.IsAlive()) Templates.Release(vehicleObject.GameObject);
    }

    /// <summary>
    /// Shows the vehicle exactly when it is within the visibility distance of <paramref name="playerObject"/>;
    /// by default of the body when it is active, else of the driven vehicle.
    /// </summary>
    public void HandleVehicleVisibility(VehicleObject vehicleToHandle, GameObject? playerObject = null)
    {
        if (!vehicleToHandle.IsAlive()) return;
        playerObject ??= DefaultViewer();
        if (playerObject is null) return;
        float distance = Vector3.Distance(vehicleToHandle.Transform.Position, playerObject.Transform.Position);
        vehicleToHandle.GameObject.SetActive(distance <= _spawnedVehiclesVisibilityDistance);
    }

    /// <summary>The theft spawn point with that index; an index outside the list logs a warning and gives null.</summary>
    public VehicleSpawnpoint? GetSpawnpointById(int spawnpointId)
    {
        if (spawnpointId >= 0 && spawnpointId < _theftVehicleSpawnpoints.Count) return _theftVehicleSpawnpoints[spawnpointId];
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, MISSING_SPAWNPOINT_FORMAT, spawnpointId));
        return null;
    }

    // ---------------- driving ----------------

    /// <summary>Puts the player into <paramref name="vehicle"/>: driving display and controls, camera, engine, lights, then the body goes away.</summary>
    public void EnterVehicle(DriveableVehicle vehicle)
    {
        var controller = vehicle.GetVehicleController();
        _vehicleCanvas?.SetActive(true);
        VehicleController.OnScreenControlsVisible = true;
        VehicleController.ActiveVehicle = controller;
        if (_vehicleCamera is not null) _vehicleCamera.GameObject.SetActive(true);
        if (controller is not null)
        {
            controller.CameraMode = VehicleCameraMode.FirstPerson;
            controller.ThirdPersonOffset = VehicleCameraThirdPersonOffset;
            controller.StartEngine();
            controller.AutomaticGears = true;
        }
        vehicle.HandleLights(true);
        if (controller is not null && _vehicleCamera is not null)
        {
            controller.CameraTarget = _vehicleCamera.Transform;
            controller.SnapCamera();
        }
        SetMainListener(false);
        CurrentVehicle = vehicle;
        if (Live(PlayerManager.Instance) is { } player)
        {
            player.HandlePlayerObject(false);
            if (player.GetPlayerObject() is { } body && body.IsAlive()) body.GetInteractionHandler()?.TryChangeCurrentInteractableObject(null);
        }
        e_OnPlayerVehicleStateChanged?.Invoke(vehicle, PlayerVehicleState.EnteredVehicle);
    }

    /// <summary>
    /// Puts the player out at the vehicle's exit point. Refused silently without a vehicle, or when a
    /// 0.5 m sphere there touches any solid collider (the player would land inside something).
    /// </summary>
    public void ExitVehicle()
    {
        if (CurrentVehicle is not { } vehicle || !vehicle.IsAlive()) return;
        var exit = vehicle.GetExitTransform();
        if (IsExitBlocked(exit.Position)) return;
        ExitAt(vehicle, exit.Position, exit.Rotation);
    }

    /// <summary>Toggles the driving camera between the driver's eyes and the view from behind.</summary>
    public void SwitchVehicleCamera()
    {
        if (CurrentVehicle?.GetVehicleController() is not { } controller) return;
        controller.CameraMode = controller.CameraMode == VehicleCameraMode.FirstPerson ? VehicleCameraMode.ThirdPerson : VehicleCameraMode.FirstPerson;
        controller.SnapCamera();
    }

    /// <summary>
    /// Teleports a vehicle: interpolation off, at the end of the frame velocity zero and the pose set,
    /// at the end of the next frame interpolation on again, then <paramref name="actionAfterMove"/>.
    /// </summary>
    public void MoveVehicle(VehicleController vehicleToMove, Vector3 movePos, Quaternion moveRot, Action? actionAfterMove = null) =>
        StartRoutine(MoveVehicleRoutine(vehicleToMove, movePos, moveRot, actionAfterMove));

    private IEnumerator MoveVehicleRoutine(VehicleController vehicle, Vector3 position, Quaternion rotation, Action? actionAfterMove)
    {
        var body = vehicle.Body;
        if (body is not null) body.Interpolation = RigidbodyInterpolation.None;
        yield return new WaitEndOfFrame();
        if (!vehicle.IsAlive()) yield break;
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // Through the body, so its smoothing poses move too: a resting body would otherwise be put back between the old ones.
            body.Position = position;
            body.Rotation = rotation;
            body.WakeUp();
        }
        else
        {
            vehicle.Transform.SetPositionAndRotation(position, rotation);
        }
        yield return new WaitEndOfFrame();
        if (body.IsAlive()) body!.Interpolation = RigidbodyInterpolation.Interpolate;
        actionAfterMove?.Invoke();
    }

    /// <summary>
    /// Gets the player out even when the exit point is blocked (a bust, a daily reload): the exit point,
    /// then the other side, the back, the front and finally the roof, whichever is free first.
    /// </summary>
    internal void ForceExitVehicle()
    {
        if (CurrentVehicle is not { } vehicle || !vehicle.IsAlive()) return;
        var exit = vehicle.GetExitTransform();
        var t = vehicle.Transform;
        var local = t.InverseTransformPoint(exit.Position);
        var candidates = new[]
        {
            exit.Position,
            t.TransformPoint(new Vector3(-local.X, local.Y, local.Z)),
            t.TransformPoint(new Vector3(0f, local.Y, -MathF.Max(3.2f, MathF.Abs(local.Z) + 3f))),
            t.TransformPoint(new Vector3(0f, local.Y, MathF.Max(3.2f, MathF.Abs(local.Z) + 3f))),
        };
        foreach (var candidate in candidates)
        {
            if (IsExitBlocked(candidate)) continue;
            ExitAt(vehicle, candidate, exit.Rotation);
            return;
        }
        ExitAt(vehicle, t.Position + Vector3.UnitY * 3f, exit.Rotation);
    }

    private void ExitAt(DriveableVehicle vehicle, Vector3 position, Quaternion rotation)
    {
        var controller = vehicle.GetVehicleController();
        _vehicleCanvas?.SetActive(false);
        controller?.KillEngine();
        if (controller is not null)
        {
            controller.Throttle = 0f;
            controller.Steer = 0f;
            controller.Brake = 0f;
            controller.Handbrake = true;
            controller.CameraTarget = null;
        }
        vehicle.HandleLights(false);
        if (_vehicleCamera is not null) _vehicleCamera.GameObject.SetActive(false);
        SetMainListener(true);
        if (Live(PlayerManager.Instance) is { } player)
        {
            player.MovePlayerToPosition(position, rotation, 0f);
            player.HandlePlayerObject(true);
        }
        VehicleController.OnScreenControlsVisible = false;
        VehicleController.ActiveVehicle = null;
        e_OnPlayerVehicleStateChanged?.Invoke(vehicle, PlayerVehicleState.ExitedVehicle);
        CurrentVehicle = null;
    }

    private static bool IsExitBlocked(Vector3 position) =>
        Physics.OverlapSphere(position, EXIT_CHECK_RADIUS, s_exitHits, ~0, TriggerQuery.Ignore) > 0;

    private void SetMainListener(bool isEnabled)
    {
        if (Live(PlayerManager.Instance)?.GetPlayerObject() is not { } body || !body.IsAlive()) return;
        if (body.GetCameraTransform().GameObject.GetComponent<AudioListener>() is { } listener) listener.Enabled = isEnabled;
    }

    private GameObject? DefaultViewer()
    {
        if (Live(PlayerManager.Instance)?.GetPlayerObject() is { } body && body.IsAlive() && body.GameObject.ActiveSelf) return body.GameObject;
        return CurrentVehicle.IsAlive() ? CurrentVehicle!.GameObject : null;
    }

    // ---------------- saving ----------------

    /// <summary>Saves the registered vehicles that still exist and are shown, or hidden but touched (<see cref="VehicleObject.ForceSerialize"/>).</summary>
    public void OnSaveGame(GameData data)
    {
        var records = new List<VehicleSerializationData>();
        foreach (var vehicle in _spawnedVehicles)
        {
            if (!VehicleSpawnpoint.Exists(vehicle)) continue;
            if (!vehicle.GameObject.ActiveSelf && !vehicle.ForceSerialize) continue;
            records.Add(vehicle.GetVehicleSerializationData());
        }
        data.AddData(VEHICLES_DATA_KEY, records);
    }

    public void OnLoadGame(GameData data) => LoadVehicles(data).Forget("vehicles load");

    /// <summary>Re-creates the saved vehicles one by one; a second later, from objective 6 on, fills the free spawn points.</summary>
    private async Task LoadVehicles(GameData data)
    {
        // A new game: the tutorial's objectives spawn its vehicles.
        if (!data.TryGetData<List<VehicleSerializationData>>(VEHICLES_DATA_KEY, out var records) || records is null) return;
        foreach (var record in records)
        {
            var point = GetSpawnpointById(record.SpawnpointId);
            var vehicle = await SpawnVehicle(record.VehicleId, record.VehiclePosition.GetVector3(), MathUtil.FromEulerDegrees(record.VehicleRotationEuler.GetVector3()), true, false);
            if (!this.IsAlive()) return;
            if (vehicle is null) continue;
            if (point is not null && point.IsAlive())
            {
                point.SetSpawnpointVehicle(vehicle);
                point.MarkFree(false);
            }
            vehicle.LoadVehicleSerializationData(record);
        }
        await GameTask.Delay(LOAD_FILL_DELAY_MILLISECONDS);
        if (!this.IsAlive()) return;
        if (CurrentObjectiveId() > TUTORIAL_SPAWNING_LAST_OBJECTIVE_ID) await SpawnVehicles();
    }

    // ---------------- events ----------------

    private void OnNextDayArrived(DayType dayType, int dayNumber)
    {
        if (!ReferenceEquals(World, Engine.World.Current)) return;
        ReloadVehicles();
    }

    /// <summary>A bust takes the player out of the vehicle, through a fallback point when the exit is blocked.</summary>
    private void OnHeistStateChanged(HeistStateType state)
    {
        if (state != HeistStateType.PlayerBusted || !ReferenceEquals(World, Engine.World.Current)) return;
        ExitVehicle();
        if (CurrentVehicle is not null) ForceExitVehicle();
    }

    /// <summary>
    /// The amount of points to try, drawn in [min, max). A maximum below the minimum is a tuning fault:
    /// the two are taken the other way round rather than throwing in the draw.
    /// </summary>
    private int DrawSpawnAmount()
    {
        int min = _minSpawnedVehiclesAmount, max = _maxSpawnedVehiclesAmount;
        if (max < min)
        {
            Log.Warning($"[VEHICLES]: the spawn amounts are the wrong way round (min {min}, max {max}); using [{max}, {min}).");
            (min, max) = (max, min);
        }
        return max > min ? GameRandom.Range(min, max) : min;
    }

    private static bool IsPartOf(DriveableVehicle driven, VehicleObject vehicle) =>
        ReferenceEquals(driven.GameObject, vehicle.GameObject) || driven.Transform.IsChildOf(vehicle.Transform) || vehicle.Transform.IsChildOf(driven.Transform);

    private int CurrentObjectiveId() => Live(TutorialManager.Instance) is { } tutorial ? tutorial.GetCurrentTutorialObjectiveId() : 0;

    private T? Live<T>(T? instance) where T : Component =>
        instance is not null && instance.IsAlive() && ReferenceEquals(instance.World, World) ? instance : null;
}
