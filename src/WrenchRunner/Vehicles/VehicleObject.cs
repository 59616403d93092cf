using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;

namespace WrenchRunner.Vehicles;

/// <summary>
/// A parked vehicle the player can strip: the root of every parked-vehicle template. It owns its parts,
/// counts the suspicious actions done to them, raises its alarm once the threshold drawn for it is
/// reached (which starts a heist), and after the heist keeps its parts locked under observation for
/// 180 s. It may carry one loose valuable. Game thread only; its routines end with its object's
/// deactivation or destruction.
/// </summary>
public sealed class VehicleObject : Component
{
    public const float _OBSERVATION_TIME_LEFT_BASE_TIME = 180f;
    internal const float STARTUP_DELAY_SECONDS = 1.75f;
    internal const float ALARM_BLINK_SECONDS = 0.75f;
    internal const float ALARM_SOUND_SECONDS = 60f;
    internal const int LIGHT_REFRESH_DELAY_MILLISECONDS = 150;
    internal const int EARLY_TUTORIAL_ALARM_THRESHOLD = 999;
    internal const int MIN_ALARM_THRESHOLD = 2;
    internal const int MAX_ALARM_THRESHOLD = 6;
    internal const float NO_ITEM_DRAW_PERCENT = 70f;

    public bool IsDriveable { get; private set; }

    /// <summary>The start-up routine has run; the manager's visibility culling waits for it.</summary>
    public bool WasVehicleInitialized { get; private set; }

    /// <summary>Save this vehicle even when it is hidden (a suspicious action or a loaded record sets it).</summary>
    public bool ForceSerialize { get; private set; }

    internal int _spawnpointId;
    internal bool _preventDisabling;
    internal bool _wasSerializationDataLoaded;
    internal List<VehiclePartObject> _vehicleParts = new();
    internal List<StealableItemSpawnpoint> _stealableItemsSpawnpoints = new();
    internal PlayerChecker? _playerChecker;
    internal int _susActionsToAlarmCount;
    internal int _susActionsPerformed;
    internal int _vehicleId;
    internal bool _wasAlarmActivated;
    internal bool _isLockedFromInteraction;
    internal float _observationTimeLeft;
    internal AudioSource? _alarmSound;
    internal MeshRenderer? _vehicleMesh;
    internal AlarmLight[] _alarmLights = Array.Empty<AlarmLight>();

    private RoutineHandle? _alarmRoutine;
    private bool _isSubscribedToChecker;

    /// <summary>The parts still on the vehicle, in part-list order (stolen parts have left it).</summary>
    internal IReadOnlyList<VehiclePartObject> VehicleParts => _vehicleParts;

    internal bool WasAlarmActivated => _wasAlarmActivated;

    internal bool IsLockedFromInteraction => _isLockedFromInteraction;

    internal int SusActionsToAlarmCount => _susActionsToAlarmCount;

    internal int SusActionsPerformed => _susActionsPerformed;

    protected override void OnCreate() => _playerChecker = GetComponentInChildren<PlayerChecker>(includeInactive: true);

    protected override void OnEnabled()
    {
        HeistManager.e_OnHeistStateChanged += OnHeistStateChanged;
        HackTool.e_OnHackMinigameStateChanged += OnHackMinigameStateChanged;
        if (_playerChecker is not null && !_isSubscribedToChecker)
        {
            _playerChecker.e_OnPlayerStateInAreaChanged += OnPlayerStateInAreaChanged;
            _isSubscribedToChecker = true;
        }
    }

    protected override void OnDisabled()
    {
        HeistManager.e_OnHeistStateChanged -= OnHeistStateChanged;
        HackTool.e_OnHackMinigameStateChanged -= OnHackMinigameStateChanged;
        if (_playerChecker is not null && _isSubscribedToChecker)
        {
            _playerChecker.e_OnPlayerStateInAreaChanged -= OnPlayerStateInAreaChanged;
            _isSubscribedToChecker = false;
        }
    }

    protected override void OnStart() => StartRoutine(StartupRoutine());

    protected override void OnUpdate()
    {
        if (_observationTimeLeft <= 0f) return;
        _observationTimeLeft -= World.Clock.DeltaTime;
        if (_observationTimeLeft > 0f) return;
        EndObservation();
    }

