using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The warehouse storage's doors. Only what the storage screen needs for now: their Open action raises a
/// scene-wired event (the storage screen); taking a whole box back into storage comes with the boxes. Refused
/// while the player carries something. Game thread only.
/// </summary>
public sealed class StorageDoors : Component, IInteractable
{
    internal List<InteractionActionSO> _interactionActions = new();

    /// <summary>Scene-wired: what opening the doors shows.</summary>
    internal Action? _onStorageOpened;
    internal Outline? _outline;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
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
        if (interactionAction.GetInteractionActionType() == InteractionActionType.Open) _onStorageOpened?.Invoke();
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }
}
