using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// The garage's two buttons: unload the parked truck's stolen parts into the cleaning crate (shown to the
/// player on foot in the garage while the truck parked there holds parts) and buy the cleaning speed-up (shown
/// while the player is in the garage and the crate cleans). Their container slides up while either shows.
/// Game thread only.
/// </summary>
public sealed class UnloadVehicleScreenUI : Component
{
    internal const float SHOWN_Y = 150f;
    internal const float HIDDEN_Y = -300f;
    internal const float SLIDE_SECONDS = 0.25f;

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
        if (TryGetWarehouse(out var warehouse)) warehouse.UnloadVehicle();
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
    }

    private void UpdateSpeedUpButton()
    {
        bool show = _isPlayerInsideArea && IsCrateCleaning();
        SetSpeedUpButton(show);
        Slide();
    }

    private void SetSpeedUpButton(bool show) => _partsSpeedUpButton?.GameObject.SetActive(show);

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
