using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Vehicles;

/// <summary>
/// The player's one truck: a <see cref="DriveableVehicle"/> with a load. Every stolen part flies into
/// its open container, parts boxes ride on its box places (Load and Unload), and the load, the
/// position and the heading are saved. While the warehouse crate unloads it the truck cannot be
/// targeted. Game thread only; the load is re-created asynchronously after the save system's load.
/// </summary>
public sealed class TruckVehicle : DriveableVehicle, ISerializable
{
    public const string PARTS_ON_TRUCK_KEY = "PARTS_ON_TRUCK";
    public const string TRUCK_POSITION_KEY = "TruckPos";
    public const string TRUCK_ROTATION_KEY = "TruckRotEuler";
    public const string PARTS_CARDBOXES_ON_TRUCK_KEY = "PARTS_CARDBOXES_ON_TRUCK";

    internal const float LOAD_JUMP_POWER = 2f;
    internal const float LOAD_JUMP_SECONDS = 0.35f;
    internal const float LOAD_ROTATE_SECONDS = 0.15f;
    internal const float LOAD_ROTATE_DELAY = 0.2f;
    internal const float LOAD_STACK_STEP = 0.02f;
    internal const float BOX_JUMP_POWER = 0.2f;
    internal const float BOX_MOVE_SECONDS = 0.2f;

    /// <summary>Objectives up to this id empty the load whenever they start or end (the tutorial's first steps).</summary>
    internal const int EARLY_TUTORIAL_LAST_OBJECTIVE_ID = 3;

    /// <summary>From the objective after this one a drowned truck loses its load.</summary>
    internal const int DROWN_KEEPS_LOAD_UP_TO_OBJECTIVE_ID = 7;

    /// <summary>Where loaded parts sit: they land on its local x-y disc of <see cref="_partsContainerRadius"/> metres.</summary>
    internal Transform? _truckPartsContainerTransform;

    /// <summary>Its children are the box places, in order; tuning link.</summary>
    internal Transform? _partsCardboxPlacesParent;

    internal float _partsContainerRadius = 0.5f;
    internal float _timeToUnload;
    internal bool _isPartsLoadDone;

    private readonly List<VehiclePartObject> _vehiclePartsInContainer = new();

    /// <summary>The load in arrival order, task parts included (read only for callers).</summary>
    public IReadOnlyList<VehiclePartObject> PartsInContainer => _vehiclePartsInContainer;

    protected override void OnStart()
    {
        base.OnStart();
        if (Live(GameDataSystem.Instance) is { } save) save.RegisterObjectToSerialize(this);
        if (Live(VehicleManager.Instance) is { } vehicles) vehicles.RegisterPlayerTruckVehicle(this);
    }

    protected override void OnEnabled() => TutorialManager.e_OnTutorialObjectiveStateChanged += OnTutorialObjectiveStateChanged;

    protected override void OnDisabled() => TutorialManager.e_OnTutorialObjectiveStateChanged -= OnTutorialObjectiveStateChanged;

    protected override void OnUpdate()
    {
        if (_timeToUnload > 0f) _timeToUnload -= World.Clock.DeltaTime;
    }

    /// <summary>A new list of the loaded parts that are not task parts, in load order: what can be sold, counted or unloaded.</summary>
    public List<VehiclePartObject> GetPartsContainerParts() => _vehiclePartsInContainer.FindAll(p => p.IsAlive() && !p.IsPartToStealFromTask());

