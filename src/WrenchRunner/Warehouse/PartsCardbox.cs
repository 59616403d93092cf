using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>
/// A grabbable crate for stacks of parts, carried by the player and loaded onto the truck's box places,
/// where it is saved with the truck. A fill plane inside rises with the number of stacks and reaches the
/// top at five. Game thread only.
/// </summary>
public sealed class PartsCardbox : Component, IInteractable, IGrabbable
{
    internal const float DROP_IMPULSE = 7.5f;
    internal const float DROP_SIMULATION_SECONDS = 3f;
    internal const float LOAD_SIMULATION_SECONDS = 2f;
    internal const float FULL_PLANE_STACKS = 5f;
    internal const float PLANE_SECONDS = 0.1f;

    /// <summary>The box sits in one of the truck's box places.</summary>
    public bool IsOnTruck { get; private set; }

    public bool IsOnBelt { get; private set; }

    private List<StorageVehiclePart> _partsInsideCardbox = new();

    internal bool _canBeGrabbed = true;
    internal Collider? _objectCollider;
    internal List<InteractionActionSO> _interactionActions = new();
    internal Vector3 _positionInHand = new(0f, -0.1f, 0.35f);
    internal Vector3 _rotationInHand;

    /// <summary>The fill plane and its local height in a full box; tuning links.</summary>
    internal Transform? _partsPlaneObject;
    internal float _partsPlaneObjectMaxYPos;

    private Rigidbody? _rigidbody;
    private Outline? _outline;
    private RoutineHandle? _simulation;

