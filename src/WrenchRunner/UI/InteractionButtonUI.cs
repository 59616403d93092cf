using System.Collections;
using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;

namespace WrenchRunner.UI;

/// <summary>
/// One heads-up action button: performs its action at once (tap), after holding for the action's time
/// (long click) or after paying premium currency. Lives from one rebuild of the buttons to the next.
/// Pointer calls arrive at frame step 1; the long click is one routine per button. Game thread only.
/// </summary>
public class InteractionButtonUI : Component, IPointerDownHandler, IPointerUpHandler
{
    internal const float SHOW_SECONDS = 0.15f;
    internal const float SHOW_DELAY_PER_SOURCE = 0.2f;
    internal static readonly System.Numerics.Vector3 TutorialHandPosition = new(-75f, -50f, 0f);
    internal static readonly System.Numerics.Vector3 TutorialHandRotation = new(0f, 0f, -60f);

    /// <summary>Raised after every press, whatever it did (also for a refused premium click and at a long click's start).</summary>
    public static event Action<IInteractable, InteractionActionType> e_OnInteractionPerformed = delegate { };

    /// <summary>Announces an action performed by another input than a button (the Enter key), as its button's press would.</summary>
    internal static void RaiseInteractionPerformed(IInteractable target, InteractionActionType type) => e_OnInteractionPerformed(target, type);

    /// <summary>A long click began; the argument is its time in seconds.</summary>
    public static event Action<float> e_OnLongClickStarted = delegate { };

    /// <summary>A long click completed or was cancelled.</summary>
    public static event Action e_OnLongClickFinished = delegate { };

    internal InteractionActionSO? _interactionActionData;
    internal IInteractable? _interactableObject;
    internal Action? _actionAfterButtonClicked;
    internal bool _isLongClickRunning;
    internal AnimatedButton? _buttonObject;
    internal Image? _buttonIcon;
    internal Text? _interactionButtonText;
    internal Text? _premiumCostText;

    private RoutineHandle? _longClickRoutine;

    internal InteractionActionSO? ActionData => _interactionActionData;

    internal IInteractable? InteractableObject => _interactableObject;

    /// <summary>Sets the button up for <paramref name="interactionActionData"/> on <paramref name="interactableObject"/>; it pops in once its icon has loaded, later for the second source.</summary>
    public async Task InitializeInteractionButton(IInteractable interactableObject, InteractionActionSO interactionActionData, Action buttonsRefreshAction, int buttonIndex)
    {
        Transform.LocalScale = System.Numerics.Vector3.Zero;
        _interactableObject = interactableObject;
        _interactionActionData = interactionActionData;
        if (_interactionButtonText is not null) _interactionButtonText.Value = Localize(interactionActionData.GetActionName());
        _actionAfterButtonClicked = buttonsRefreshAction;
        if (_premiumCostText is not null)
        {
            _premiumCostText.Value = interactionActionData.GetPremiumClickCost().ToString(CultureInfo.InvariantCulture);
            _premiumCostText.GameObject.SetActive(interactionActionData.GetInteractionActionClickType() == InteractionActionClickType.PremiumClick);
        }
        HandleTutorialHand();
        var sprite = await interactionActionData.GetButtonSprite();
        if (!this.IsAlive() || !_buttonIcon.IsAlive()) return;
        _buttonIcon!.Sprite = sprite;
        _buttonIcon.Enabled = true;
        var buttonTransform = Transform;
        buttonTransform.ScaleTo(1f, SHOW_SECONDS).SetDelay(buttonIndex * SHOW_DELAY_PER_SOURCE).OnComplete(() => Tweens.Kill(buttonTransform));
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (_interactionActionData is null || _interactableObject is null) return;
        var target = _interactableObject;
        switch (_interactionActionData.GetInteractionActionClickType())
        {
            case InteractionActionClickType.TapClick:
                HandleInteraction();
                break;
            case InteractionActionClickType.LongClick:
                StopAllRoutines();
                _longClickRoutine = StartRoutine(LongClickRoutine());
                break;
            case InteractionActionClickType.PremiumClick:
                int cost = _interactionActionData.GetPremiumClickCost();
                if (PlayerManager.Instance.CanPlayerPurchase(CurrencyType.Premium, cost))
                {
                    PlayerManager.Instance.RemoveCurrency(CurrencyType.Premium, cost);
                    HandleInteraction();
                }
                break;
        }
        e_OnInteractionPerformed(target, _interactionActionData.GetInteractionActionType());
    }