    /// <summary>Switches the part's collider off and makes it fly into the load: a hop to a random spot, then its load rotation.</summary>
    public void MovePartToContainer(VehiclePartObject partToMove)
    {
        if (_vehiclePartsInContainer.Contains(partToMove)) return;
        // Also the colliders of parts that ride on it (a door's window): they would join the truck's body.
        foreach (var collider in partToMove.GameObject.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Enabled = false;
        var container = _truckPartsContainerTransform ?? Transform;
        var partTransform = partToMove.Transform;
        partTransform.SetParent(container, worldPositionStays: true);
        var u = GameRandom.InsideUnitCircle;
        var spot = new Vector3(u.X * _partsContainerRadius, u.Y * _partsContainerRadius + _vehiclePartsInContainer.Count * LOAD_STACK_STEP, 0f);
        partTransform.LocalJumpTo(spot, LOAD_JUMP_POWER, 1, LOAD_JUMP_SECONDS).SetEase(Ease.Linear);
        partTransform.LocalRotateTo(partToMove.GetPartRotationAfterDismantle(), LOAD_ROTATE_SECONDS).SetEase(Ease.Linear)
            .SetDelay(LOAD_ROTATE_DELAY).OnComplete(() => Tweens.Kill(partTransform));
        _vehiclePartsInContainer.Add(partToMove);
    }

    /// <summary>
    /// Empties the load. Unless <paramref name="withoutDestroyingParts"/> the parts' objects are destroyed.
    /// With <paramref name="clearOnlyTaskParts"/> only the task parts leave; the others stay loaded.
    /// </summary>
    public void ClearPartsContainer(bool withoutDestroyingParts = false, bool clearOnlyTaskParts = false)
    {
        var leaving = clearOnlyTaskParts ? _vehiclePartsInContainer.FindAll(p => p.IsAlive() && p.IsPartToStealFromTask()) : new List<VehiclePartObject>(_vehiclePartsInContainer);
        if (!withoutDestroyingParts)
        {
            foreach (var part in leaving)
            {
                if (part.IsAlive()) Destroy(part.GameObject);
            }
        }
        if (clearOnlyTaskParts) _vehiclePartsInContainer.RemoveAll(leaving.Contains);
        else _vehiclePartsInContainer.Clear();
    }

    /// <summary>Removes and destroys the first loaded part with catalogue id <paramref name="partId"/>; none does nothing.</summary>
    public void RemovePartFromContainer(int partId)
    {
        int index = _vehiclePartsInContainer.FindIndex(p => p.IsAlive() && p.GetPartId() == partId);
        if (index < 0) return;
        var part = _vehiclePartsInContainer[index];
        _vehiclePartsInContainer.RemoveAt(index);
        Destroy(part.GameObject);
    }

    /// <summary>The warehouse crate sets the seconds its unloading takes; meanwhile the truck cannot be targeted.</summary>
    public void SetTimeToUnload(float timeToUnload) => _timeToUnload = timeToUnload;

    /// <summary>Drops the held box onto the first free box place (the first place when all are taken), stored and tweened into place.</summary>
    public void LoadPartsCardboxOnToTruck(PartsCardbox partsCardbox)
    {
        var places = BoxPlaces();
        if (places.Count == 0) return;
        PlayerGrabHandler()?.DropGrabbedItem();
        StoreBox(partsCardbox, places.Find(p => p.ChildCount == 0) ?? places[0]);
    }

    private static void StoreBox(PartsCardbox partsCardbox, Transform place)
    {
        partsCardbox.HandleStoringState(true);
        var boxTransform = partsCardbox.Transform;
        Tweens.Kill(boxTransform);
        boxTransform.SetParent(place, worldPositionStays: true);
        boxTransform.LocalJumpTo(Vector3.Zero, BOX_JUMP_POWER, 1, BOX_MOVE_SECONDS);
        boxTransform.LocalRotateTo(Vector3.Zero, BOX_MOVE_SECONDS).OnComplete(() => Tweens.Kill(boxTransform));
    }

    /// <summary>Takes <paramref name="parts"/> out of the load and destroys their objects; parts not loaded are left alone.</summary>
    public void RemovePartsFromContainer(IReadOnlyCollection<VehiclePartObject> parts)
    {
        foreach (var part in parts)
        {
            if (!_vehiclePartsInContainer.Remove(part)) continue;
            if (part.IsAlive()) Destroy(part.GameObject);
        }
    }

    /// <summary>The box on (or below) the last occupied box place, searching from the last place back; null when none carries one.</summary>
    public PartsCardbox? GetFirstPartCardboxFromTruck()
    {
        var places = BoxPlaces();
        for (int i = places.Count - 1; i >= 0; i--)
        {
            if (places[i].GameObject.GetComponentInChildren<PartsCardbox>() is { } box) return box;
        }
        return null;
    }

    /// <summary>The held item when it is a parts box, else null.</summary>
    public PartsCardbox? TryGetPartsCardboxFromPlayer() => PlayerGrabHandler()?.CurrentGrabbedItem as PartsCardbox;

    /// <summary>Holding a parts box: Load. Empty-handed: Enter, with Unload while a box is aboard. Holding anything else: Unload while a box is aboard.</summary>
    public override InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(base.GetAvaliableInteractionActions());
        bool holdsPartsBox = TryGetPartsCardboxFromPlayer() is not null;
        if (holdsPartsBox || GetFirstPartCardboxFromTruck() is null) RemoveFirstAction(actions, InteractionActionType.Unload);
        if (!holdsPartsBox) RemoveFirstAction(actions, InteractionActionType.Load);
        return actions.ToArray();
    }