    protected override void OnDestroyed()
    {
        foreach (var part in _vehicleParts) part.e_OnSuspiciousActionDone -= HandleSuspiciousActionDone;
        if (HeistManager.Instance.IsAlive() && HeistManager.Instance.IsThisTargetThiefSenseVehicle(this)) HeistManager.Instance.SetThiefSenseTargetVehicle(null);
    }

    /// <summary>Called by the vehicle manager right after the template is copied: paints the body and the parts and joins every part.</summary>
    public void PrepareVehicle(VehicleDataSO vehicleData, bool preventDisabling)
    {
        _preventDisabling = preventDisabling;
        _vehicleId = vehicleData.GetVehicleId();
        var look = vehicleData.GetVehicleLookData();
        if (_vehicleMesh is not null)
        {
            foreach (var material in _vehicleMesh.Materials)
            {
                if (material.HasProperty(VehiclePartObject.PART_COLOR_PROPERTY)) material.SetColor(VehiclePartObject.PART_COLOR_PROPERTY, look.VehicleColor);
            }
        }
        for (int i = 0; i < _vehicleParts.Count; i++)
        {
            var part = _vehicleParts[i];
            part.InitializePart(_vehicleId, i);
            part.SetPartLook(look, false);
            part.e_OnSuspiciousActionDone += HandleSuspiciousActionDone;
        }
    }

    public void SetSpawnpointId(int spawnpointId) => _spawnpointId = spawnpointId;

    /// <summary>Seconds of observation left, or that time as a fraction of 180 s when <paramref name="normalized"/>.</summary>
    public float GetObservationTimeLeft(bool normalized = false) =>
        normalized ? Math.Clamp(_observationTimeLeft / _OBSERVATION_TIME_LEFT_BASE_TIME, 0f, 1f) : _observationTimeLeft;

    /// <summary>Sets the observation time left (the observation bar's premium speed-up sets a hundredth of a second).</summary>
    internal void SetObservationTimeLeft(float seconds) => _observationTimeLeft = seconds;

    /// <summary>A new list of the parts with a catalogue record whose tool the player owns (shattered parts left out).</summary>
    public List<VehiclePartObject> GetAvaliablePartsToSteal() =>
        _vehicleParts.FindAll(p => p.IsAlive() && p.GetPartData() is not null && PlayerManager.Instance.GetToolUpgradeLevel(p.GetPartStealToolType()) != -1);

    /// <summary>A new list of the parts whose catalogue record is of <paramref name="partClassType"/> (shattered parts left out).</summary>
    public List<VehiclePartObject> GetAllPartsOfType(VehiclePartClassType partClassType) =>
        _vehicleParts.FindAll(p => p.IsAlive() && p.GetPartData() is { } data && data.GetPartId() == p.GetPartId() && data.GetPartClassType() == partClassType);

    /// <summary>
    /// One to three random draws of a part id for a task (no part without a record, no repeat, no unowned
    /// tool, no wheel wrench); when none is drawn, the first crowbar part's id, or nothing when there is none.
    /// </summary>
    public List<int> GetPartsToStealForTask()
    {
        var ids = new List<int>();
        if (_vehicleParts.Count == 0) return ids;
        int draws = GameRandom.Range(1, 4);
        for (int i = 0; i < draws; i++)
        {
            var part = _vehicleParts[GameRandom.Range(0, _vehicleParts.Count)];
            if (part.GetPartData() is null || part.GetPartId() == -1 || ids.Contains(part.GetPartId())) continue;
            var tool = part.GetPartStealToolType();
            if (tool == ToolType.WheelWrench || PlayerManager.Instance.GetToolUpgradeLevel(tool) == -1) continue;
            ids.Add(part.GetPartId());
        }
        if (ids.Count > 0) return ids;
        var crowbarPart = _vehicleParts.Find(p => p.GetPartData() is not null && p.GetPartStealToolType() == ToolType.Crowbar);
        if (crowbarPart is not null) ids.Add(crowbarPart.GetPartId());
        return ids;
    }