    public GrabbableObjectData GrabbableObjectData => new(Transform, _positionInHand, _rotationInHand);

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _objectCollider ??= GetComponent<Collider>();
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
        UpdatePartsVisualElementPos();
    }

    /// <summary>Appends the stack and raises the fill plane.</summary>
    public void AddPartToCardbox(StorageVehiclePart partToAdd)
    {
        _partsInsideCardbox.Add(partToAdd);
        UpdatePartsVisualElementPos();
    }

    /// <summary>The live list of stacks, in insertion order.</summary>
    public List<StorageVehiclePart> GetPartsInsideCardbox() => _partsInsideCardbox;

    /// <summary>The catalogue unit value of each stack (halved when Poor), counted once per stack whatever its size.</summary>
    public float GetCardboxValue()
    {
        float value = 0f;
        foreach (var stack in _partsInsideCardbox)
        {
            float unit = stack.GetPartDataSO().GetPartUnitValue();
            value += stack.VehiclePartCondiction == PartCondition.Poor ? unit / 2f : unit;
        }
        return value;
    }

    public PartsCardboxSerializationData GetPartsCardboxSerializationData() => new()
    {
        PartsInsideCardbox = _partsInsideCardbox,
        CardboxPosition = new SerializableVector3(Transform.Position),
        IsOnBelt = IsOnBelt ? 1 : 0,
        IsOnTruck = IsOnTruck ? 1 : 0,
    };

    /// <summary>Takes the record's stacks and flags; with <paramref name="simulatePhysics"/> the box falls for 2 s.</summary>
    public void LoadSerializationData(PartsCardboxSerializationData record, bool simulatePhysics)
    {
        _partsInsideCardbox = record.PartsInsideCardbox ?? new List<StorageVehiclePart>();
        IsOnBelt = record.IsOnBelt == 1;
        IsOnTruck = record.IsOnTruck == 1;
        UpdatePartsVisualElementPos();
        if (simulatePhysics) HandleRigidbodySimulation(LOAD_SIMULATION_SECONDS);
    }

    /// <summary>Three seconds of physics.</summary>
    public void ForceRigidbodySimulation() => HandleRigidbodySimulation(DROP_SIMULATION_SECONDS);

    /// <summary>The physics window: the box falls freely for <paramref name="seconds"/>, then lies kinematic; a new window replaces the one running.</summary>
    public void HandleRigidbodySimulation(float seconds)
    {
        StopSimulation();
        if (!GameObject.ActiveInHierarchy || IsDestroying) return;
        _simulation = StartRoutine(Simulate(seconds));
    }

    /// <summary>The plane shows only with a stack inside and rises over 0.1 s to its share of the full height (full at five stacks).</summary>
    private void UpdatePartsVisualElementPos()
    {
        if (_partsPlaneObject is not { } plane) return;
        plane.GameObject.SetActive(_partsInsideCardbox.Count > 0);
        Tweens.Kill(plane);
        float y = Utils.NormalizeValue(_partsInsideCardbox.Count, FULL_PLANE_STACKS, 0f) * _partsPlaneObjectMaxYPos;
        plane.LocalMoveYTo(y, PLANE_SECONDS).OnComplete(() => Tweens.Kill(plane));
    }

    public void SetCanBeGrabbed(bool canBeGrabbed) => _canBeGrabbed = canBeGrabbed;

    public void SetIsOnBelt(bool isOnBelt) => IsOnBelt = isOnBelt;

    /// <summary>Into (true) or out of (false) a truck place: in both cases the body turns kinematic and the collider goes off until the box is dropped.</summary>
    public void HandleStoringState(bool isStoredOnTruck)
    {
        IsOnTruck = isStoredOnTruck;
        StopSimulation();
        if (_rigidbody is not null) _rigidbody.IsKinematic = true;
        HandleCardboxCollider(false);
    }

    public void HandleCardboxCollider(bool isEnabled)
    {
        if (_objectCollider is not null) _objectCollider.Enabled = isEnabled;
    }

    public InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(_interactionActions);
        bool held = IsHeldByPlayer();
        RemoveFirst(actions, held ? InteractionActionType.Grab : InteractionActionType.Drop);
        var handler = Handler()?.GetInteractionHandler();
        if (handler?.CurrentInteractableObject is not null && !ReferenceEquals(handler.CurrentInteractableObject, this)) RemoveFirst(actions, InteractionActionType.Drop);
        return actions.ToArray();
    }

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public bool CanBeInteracted()
    {
        if (!_canBeGrabbed) return false;
        var grab = Handler()?.GetGrabHandler();
        return grab is null || !grab.IsGrabbingSomething() || ReferenceEquals(grab.CurrentGrabbedItem, this);
    }

    public void OnLongClickInteraction(InteractionActionSO interactionAction)
    {
    }

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction)
    {
    }

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        if (_outline is not null) _outline.Enabled = true;
    }

    public void Interact(InteractionActionSO interactionAction)
    {
        switch (interactionAction.GetInteractionActionType())
        {
            case InteractionActionType.Drop:
                Handler()?.GetGrabHandler().DropGrabbedItem();
                break;
            case InteractionActionType.Grab:
                Grab();
                break;
        }
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    public void Grab()
    {
        IsOnBelt = false;
        HandleCardboxCollider(false);
        StopSimulation();
        if (_rigidbody is not null) _rigidbody.IsKinematic = true;
        if (Handler() is not { } body) return;
        body.GetInteractionHandler().TryChangeCurrentInteractableObject(null);
        body.GetGrabHandler().SetGrabbedItem(this);
    }

    /// <summary>Called by the grab handler only: the box leaves the hand, falls for 3 s and is thrown along the camera's view.</summary>
    public void Drop()
    {
        Transform.SetParent(null, worldPositionStays: true);
        HandleCardboxCollider(true);
        HandleRigidbodySimulation(DROP_SIMULATION_SECONDS);
        var forward = Handler()?.GetCameraTransform().Forward ?? Transform.Forward;
        _rigidbody?.AddForce(forward * DROP_IMPULSE, ForceMode.Impulse);
    }

    private IEnumerator Simulate(float seconds)
    {
        if (_rigidbody is not null) _rigidbody.IsKinematic = false;
        yield return new WaitSeconds(seconds);
        if (_rigidbody is not null) _rigidbody.IsKinematic = true;
    }

    private void StopSimulation()
    {
        if (_simulation is null) return;
        StopRoutine(_simulation);
        _simulation = null;
    }

    private bool IsHeldByPlayer() => ReferenceEquals(Handler()?.GetGrabHandler().CurrentGrabbedItem, this);

    private static PlayerObject? Handler() =>
        PlayerManager.Instance is { } manager && manager.IsAlive() && manager.GetPlayerObject() is { } body && body.IsAlive() ? body : null;

    private static void RemoveFirst(List<InteractionActionSO> actions, InteractionActionType type)
    {
        int index = actions.FindIndex(a => a.GetInteractionActionType() == type);
        if (index >= 0) actions.RemoveAt(index);
    }
}
