using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Junkyard;

/// <summary>
/// The junkyard dealer. A truck parked in the dealer's trigger zone with stolen parts (task parts do not
/// count) can be talked to; Talk opens the selling popup with those parts. The dealer turns to face the
/// player while it can be talked to. Game thread only.
/// </summary>
public sealed class JunkyardNpc : Component, IInteractable, ITriggerHandler
{
    /// <summary>Turning speed: the share of the way to the player covered per second.</summary>
    internal const float TURN_SPEED = 7f;

    internal List<InteractionActionSO> _interactionActions = new();
    internal PartsSellingPopupUI? _partsSellingPopup;

    /// <summary>The model that turns towards the player; the object itself (its collider and truck zone) stays put. Null turns the object.</summary>
    internal Transform? _figure;

    private Outline? _outline;
    private Transform? _playerTransform;
    private TruckVehicle? _playerTruck;

    // A truck has several colliders: it has left only when the last of them has.
    private readonly AreaOccupants _occupants = new();

    /// <summary>The truck standing in the zone, or null.</summary>
    internal TruckVehicle? PlayerTruck => _playerTruck.IsAlive() ? _playerTruck : null;

    protected override void OnStart()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    protected override void OnDisabled()
    {
        _occupants.Clear();
        _playerTruck = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (AreaOccupants.Find<TruckVehicle>(other) is { } truck && _occupants.Enter(truck, other)) _playerTruck = truck;
    }

    public void OnTriggerExit(Collider other)
    {
        if (AreaOccupants.Find<TruckVehicle>(other) is { } truck && _occupants.Exit(truck, other) && ReferenceEquals(truck, _playerTruck)) _playerTruck = null;
    }

    public InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(_interactionActions);
        if (PlayerTruck is null)
        {
            int talk = actions.FindIndex(a => a.GetInteractionActionType() == InteractionActionType.Talk);
            if (talk >= 0) actions.RemoveAt(talk);
        }
        return actions.ToArray();
    }

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public bool CanBeInteracted() => PlayerTruck is { } truck && truck.GetPartsContainerParts().Count > 0;

    public void OnLongClickInteraction(InteractionActionSO interactionAction)
    {
    }

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction)
    {
    }

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        _playerTransform = interactedObjectTransform;
        if (_outline is not null) _outline.Enabled = true;
    }

    public void Interact(InteractionActionSO interactionAction)
    {
        if (interactionAction.GetInteractionActionType() != InteractionActionType.Talk) return;
        if (PlayerTruck is not { } truck || _partsSellingPopup is null) return;
        var parts = truck.GetPartsContainerParts();
        if (parts.Count > 0) _partsSellingPopup.EnablePopup(parts);
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
        _playerTransform = null;
    }

    protected override void OnUpdate()
    {
        if (_playerTransform is null || !_playerTransform.GameObject.IsAlive() || !CanBeInteracted()) return;
        var toPlayer = _playerTransform.Position - Transform.Position;
        toPlayer.Y = 0f;
        if (toPlayer.LengthSquared() < 1e-6f) return;
        var turning = _figure ?? Transform;
        var target = MathUtil.LookRotation(Vector3.Normalize(toPlayer), Vector3.UnitY);
        turning.Rotation = Quaternion.Slerp(turning.Rotation, target, Math.Min(1f, World.Clock.DeltaTime * TURN_SPEED));
    }
}