    /// <summary>Marks, for each listed id, the first part in vehicle order with that catalogue id as a task part.</summary>
    public void TargetStealableParts(List<int> partIds)
    {
        var left = new List<int>(partIds);
        foreach (var part in _vehicleParts)
        {
            if (!left.Remove(part.GetPartId())) continue;
            part.SetAsPartToSteal();
        }
    }

    /// <summary>True when a part still on the vehicle is a task part with that catalogue id.</summary>
    public bool HasStealablePartWithId(int partId) =>
        _vehicleParts.Exists(p => p.IsAlive() && p.IsPartToStealFromTask() && p.GetPartId() == partId);

    /// <summary>The damaged share of the parts still on the vehicle, 0 to 1 (0 when none is left).</summary>
    public float GetVehicleDestroyValue()
    {
        if (_vehicleParts.Count == 0) return 0f;
        int destroyed = _vehicleParts.Count(p => p.IsDestroyed);
        return Math.Clamp((float)destroyed / _vehicleParts.Count, 0f, 1f);
    }

    public VehicleSerializationData GetVehicleSerializationData()
    {
        var record = new VehicleSerializationData
        {
            StealableItemSerializationDatas = new List<StealableItemSerializationData>(),
            VehiclePosition = new SerializableVector3(Transform.Position),
            VehicleRotationEuler = new SerializableVector3(PositiveEuler(Transform.EulerAngles)),
            VehicleId = _vehicleId,
            WasAlarmActivated = _wasAlarmActivated ? 1 : 0,
            IsLockedFromInteraction = _isLockedFromInteraction ? 1 : 0,
            SusActionsToAlarmCount = _susActionsToAlarmCount,
            SusActionsPerformed = _susActionsPerformed,
            SpawnpointId = _spawnpointId,
            ObservationTimeLeft = _observationTimeLeft,
        };
        foreach (var part in _vehicleParts)
        {
            if (part.IsAlive() && !part.GameObject.IsDestroying && !part.IsStolen) record.PartSerializationDatas.Add(part.GetPartSerializationData());
        }
        foreach (var spawnpoint in _stealableItemsSpawnpoints)
        {
            var holder = spawnpoint.SpawnpointObject;
            if (holder.ChildCount == 0) continue;
            var item = holder.GetChild(0).GameObject.GetComponent<StealableItem>();
            if (item is not null && !item.GameObject.IsDestroying) record.StealableItemSerializationDatas.Add(item.GetStealableItemSerializationData());
        }
        return record;
    }

    /// <summary>
    /// Applies a saved record to a freshly spawned vehicle (whose list still holds every part): parts
    /// without a record are removed, saved items re-spawned, the lock, count, threshold and observation restored.
    /// </summary>
    public void LoadVehicleSerializationData(VehicleSerializationData vehicleData)
    {
        var partRecords = vehicleData.PartSerializationDatas ?? new List<VehiclePartSerializationData>();
        if (partRecords.Count > 0)
        {
            for (int i = 0; i < _vehicleParts.Count; i++)
            {
                var part = _vehicleParts[i];
                int index = partRecords.FindIndex(r => r.PartUniqueId == i);
                if (index >= 0) part.LoadPartData(partRecords[index]);
                else Destroy(part.GameObject);
            }
        }
        if (vehicleData.StealableItemSerializationDatas is { } items)
        {
            ClearStealableItems();
            foreach (var item in items)
            {
                var type = (StealableItemType)item.StealableItemTypeIndex;
                if (!Enum.IsDefined(type)) continue;
                var data = ResourcesSystem.Instance.GetStealableItemDataByType(type);
                if (data is null || data.GetStealableItemType() != type) continue;
                var spawnpoint = _stealableItemsSpawnpoints.Find(s => s.SpawnpointId == item.StealableItemSpawnpointId);
                if (spawnpoint is not null) SpawnStealableItem(data, spawnpoint).Forget("loose item spawn");
            }
        }
        _wasAlarmActivated = vehicleData.WasAlarmActivated == 1;
        _isLockedFromInteraction = vehicleData.IsLockedFromInteraction == 1 || _wasAlarmActivated;
        if (_isLockedFromInteraction) HandleVehicleInteractionBlock(true);
        _wasSerializationDataLoaded = true;
        _susActionsToAlarmCount = vehicleData.SusActionsToAlarmCount;
        _susActionsPerformed = vehicleData.SusActionsPerformed;
        ForceSerialize = true;
        _observationTimeLeft = vehicleData.ObservationTimeLeft;
    }

