using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>
/// A grabbable crate for stacks of parts, carried by the player and loaded onto the truck's box places.
/// This is the part the truck needs: carrying, dropping and the stored state; the stacks, the fill
/// plane and the records come with the warehouse's storage. Game thread only.
/// </summary>
public sealed class PartsCardbox : Component, IInteractable, IGrabbable
{
    internal const float DROP_IMPULSE = 7.5f;
    internal const float DROP_SIMULATION_SECONDS = 3f;

    /// <summary>The box sits in one of the truck's box places.</summary>
    public bool IsOnTruck { get; private set; }

    public bool IsOnBelt { get; private set; }

    internal bool _canBeGrabbed = true;
    internal Collider? _objectCollider;
    internal List<InteractionActionSO> _interactionActions = new();
    internal Vector3 _positionInHand = new(0f, -0.1f, 0.35f);
    internal Vector3 _rotationInHand;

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
        StopSimulation();
        _simulation = StartRoutine(Simulate(DROP_SIMULATION_SECONDS));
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
