using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The shop's open/closed sign: either of its Open or Close actions turns the shop to the other state and swaps
/// the two sign faces; it offers only the action that fits the shop's state. Game thread only.
/// </summary>
public sealed class OpenClosedSign : Component, IInteractable
{
    internal const float SWAP_SECONDS = 0.25f;

    internal GameObject? _openSign;
    internal GameObject? _closedSign;
    internal List<InteractionActionSO> _interactionActions = new();
    internal Outline? _outline;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    public InteractionActionSO[] GetAvaliableInteractionActions()
    {
        if (!TryGetWarehouse(out var warehouse)) return _interactionActions.ToArray();
        return Doors.WithoutFirst(_interactionActions, warehouse.IsShopOpened ? InteractionActionType.Open : InteractionActionType.Close);
    }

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
        if (interactionAction.GetInteractionActionType() is InteractionActionType.Open or InteractionActionType.Close) HandleInteraction();
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>Turns the shop to the other state and shows that state's face.</summary>
    public void HandleInteraction()
    {
        if (!TryGetWarehouse(out var warehouse)) return;
        bool opening = !warehouse.IsShopOpened;
        Swap(opening ? _openSign : _closedSign, 1f);
        Swap(opening ? _closedSign : _openSign, 0f);
        warehouse.HandleShop(opening);
    }

    private static void Swap(GameObject? sign, float scale)
    {
        if (sign is null) return;
        var t = sign.Transform;
        Tweens.Kill(t);
        t.ScaleTo(scale, SWAP_SECONDS).OnComplete(() => Tweens.Kill(t));
    }

    private bool TryGetWarehouse(out PlayerWarehouse warehouse) => EnvironmentManager.TryGetWarehouse(World, out warehouse);
}