    /// <summary>Locks (true) or unlocks every part.</summary>
    public void HandleVehicleInteractionBlock(bool isBlocked)
    {
        foreach (var part in _vehicleParts) part.HandleInteractionBlock(isBlocked);
        _isLockedFromInteraction = isBlocked;
    }

    /// <summary>A steal or a first blow on one of the parts; may raise the alarm and start a heist.</summary>
    internal void HandleSuspiciousActionDone(VehiclePartObject part, InteractionActionType actionType)
    {
        ForceSerialize = true;
        if (_susActionsToAlarmCount == 0)
        {
            _susActionsToAlarmCount = CurrentObjectiveId() > 5
                ? GameRandom.Range(MIN_ALARM_THRESHOLD, MAX_ALARM_THRESHOLD + 1)
                : EARLY_TUTORIAL_ALARM_THRESHOLD;
        }
        if (actionType is InteractionActionType.Steal or InteractionActionType.Destroy)
        {
            _susActionsPerformed++;
            if (part.IsStolen)
            {
                part.e_OnSuspiciousActionDone -= HandleSuspiciousActionDone;
                _vehicleParts.Remove(part);
            }
            if (!IsPoliceJammed()) RefreshAlarmLights(true).Forget("alarm lights");
        }
        if (_susActionsPerformed < _susActionsToAlarmCount) return;
        if (HeistManager.Instance.IsAlive()) HeistManager.Instance.StartHeist(this);
        if (_wasAlarmActivated) return;
        _wasAlarmActivated = true;
        _alarmRoutine = StartRoutine(AlarmRoutine());
    }

    private IEnumerator StartupRoutine()
    {
        yield return new WaitSeconds(STARTUP_DELAY_SECONDS);
        _playerChecker?.HandlePlayerChecker(true);
        TrySpawnStealableItem();
        WasVehicleInitialized = true;
        if (!_preventDisabling && VehicleManager.Instance.IsAlive() && ReferenceEquals(VehicleManager.Instance.World, World)) VehicleManager.Instance.HandleVehicleVisibility(this);
    }

    private IEnumerator AlarmRoutine()
    {
        yield return new WaitUntil(() => !IsPoliceJammed());
        _alarmSound?.Play();
        StartRoutine(StopAlarmSoundAfter(ALARM_SOUND_SECONDS));
        while (_wasAlarmActivated)
        {
            RefreshAlarmLights(false).Forget("alarm lights");
            yield return new WaitSeconds(ALARM_BLINK_SECONDS);
        }
    }

