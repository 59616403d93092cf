/*
 * Displays a price that ProductShelf owns: the shelf pushes each accepted price in through
 * UpdatePriceLabel, and shows or hides this label's object as it gains its first product or runs
 * empty. The outline starts off, goes on in PrepareForInteraction and off again in EndInteraction.
 * Interact passes the target shelf to the price screen and changes no price itself.
 */
using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.UI;

namespace WrenchRunner.Shop;

/// <summary>A shelf's price tag: shows the price and, on Use, opens the price editor for its shelf. Game thread only.</summary>
public sealed class PriceLabel : Component, IInteractable
{
    /// <summary>
    /// While this is null, Interact does nothing.
    /// </summary>
    internal ProductShelf? _targetShelf;
    internal WorldText? _priceText;
    internal List<InteractionActionSO> _interactionActions = new();
    private Outline? _outline;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>The price as en-US currency, "$12.50".</summary>
    public void UpdatePriceLabel(float newPrice)
    {
        // The fixed culture keeps the text independent of the machine's regional settings. Only
        // the text is rounded to cents: 7.999 shows as "$8.00" while the shelf still charges
        // 7.999.
        if (_priceText is not null) _priceText.Text = newPrice.ToString("C", CultureInfo.GetCultureInfo("en-US"));
    }

    public string? ShownPrice => _priceText?.Text;

    /// <summary>
    /// A fresh array, so callers cannot alter the label's own list.
    /// </summary>
    public InteractionActionSO[] GetAvaliableInteractionActions() => _interactionActions.ToArray();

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
        if (interactionAction.GetInteractionActionType() != InteractionActionType.Use || _targetShelf is null) return;
        // Not awaited, so the step below runs without waiting for the screen, and also when there
        // is none.
        if (UiManager.Instance is { } ui && ui.IsAlive() && ui.GetUpdatePriceScreen() is { } screen) screen.EnablePriceScreen(_targetShelf).Forget("price screen");
        if (PlayerManager.Instance is { } player && player.IsAlive() && player.GetPlayerObject() is { } body && body.IsAlive())
        {
            body.GetInteractionHandler().TryChangeCurrentInteractableObject(null);
        }
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }
}
