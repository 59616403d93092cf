using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;

namespace WrenchRunner.UI;

/// <summary>
/// The bar of a vehicle watched after its alarm: the observation time left while the player stands by
/// it, and a premium button that ends the observation at once. A parked vehicle shows and hides it.
/// Game thread only.
/// </summary>
public sealed class ObservationTopBarUI : Component
{
    public const string VEHICLE_AT_OBSERVATION_KEY = "ui_vehicle_at_observation";

    /// <summary>The observation time a speed-up leaves: the vehicle's own countdown then ends it within a frame.</summary>
    internal const float SPEED_UP_TIME_LEFT = 0.01f;

    internal RectTransform? _barContainer;
    internal RectTransform? _speedUpButtonContainer;

    /// <summary>Premium price of the speed-up.</summary>
    internal int _speedUpCost = 3;

    internal VehicleObject? _targetVehicleObject;
    internal bool _isEnabled;
    internal Image? _barFill;
    internal Text? _observationText;
    internal Text? _speedUpCostText;

    internal VehicleObject? ShownVehicle => _targetVehicleObject;

    protected override void OnStart()
    {
        if (_speedUpCostText is not null) _speedUpCostText.Value = _speedUpCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the bar for <paramref name="targetVehicle"/> with the speed-up button.</summary>
    public void EnableObservationBar(VehicleObject targetVehicle)
    {
        _targetVehicleObject = targetVehicle;
        if (_speedUpButtonContainer is not null)
        {
            _speedUpButtonContainer.LocalScale = System.Numerics.Vector2.One;
            TopBarAnimations.SlideButton(_speedUpButtonContainer, true);
        }
        if (_barContainer is not null) TopBarAnimations.ShowBar(_barContainer);
        _isEnabled = true;
    }

    /// <summary>Hides the bar and the button and forgets the vehicle; nothing when the bar is not shown.</summary>
    public void HideObservationBar()
    {
        if (!_isEnabled) return;
        if (_speedUpButtonContainer is not null)
        {
            _speedUpButtonContainer.LocalScale = System.Numerics.Vector2.One;
            TopBarAnimations.SlideButton(_speedUpButtonContainer, false);
        }
        if (_barContainer is not null) TopBarAnimations.HideBar(_barContainer);
        _targetVehicleObject = null;
        _isEnabled = false;
    }

    public void OnSpeedUpButtonClicked()
    {
        var vehicle = _targetVehicleObject;
        if (!vehicle.IsAlive())
        {
            HideObservationBar();
            return;
        }
        var player = PlayerManager.Instance;
        if (!player.IsAlive() || !player.CanPlayerPurchase(CurrencyType.Premium, _speedUpCost)) return;
        player.RemoveCurrency(CurrencyType.Premium, _speedUpCost);
        vehicle!.SetObservationTimeLeft(SPEED_UP_TIME_LEFT);
    }

    protected override void OnUpdate()
    {
        var vehicle = _targetVehicleObject;
        if (vehicle is null) return;
        if (!vehicle.IsAlive())
        {
            HideObservationBar();
            return;
        }
        if (_barFill is not null) _barFill.FillAmount = vehicle.GetObservationTimeLeft(true);
        if (_observationText is not null)
        {
            int seconds = (int)Math.Round(vehicle.GetObservationTimeLeft(false), MidpointRounding.ToEven);
            _observationText.Value = TopBarAnimations.Localized(VEHICLE_AT_OBSERVATION_KEY) + ": " + Utils.GetTimeStringFromSeconds(Math.Max(seconds, 0), @"mm\:ss");
        }
    }
}
