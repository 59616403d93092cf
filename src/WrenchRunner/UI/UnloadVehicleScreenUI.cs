using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

using WrenchRunner.Tutorial;

namespace WrenchRunner.UI;

/// <summary>
/// The garage's two buttons: unload the parked truck's stolen parts into the cleaning crate (shown to the
/// player on foot in the garage while the truck parked there holds parts) and buy the cleaning speed-up (shown
/// while the player is in the garage and the crate cleans). Their container slides up while either shows.
/// Game thread only.
/// </summary>
public sealed class UnloadVehicleScreenUI : Component
{
    public const string PARTS_DELIVERED_EVENT = "PARTS_DELIVERED";
    internal const float SHOWN_Y = 150f;
    internal const float HIDDEN_Y = -300f;
    internal const float SLIDE_SECONDS = 0.25f;

    /// <summary>The tutorial objectives at which the hand points at the unload button, and at the speed-up.</summary>
    internal const int FIRST_UNLOAD_OBJECTIVE_ID = 8;
    internal const int SECOND_UNLOAD_OBJECTIVE_ID = 33;
    internal const int SPEED_UP_OBJECTIVE_ID = 35;
    internal const float TUTORIAL_HAND_Y = -25f;
    internal const float TUTORIAL_HAND_X = -75f;

    internal RectTransform? _buttonsContainer;
    internal AnimatedButton? _unloadVehicleButton;
    internal AnimatedButton? _partsSpeedUpButton;
    private bool _isPlayerInsideArea;

    public bool IsUnloadButtonShown => _unloadVehicleButton is { } b && b.GameObject.ActiveSelf;

    public bool IsSpeedUpButtonShown => _partsSpeedUpButton is { } b && b.GameObject.ActiveSelf;

    protected override void OnEnabled()
    {
        PlayerInAreaChecker.e_OnPlayerInAreaStateChanged += OnPlayerInAreaStateChanged;
        PlayerManager.e_OnPlayerObjectStateChanged += OnPlayerObjectStateChanged;
    }

    protected override void OnDisabled()
    {
        PlayerInAreaChecker.e_OnPlayerInAreaStateChanged -= OnPlayerInAreaStateChanged;
        PlayerManager.e_OnPlayerObjectStateChanged -= OnPlayerObjectStateChanged;
    }

    protected override void OnUpdate()
    {
        // The crate starts and ends its cleaning while the player stands in the garage.
        if (_isPlayerInsideArea && IsSpeedUpButtonShown != IsCrateCleaning()) UpdateSpeedUpButton();
    }

    /// <summary>The unload button's handler: the parts go to the crate and the button hides.</summary>
    public void OnUnloadVehicleClick()
    {
        if (TryGetWarehouse(out var warehouse))
        {
            warehouse.UnloadVehicle();
            if (AnalyticsSystem.Instance.IsAlive()) AnalyticsSystem.Instance.SendEvent(PARTS_DELIVERED_EVENT, PARTS_DELIVERED_EVENT, false);
        }
        HandleUnloadButton(false);
    }

    /// <summary>The speed-up button's handler: the crate's speed-up (which checks the price and that cleaning runs).</summary>
    public void OnSpeedUpClick()
    {
        if (TryGetWarehouse(out var warehouse)) warehouse.GetPartsCrate()?.HandlePartSpeedUp();
    }

    private void OnPlayerInAreaStateChanged(WorldAreaType areaType, bool isInside)
    {
        if (areaType != WorldAreaType.WarehouseGarage || !IsOwnWorld()) return;
        _isPlayerInsideArea = isInside;
        if (!isInside)
        {
            HandleUnloadButton(false);
            SetSpeedUpButton(false);
            Slide();
            return;
        }
        if (TryGetWarehouse(out var warehouse))
        {
            var vehicle = warehouse.GetVehicleFromWarehouse();
            bool onFoot = VehicleManager.Instance is not { } vehicles || !vehicles.IsAlive() || vehicles.CurrentVehicle is null;
            var truck = vehicle?.GetComponent<TruckVehicle>();
            HandleUnloadButton(onFoot && truck is not null && truck.GetPartsContainerParts().Count > 0);
        }
        UpdateSpeedUpButton();
    }

    private void OnPlayerObjectStateChanged(bool isEnabled)
    {
        if (isEnabled || !IsOwnWorld()) return;
        SetSpeedUpButton(false);
        Slide();
    }

    private void HandleUnloadButton(bool show)
    {
        _unloadVehicleButton?.GameObject.SetActive(show);
        Slide();
        int objective = TutorialManager.CurrentObjectiveIdOf(World);
        if (show && _unloadVehicleButton is { } button && objective is FIRST_UNLOAD_OBJECTIVE_ID or SECOND_UNLOAD_OBJECTIVE_ID && TutorialManager.HandOf(World) is { } hand)
        {
            hand.ShowTutorialHand(button.Transform);
            hand.SetHandFixedYPos(TUTORIAL_HAND_Y);
        }
    }

    private void UpdateSpeedUpButton()
    {
        bool show = _isPlayerInsideArea && IsCrateCleaning();
        SetSpeedUpButton(show);
        Slide();
    }

    private void SetSpeedUpButton(bool show)
    {
        if (_partsSpeedUpButton is not { } button) return;
        bool wasShown = button.GameObject.ActiveSelf;
        button.GameObject.SetActive(show);
        if (show && !wasShown && TutorialManager.CurrentObjectiveIdOf(World) == SPEED_UP_OBJECTIVE_ID && TutorialManager.HandOf(World) is { } hand)
        {
            hand.ShowTutorialHand(button.Transform);
            hand.SetHandFixedYPos(TUTORIAL_HAND_Y);
            hand.SetHandFixedXPos(TUTORIAL_HAND_X);
        }
    }

    private void Slide()
    {
        if (_buttonsContainer is not { } container) return;
        Tweens.Kill(container);
        container.AnchorPosYTo(IsUnloadButtonShown || IsSpeedUpButtonShown ? SHOWN_Y : HIDDEN_Y, SLIDE_SECONDS);
    }

    private bool IsCrateCleaning() => TryGetWarehouse(out var warehouse) && warehouse.GetPartsCrate() is { } crate && crate.ArePartsCleaned;

    private bool IsOwnWorld() => this.IsAlive();

    private bool TryGetWarehouse(out PlayerWarehouse warehouse) => EnvironmentManager.TryGetWarehouse(World, out warehouse);
}