    public virtual void OnPointerUp(PointerEventData eventData) => CancelLongClick();

    /// <summary>Ends a running long click early: the target undoes its hold feedback. Nothing happens when none runs.</summary>
    internal void CancelLongClick()
    {
        if (!_isLongClickRunning) return;
        StopRoutine(_longClickRoutine);
        if (_interactableObject is not null && _interactionActionData is not null) _interactableObject.OnLongClickInteractionCancelled(_interactionActionData);
        e_OnLongClickFinished();
        _isLongClickRunning = false;
    }

    protected override void OnEnabled() => InteractionHandler.e_OnCurrentInteractableObjectChanged += OnCurrentInteractableObjectChanged;

    protected override void OnDisabled()
    {
        InteractionHandler.e_OnCurrentInteractableObjectChanged -= OnCurrentInteractableObjectChanged;
        if (TutorialHand() is { } hand && hand.IsOn(Transform)) hand.DisableTutorialHand();
        Tweens.Kill(Transform);
    }

    protected override void OnDestroyed() => CancelLongClick();

    private IEnumerator LongClickRoutine()
    {
        var action = _interactionActionData!;
        var target = _interactableObject!;
        _isLongClickRunning = true;
        float timeLeft = target.GetLongClickInteractionTime(action);
        e_OnLongClickStarted(timeLeft);
        while (timeLeft > 0f)
        {
            timeLeft -= World.Clock.DeltaTime;
            target.OnLongClickInteraction(action);
            yield return null;
        }
        // Finished from here on: an action that clears the target (a steal) must not also cancel the hold it ends.
        _isLongClickRunning = false;
        HandleInteraction();
        e_OnLongClickFinished();
    }

    private void HandleInteraction()
    {
        _interactableObject?.Interact(_interactionActionData!);
        _actionAfterButtonClicked?.Invoke();
    }

    private void OnCurrentInteractableObjectChanged(IInteractable? newObject)
    {
        // Static events outlive a closed world (tests open many); its buttons must not answer them.
        if (ReferenceEquals(World, Engine.World.Current)) CancelLongClick();
    }

    /// <summary>Objective ids at which the tutorial hand points at a button of the action type.</summary>
    private static bool IsTutorialHintFor(int objectiveId, InteractionActionType type) => (objectiveId, type) switch
    {
        (4, InteractionActionType.Steal_SecondCrowbar) => true,
        (7, InteractionActionType.Talk) => true,
        (9, InteractionActionType.Grab) => true,
        (10, InteractionActionType.Load) => true,
        (13, InteractionActionType.Put or InteractionActionType.Open) => true,
        (15, InteractionActionType.Drop) => true,
        (16, InteractionActionType.Open) => true,
        (17, InteractionActionType.Use) => true,
        (38, InteractionActionType.Place) => true,
        (43, InteractionActionType.Drop) => true,
        _ => false,
    };

    private void HandleTutorialHand()
    {
        if (_interactionActionData is null || !TutorialManager.Instance.IsAlive()) return;
        if (!IsTutorialHintFor(TutorialManager.Instance.GetCurrentTutorialObjectiveId(), _interactionActionData.GetInteractionActionType())) return;
        if (TutorialHand() is not { } hand) return;
        hand.ShowTutorialHand(Transform);
        hand.SetHandFixedPos(TutorialHandPosition);
        hand.SetHandFixedRot(TutorialHandRotation);
    }

    private TutorialHandUI? TutorialHand() => TutorialManager.HandOf(World);

    private static string Localize(string key) => LocalizationSystem.Instance.IsAlive() ? LocalizationSystem.Instance.GetLocalizedString(key) : key;
}
