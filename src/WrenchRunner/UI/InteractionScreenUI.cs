using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;

namespace WrenchRunner.UI;

/// <summary>
/// The heads-up action buttons: one button per action that the interaction target and the carried
/// object offer, rebuilt after every change of either and after every performed action. Game thread only.
/// </summary>
public sealed class InteractionScreenUI : Component
{
    /// <summary>
    /// While this objective runs a target that offers Destroy gets only that button (the job's car is wrecked,
    /// not stripped); other targets, such as the job's giver to be paid, keep theirs.
    /// </summary>
    internal const int DESTROY_ONLY_OBJECTIVE_ID = 23;

    internal InteractionButtonUI? _interactionButtonTemplate;
    internal Transform? _interactionButtonsParent;
    internal Transform? _interactionButtonsAlternativeParent;

    protected override void OnEnabled()
    {
        InteractionHandler.e_OnCurrentInteractableObjectChanged += OnCurrentInteractableObjectChanged;
        GrabHandler.e_OnCurrentGrabbableObjectChanged += OnCurrentGrabbableObjectChanged;
        PlayerManager.e_OnPlayerObjectStateChanged += OnPlayerObjectStateChanged;
    }

    protected override void OnDisabled()
    {
        InteractionHandler.e_OnCurrentInteractableObjectChanged -= OnCurrentInteractableObjectChanged;
        GrabHandler.e_OnCurrentGrabbableObjectChanged -= OnCurrentGrabbableObjectChanged;
        PlayerManager.e_OnPlayerObjectStateChanged -= OnPlayerObjectStateChanged;
    }

    /// <summary>Destroys the shown buttons (at the end of the frame) and copies the template once per offered action.</summary>
    public void PrepareInteractionButtons()
    {
        ClearButtons();
        if (_interactionButtonTemplate is null) return;
        var player = PlayerManager.Instance.IsAlive() ? PlayerManager.Instance.GetPlayerObject() : null;
        if (!player.IsAlive()) return;
        var sources = new IInteractable?[]
        {
            player!.GetInteractionHandler()?.CurrentInteractableObject,
            player.GetGrabHandler()?.CurrentGrabbedItem as IInteractable,
        };
        int objective = TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;
        bool alternative = PlayerInputSystem.Instance.IsAlive() && PlayerInputSystem.Instance.IsAlternativeRotationControllerEnabled;
        var parent = alternative ? _interactionButtonsAlternativeParent : _interactionButtonsParent;
        for (int index = 0; index < sources.Length; index++)
        {
            var source = sources[index];
            if (source is null || !InteractionHandler.IsObjectAlive(source)) continue;
            var actions = source.GetAvaliableInteractionActions();
            bool destroyOnly = objective == DESTROY_ONLY_OBJECTIVE_ID && actions.Any(a => a.GetInteractionActionType() == InteractionActionType.Destroy);
            foreach (var action in actions)
            {
                if (destroyOnly && action.GetInteractionActionType() != InteractionActionType.Destroy) continue;
                var copy = Instantiate(_interactionButtonTemplate.GameObject, parent);
                copy.SetActive(true);
                copy.GetComponent<InteractionButtonUI>()!.InitializeInteractionButton(source, action, PrepareInteractionButtons, index).Forget("action button");
            }
        }
    }

    /// <summary>Destroys every button under both parents (they disappear at the end of the frame).</summary>
    public void ClearButtons()
    {
        if (_interactionButtonsParent is not null) Utils.CleanChildrens(_interactionButtonsParent);
        if (_interactionButtonsAlternativeParent is not null) Utils.CleanChildrens(_interactionButtonsAlternativeParent);
    }

    private void OnCurrentInteractableObjectChanged(IInteractable? newObject)
    {
        if (IsInLiveWorld()) PrepareInteractionButtons();
    }

    private void OnCurrentGrabbableObjectChanged(IGrabbable? newObject)
    {
        if (IsInLiveWorld()) PrepareInteractionButtons();
    }

    private void OnPlayerObjectStateChanged(bool isEnabled)
    {
        if (IsInLiveWorld()) _interactionButtonsParent?.GameObject.SetActive(isEnabled);
    }

    /// <summary>Static events outlive a closed world (tests open many); its screens must not answer them.</summary>
    private bool IsInLiveWorld() => ReferenceEquals(World, Engine.World.Current);
}