    public override bool CanBeInteracted() => _timeToUnload <= 0f;

    public override void Interact(InteractionActionSO interactionAction)
    {
        switch (interactionAction.GetInteractionActionType())
        {
            case InteractionActionType.Unload:
                if (GetFirstPartCardboxFromTruck() is not { } aboard) return;
                aboard.HandleStoringState(false);
                PlayerGrabHandler()?.SetGrabbedItem(aboard);
                break;
            case InteractionActionType.Load:
                if (TryGetPartsCardboxFromPlayer() is not { } held) return;
                LoadPartsCardboxOnToTruck(held);
                break;
        }
        if (_timeToUnload > 0f) return;
        base.Interact(interactionAction);
    }

    /// <summary>As a drivable vehicle; from the objective after 7 on the load is lost as well.</summary>
    public override void HandleDrown()
    {
        base.HandleDrown();
        if (CurrentObjectiveId() > DROWN_KEEPS_LOAD_UP_TO_OBJECTIVE_ID) ClearPartsContainer();
    }

    public void OnSaveGame(GameData data)
    {
        var parts = new List<VehiclePartSerializationData>();
        foreach (var part in _vehiclePartsInContainer)
        {
            if (part.IsAlive() && !part.GameObject.IsDestroying) parts.Add(part.GetPartSerializationData());
        }
        data.AddData(PARTS_ON_TRUCK_KEY, parts);
        var boxes = new List<PartsCardboxSerializationData>();
        foreach (var place in BoxPlaces())
        {
            foreach (var box in place.GameObject.GetComponentsInChildren<PartsCardbox>())
            {
                if (!box.GameObject.IsDestroying) boxes.Add(box.GetPartsCardboxSerializationData());
            }
        }
        data.AddData(PARTS_CARDBOXES_ON_TRUCK_KEY, boxes);
        data.AddData(TRUCK_POSITION_KEY, new SerializableVector3(Transform.Position));
        var euler = Transform.EulerAngles;
        data.AddData(TRUCK_ROTATION_KEY, new SerializableVector3(new Vector3(MathUtil.Wrap360(euler.X), MathUtil.Wrap360(euler.Y), MathUtil.Wrap360(euler.Z))));
    }

    public void OnLoadGame(GameData data) => LoadTruck(data).Forget("truck load");

