/*
 * Lets the player grab a loose item through the interaction calls. PrepareForInteraction and
 * EndInteraction switch the outline on and off around targeting, and Interact does the pickup and
 * destroys the object. The kind and spawn point set by InitializeStealableItem are the same pair
 * that is handed out for saving.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Vehicles;

/// <summary>A loose valuable inside a parked vehicle; grabbing it pays money and removes it. Game thread only.</summary>
public sealed class StealableItem : Component, IInteractable
{
    internal const int MIN_MONEY = 50;
    internal const int MAX_MONEY = 250;

    internal StealableItemType _stealableItemType;
    internal int _spawnpointId;
    internal InteractionActionSO[] _interactionActions = Array.Empty<InteractionActionSO>();

    private Outline? _outline;
    private Collider? _collider;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        _collider = GetComponent<Collider>();
        if (_outline is not null) _outline.Enabled = false;
    }

    public void InitializeStealableItem(StealableItemType itemType, int spawnpointId)
    {
        _stealableItemType = itemType;
        _spawnpointId = spawnpointId;
    }

    /// <summary>
    /// The kind is stored as its enum number, so renumbering StealableItemType would change what
    /// existing saves mean.
    /// </summary>
    public StealableItemSerializationData GetStealableItemSerializationData() => new()
    {
        StealableItemTypeIndex = (int)_stealableItemType,
        StealableItemSpawnpointId = _spawnpointId,
    };

    /// <summary>
    /// Hands out a copy, so a caller that edits the array leaves this item's own list intact.
    /// </summary>
    public InteractionActionSO[] GetAvaliableInteractionActions() => (InteractionActionSO[])_interactionActions.Clone();

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public bool CanBeInteracted() => true;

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
        if (interactionAction.GetInteractionActionType() != InteractionActionType.Grab) return;
        // Switched off before the payout and removal, so the collider stops taking part while the
        // pickup is handled.
        if (_collider is not null) _collider.Enabled = false;
        // Clears the player's current target before this object is destroyed, so the handler does
        // not keep pointing at it.
        if (PlayerManager.Instance.GetPlayerObject().IsAlive()) PlayerManager.Instance.GetPlayerObject().GetInteractionHandler().TryChangeCurrentInteractableObject(null);
        if (_stealableItemType == StealableItemType.Money)
        {
            // The upper bound is exclusive, hence the + 1: payouts run from 50 to 250 inclusive.
            // Other kinds are removed without paying.
            PlayerManager.Instance.AddCurrency(CurrencyType.Money, GameRandom.Range(MIN_MONEY, MAX_MONEY + 1));
        }
        Destroy(GameObject);
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }
}
