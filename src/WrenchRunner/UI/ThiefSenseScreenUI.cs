using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.Vehicles;

namespace WrenchRunner.UI;

/// <summary>
/// The thief-sense button: slid in while the player on foot stands by a parked vehicle, it sells one use
/// of the thief sense for premium currency (too little opens the bank tab) and shows the sense's time
/// running out. Game thread only.
/// </summary>
public sealed class ThiefSenseScreenUI : Component
{
    internal const float PROGRESS_PULSE_SCALE = 1.1f;

    /// <summary>The tutorial objective at which the hand points at the button.</summary>
    internal const int TUTORIAL_HINT_OBJECTIVE_ID = 5;

    internal AnimatedButton? _thiefSenseButton;
    internal CanvasGroup? _buttonCanvasGroup;
    internal Text? _thiefSenseText;
    internal Text? _thiefSenseCostText;
    internal Image? _thiefSenseProgressBarFill;

    /// <summary>The bar object that holds the fill (shown only while the sense runs).</summary>
    internal RectTransform? _progressBar;

    internal bool IsButtonShown { get; private set; }

    protected override void OnEnabled()
    {
        HeistManager.e_OnThiefSenseStateChanged += OnThiefSenseStateChanged;
        VehicleManager.e_OnPlayerVehicleStateChanged += OnPlayerVehicleStateChanged;
    }

    protected override void OnDisabled()
    {
        HeistManager.e_OnThiefSenseStateChanged -= OnThiefSenseStateChanged;
        VehicleManager.e_OnPlayerVehicleStateChanged -= OnPlayerVehicleStateChanged;
    }

    protected override void OnStart()
    {
        if (_thiefSenseCostText is not null && HeistManager.Instance.IsAlive())
        {
            _thiefSenseCostText.Value = HeistManager.Instance.GetThiefSenseCost().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        ApplySenseState(false);
    }

    protected override void OnUpdate()
    {
        var heist = HeistManager.Instance;
        if (!heist.IsAlive() || !heist.IsThiefSenseActive() || _thiefSenseProgressBarFill is null) return;
        _thiefSenseProgressBarFill.FillAmount = heist.GetThiefSenseTimeLeftNormalized();
    }

    /// <summary>
    /// Pays and starts the sense. Too little premium currency opens the bank tab and takes nothing; with
    /// no vehicle to sense (the player has just walked away) nothing is taken either.
    /// </summary>
    public void OnThiefSenseButtonClicked()
    {
        var heist = HeistManager.Instance;
        var player = PlayerManager.Instance;
        if (!heist.IsAlive() || !player.IsAlive() || heist.IsThiefSenseActive()) return;
        int cost = heist.GetThiefSenseCost();
        if (!player.CanPlayerPurchase(CurrencyType.Premium, cost))
        {
            if (UiManager.Instance.IsAlive()) UiManager.Instance.EnableBankTab();
            return;
        }
        if (!heist.ThiefSenseTargetVehicle.IsAlive()) return;
        player.RemoveCurrency(CurrencyType.Premium, cost);
        heist.ActivateThiefSense();
        if (TutorialManager.CurrentObjectiveIdOf(World) == TUTORIAL_HINT_OBJECTIVE_ID) TutorialManager.HandOf(World)?.DisableTutorialHand();
    }

    /// <summary>Slides the button in (the player on foot entered a parked vehicle's area) or out.</summary>
    public void HandleButtonAnimation(bool isEnableAnimation)
    {
        IsButtonShown = isEnableAnimation;
        if (GetComponent<RectTransform>() is { } rect) TopBarAnimations.SlideButton(rect, isEnableAnimation);
        if (isEnableAnimation && _thiefSenseButton is { } button && TutorialManager.CurrentObjectiveIdOf(World) == TUTORIAL_HINT_OBJECTIVE_ID)
        {
            TutorialManager.HandOf(World)?.ShowTutorialHand(button.Transform);
        }
    }

    /// <summary>Slides the button out when the player gets into a vehicle.</summary>
    private void OnPlayerVehicleStateChanged(DriveableVehicle vehicle, PlayerVehicleState state)
    {
        if (state != PlayerVehicleState.EnteredVehicle || !ReferenceEquals(World, Engine.World.Current)) return;
        HandleButtonAnimation(false);
    }

    private void OnThiefSenseStateChanged(bool isActive)
    {
        if (!ReferenceEquals(World, Engine.World.Current)) return;
        ApplySenseState(isActive);
        if (!isActive && IsButtonShown && !(HeistManager.Instance.IsAlive() && HeistManager.Instance.ThiefSenseTargetVehicle.IsAlive()))
        {
            HandleButtonAnimation(false);
        }
    }

    private void ApplySenseState(bool isActive)
    {
        if (_thiefSenseButton is not null) _thiefSenseButton.Interactable = !isActive;
        _thiefSenseCostText?.GameObject.SetActive(!isActive);
        if (_thiefSenseText is not null) _thiefSenseText.Alignment = isActive ? Alignment.MiddleCenter : Alignment.UpperCenter;
        if (_progressBar is not { } bar) return;
        bar.GameObject.SetActive(isActive);
        if (isActive)
        {
            bar.KillTweens();
            bar.LocalScale = System.Numerics.Vector2.One;
            bar.ScaleTo(PROGRESS_PULSE_SCALE, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        }
        else
        {
            bar.KillTweens();
            bar.LocalScale = System.Numerics.Vector2.One;
        }
    }
}