    private IEnumerator StopAlarmSoundAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        _alarmSound?.Stop();
    }

    private IEnumerator StopAlarmSoundNextFrame()
    {
        yield return null;
        _alarmSound?.Stop();
    }

    /// <summary>Blinks the lights whose part is still in place and undamaged while the alarm is on; the others go dark. With <paramref name="isOnlyCheckForDisabled"/> only darkens, after 150 ms.</summary>
    private async Task RefreshAlarmLights(bool isOnlyCheckForDisabled)
    {
        if (isOnlyCheckForDisabled)
        {
            await GameTask.Delay(LIGHT_REFRESH_DELAY_MILLISECONDS);
            if (!this.IsAlive()) return;
        }
        foreach (var light in _alarmLights)
        {
            if (!light.PartLight.IsAlive()) continue;
            var part = light.LightPartObject;
            bool inPlace = part.IsAlive() && !part.GameObject.IsDestroying && part.Transform.IsChildOf(Transform) && !part.IsDestroyed;
            if (inPlace && _wasAlarmActivated)
            {
                if (!isOnlyCheckForDisabled) light.PartLight.SetActive(!light.PartLight.ActiveSelf);
            }
            else
            {
                light.PartLight.SetActive(false);
            }
        }
    }

    private void EndObservation()
    {
        _observationTimeLeft = 0f;
        if (UiManager.Instance.IsAlive()) UiManager.Instance.GetObservationTopBar()?.HideObservationBar();
        HandleVehicleInteractionBlock(false);
        _susActionsPerformed = 0;
        _wasAlarmActivated = false;
        StopRoutine(_alarmRoutine);
        StartRoutine(StopAlarmSoundNextFrame());
        RefreshAlarmLights(false).Forget("alarm lights");
    }

    private void OnHeistStateChanged(HeistStateType state)
    {
        if (state is not (HeistStateType.Finished or HeistStateType.PlayerBusted) || !_wasAlarmActivated) return;
        if (!ReferenceEquals(World, Engine.World.Current)) return;
        HandleVehicleInteractionBlock(true);
        _observationTimeLeft = _OBSERVATION_TIME_LEFT_BASE_TIME;
    }

    /// <summary>True while this vehicle is the running heist's target and not yet hacked: its doors offer Hack.</summary>
    internal bool IsHackable => !IsDriveable && HeistManager.Instance.IsAlive() && ReferenceEquals(HeistManager.Instance.World, World)
        && HeistManager.Instance.IsHeistLive && ReferenceEquals(HeistManager.Instance.HeistTargetVehicle, this);

    private void OnHackMinigameStateChanged(HackMinigameState state)
    {
        if (state != HackMinigameState.Finished || !ReferenceEquals(World, Engine.World.Current)) return;
        if (HeistManager.Instance.IsAlive() && ReferenceEquals(HeistManager.Instance.HeistTargetVehicle, this)) IsDriveable = true;
    }

    private void OnPlayerStateInAreaChanged(bool isInArea, bool isTruck)
    {
        if (isTruck)
        {
            foreach (var part in _vehicleParts) part.HandleStealableFlag(isInArea);
            return;
        }
        var ui = UiManager.Instance.IsAlive() ? UiManager.Instance : null;
        ui?.GetThiefSenseScreen()?.HandleButtonAnimation(isInArea);
        if (HeistManager.Instance.IsAlive()) HeistManager.Instance.SetThiefSenseTargetVehicle(isInArea ? this : null);
        var bar = ui?.GetObservationTopBar();
        if (bar is null) return;
        if (isInArea && _observationTimeLeft > 0f) bar.EnableObservationBar(this);
        else bar.HideObservationBar();
    }

    /// <summary>About three times in ten, when no record was loaded and every item place is empty, a random loose item in a random place.</summary>
    private void TrySpawnStealableItem()
    {
        if (_wasSerializationDataLoaded || Utils.HandleRngDraw(NO_ITEM_DRAW_PERCENT, 0)) return;
        if (_stealableItemsSpawnpoints.Count == 0 || !ResourcesSystem.Instance.IsAlive()) return;
        var data = ResourcesSystem.Instance.GetRandomStealableItemData();
        var places = new List<StealableItemSpawnpoint>(_stealableItemsSpawnpoints);
        Utils.ShuffleList(places);
        for (int i = 0; i < places.Count; i++)
        {
            if (places[i].SpawnpointObject.ChildCount > 0) return;
            if (i == places.Count - 1) SpawnStealableItem(data, places[i]).Forget("loose item spawn");
        }
    }

    private async Task SpawnStealableItem(StealableItemDataSO data, StealableItemSpawnpoint spawnpoint)
    {
        var template = await data.GetStealableItemTemplate();
        if (template is null || !this.IsAlive() || !spawnpoint.SpawnpointObject.GameObject.IsAlive()) return;
        var item = Instantiate(template, spawnpoint.SpawnpointObject);
        item.GetComponent<StealableItem>()?.InitializeStealableItem(data.GetStealableItemType(), spawnpoint.SpawnpointId);
    }

    private void ClearStealableItems()
    {
        foreach (var spawnpoint in _stealableItemsSpawnpoints) Utils.CleanChildrens(spawnpoint.SpawnpointObject);
    }

    private static bool IsPoliceJammed() => HeistManager.Instance.IsAlive() && HeistManager.Instance.IsPoliceJammed();

    private static int CurrentObjectiveId() => TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;

    private static Vector3 PositiveEuler(Vector3 euler) => new(MathUtil.Wrap360(euler.X), MathUtil.Wrap360(euler.Y), MathUtil.Wrap360(euler.Z));
}
