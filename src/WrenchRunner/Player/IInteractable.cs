using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>
/// A world object that offers action buttons. The interaction ray and the action buttons call it on the
/// game thread, in this order at a change of target from A to B: A.<see cref="EndInteraction"/>, the
/// change event (the screen asks B for <see cref="GetAvaliableInteractionActions"/>), then
/// B.<see cref="PrepareForInteraction"/>. A long click calls <see cref="GetLongClickInteractionTime"/>
/// once, <see cref="OnLongClickInteraction"/> in every frame of the hold, then <see cref="Interact"/>;
/// released early, <see cref="OnLongClickInteractionCancelled"/> instead.
/// </summary>
public interface IInteractable
{
    /// <summary>A new array of the object's designer-set actions that fit its state now; empty shows no buttons.</summary>
    InteractionActionSO[] GetAvaliableInteractionActions();

    /// <summary>Seconds a hold on <paramref name="interactionAction"/> lasts; 0 for actions that are not held.</summary>
    float GetLongClickInteractionTime(InteractionActionSO interactionAction);

    /// <summary>Asked by every ray test that hits the object; false drops it as target.</summary>
    bool CanBeInteracted();

    /// <summary>Every frame of a hold. The object may refuse: it shows why and clears the current target, which cancels the hold.</summary>
    void OnLongClickInteraction(InteractionActionSO interactionAction);

    /// <summary>A hold ended early (release, target change or the button's destruction); undo the hold feedback.</summary>
    void OnLongClickInteractionCancelled(InteractionActionSO interactionAction);

    /// <summary>Right after the object became the target; <paramref name="interactedObjectTransform"/> is the player body. Switch the outline on.</summary>
    void PrepareForInteraction(Transform interactedObjectTransform);

    /// <summary>Performs the action. An object that its action removes, carries or consumes first clears the current target.</summary>
    void Interact(InteractionActionSO interactionAction);

    /// <summary>The object stopped being the target; switch the outline off.</summary>
    void EndInteraction();
}
