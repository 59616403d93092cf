using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The warehouse storage's doors. Their Open action raises a scene-wired event (the storage screen) and is
/// refused while the player carries something. A product box that hits them is booked back into the stock
/// and shrinks away, once however many contacts it makes; an empty box is simply taken away; a furniture
/// box is left alone, so bought furniture is never lost here. Game thread only.
/// </summary>
public sealed class StorageDoors : Component, IInteractable, ICollisionHandler
{
    internal const float SHRINK_SECONDS = 0.15f;

    internal List<InteractionActionSO> _interactionActions = new();

    /// <summary>Scene-wired: what opening the doors shows.</summary>
    internal Action? _onStorageOpened;
    internal Outline? _outline;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    public void OnCollisionEnter(Collision collision)
    {
        var box = collision.GameObject.GetComponent<CardboardBox>() ?? collision.Rigidbody?.GameObject.GetComponent<CardboardBox>();
        if (box is not null) MoveCardboxToStorage(box);
    }

    /// <summary>
    /// Books the box's products (first product's part and condition, their number) into the warehouse stock
    /// and removes the box. Nothing for a box with no product id, a furniture box, a box already leaving, or
    /// without a registered warehouse.
    /// </summary>
    public void MoveCardboxToStorage(CardboardBox cardbox)
    {
        if (!cardbox.IsAlive() || cardbox.IsLeaving || cardbox is FurnitureCardboardBox || cardbox.GetCardboxProductId() == -1) return;
        if (!EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        if (cardbox.TryGetPartsFromCardbox(out var parts))
        {
            warehouse.GetWarehouseStorage().AddPartToStorage(new StorageVehiclePart(parts[0].GetPartObjectId(), parts.Count, parts[0].GetPartCondition()));
        }
        cardbox.ShrinkAndClear();
    }

    public InteractionActionSO[] GetAvaliableInteractionActions() => _interactionActions.ToArray();

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public bool CanBeInteracted() =>
        !(PlayerManager.Instance.IsAlive() && PlayerManager.Instance.GetPlayerObject() is { } body && body.IsAlive()
            && body.GetGrabHandler() is { } hands && hands.IsGrabbingSomething());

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
        if (interactionAction.GetInteractionActionType() != InteractionActionType.Open) return;
        _onStorageOpened?.Invoke();
        CardboardBox.Player()?.GetInteractionHandler().TryChangeCurrentInteractableObject(null);
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }
}
