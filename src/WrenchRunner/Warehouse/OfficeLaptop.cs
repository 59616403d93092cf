/*
 * Lights the laptop's outline from PrepareForInteraction until EndInteraction and turns a Use
 * action into a call of the wired delegate; no state records a running interaction, so Interact
 * does not depend on PrepareForInteraction having come first.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>The office laptop: its Use action fires a scene-wired event (the management screen). Game thread only.</summary>
public sealed class OfficeLaptop : Component, IInteractable
{
    internal List<InteractionActionSO> _interactionActions = new();

    /// <summary>Scene-wired: what Use opens.</summary>
    internal Action? _actionAfterInteraction;
    internal Outline? _outline;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        // Starts unlit, whatever the scene set; with no outline found, the laptop still works but
        // shows no highlight.
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>
    /// Builds a new array per call, so a caller that removes entries leaves the laptop's own list
    /// intact.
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
        // Other action types are ignored, and Use does nothing while no delegate is wired.
        if (interactionAction.GetInteractionActionType() == InteractionActionType.Use) _actionAfterInteraction?.Invoke();
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }
}