    /// <summary>Re-creates the saved parts one after another (each template awaited), then teleports the truck to its saved pose.</summary>
    private async Task LoadTruck(GameData data)
    {
        if (data.TryGetData<List<VehiclePartSerializationData>>(PARTS_ON_TRUCK_KEY, out var records) && records is not null)
        {
            foreach (var record in records)
            {
                await LoadPart(record);
                if (!this.IsAlive()) return;
            }
        }
        _isPartsLoadDone = true;
        LoadPartsCardboxes(data);
        if (!data.TryGetData<SerializableVector3>(TRUCK_POSITION_KEY, out var position) || !IsFinite(position.GetVector3())) return;
        var euler = data.TryGetData<SerializableVector3>(TRUCK_ROTATION_KEY, out var saved) && IsFinite(saved.GetVector3()) ? saved.GetVector3() : Vector3.Zero;
        if (Live(VehicleManager.Instance) is { } vehicles && GetVehicleController() is { } controller)
        {
            vehicles.MoveVehicle(controller, position.GetVector3(), MathUtil.FromEulerDegrees(euler));
        }
        else
        {
            Transform.SetPositionAndRotation(position.GetVector3(), MathUtil.FromEulerDegrees(euler));
        }
    }

    /// <summary>Puts the saved parts boxes back on the box places in order; stacks the catalogue lacks or of no piece are dropped and logged.</summary>
    private void LoadPartsCardboxes(GameData data)
    {
        if (!data.TryGetData<List<PartsCardboxSerializationData>>(PARTS_CARDBOXES_ON_TRUCK_KEY, out var records) || records is null) return;
        if (Live(CardboxManager.Instance) is not { } boxes) return;
        var places = BoxPlaces();
        for (int i = 0; i < records.Count; i++)
        {
            if (i >= places.Count)
            {
                Log.Warning($"[TRUCK]: {records.Count - places.Count} saved parts boxes have no box place left and were dropped.");
                return;
            }
            if (boxes.GetPartsCardbox() is not { } box) return;
            var record = records[i];
            record.PartsInsideCardbox = WarehouseStorage.LoadedParts(record.PartsInsideCardbox ?? new List<StorageVehiclePart>(), PARTS_CARDBOXES_ON_TRUCK_KEY).ToList();
            record.IsOnTruck = 1;
            box.Transform.Position = places[i].Position;
            box.LoadSerializationData(record, false);
            StoreBox(box, places[i]);
        }
    }

    private async Task LoadPart(VehiclePartSerializationData record)
    {
        if (Live(ResourcesSystem.Instance) is not { } resources) return;
        var vehicleData = resources.GetVehicleData(record.PartVehicleId);
        var partData = resources.GetVehiclePartDataById(record.PartId);
        if (vehicleData is null || partData is null || partData.GetPartId() != record.PartId) return;
        var look = vehicleData.GetVehicleLookData();
        GameObject instance;
        try
        {
            instance = await Templates.InstantiateAsync(partData.GetPartTemplateReference(false), Transform.Position, Transform.Rotation);
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning($"[TRUCK]: the loaded part {record.PartId} has no template: {e.Message}");
            return;
        }
        if (!this.IsAlive())
        {
            Templates.Release(instance);
            return;
        }
        if (instance.GetComponent<VehiclePartObject>() is not { } part)
        {
            Templates.Release(instance);
            return;
        }
        part.LoadPartData(record);
        part.SetPartLook(look, look.IsUsingSeparatePartColor);
        MovePartToContainer(part);
    }

    private void OnTutorialObjectiveStateChanged(BaseTutorialObjective objective, bool isActive)
    {
        if (!ReferenceEquals(World, Engine.World.Current) || objective is null || objective.GetObjectiveId() > EARLY_TUTORIAL_LAST_OBJECTIVE_ID) return;
        StartRoutine(ClearAfterLoad());
    }

    private IEnumerator ClearAfterLoad()
    {
        yield return new WaitUntil(() => _isPartsLoadDone);
        ClearPartsContainer();
    }

    private List<Transform> BoxPlaces()
    {
        var places = new List<Transform>();
        if (_partsCardboxPlacesParent is null) return places;
        for (int i = 0; i < _partsCardboxPlacesParent.ChildCount; i++) places.Add(_partsCardboxPlacesParent.GetChild(i));
        return places;
    }

    private int CurrentObjectiveId() => Live(TutorialManager.Instance) is { } tutorial ? tutorial.GetCurrentTutorialObjectiveId() : 0;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
