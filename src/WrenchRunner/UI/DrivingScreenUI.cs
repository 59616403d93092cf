using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.UI;

/// <summary>
/// The driving display (the vehicle manager shows it while the player drives): speed and gear, a button
/// that gets out and one that switches the camera. Game thread; the readout refreshes every frame.
/// </summary>
public sealed class DrivingScreenUI : Component
{
    internal Text? _speedText;
    internal Text? _gearText;
    internal Button? _exitButton;
    internal Button? _cameraButton;

    protected override void OnCreate()
    {
        _exitButton?.OnClick.AddListener(OnExitClicked);
        _cameraButton?.OnClick.AddListener(OnCameraClicked);
    }

    protected override void OnUpdate()
    {
        var car = VehicleController.ActiveVehicle;
        if (_speedText is not null) _speedText.Value = car is null ? "0" : MathF.Round(car.SpeedKmh).ToString(CultureInfo.InvariantCulture);
        if (_gearText is not null)
        {
            _gearText.Value = car?.Gear switch
            {
                null or 0 => "N",
                < 0 => "R",
                int gear => gear.ToString(CultureInfo.InvariantCulture),
            };
        }
    }

    private void OnExitClicked()
    {
        if (VehicleManager.Instance is { } vehicles && vehicles.IsAlive()) vehicles.ExitVehicle();
    }

    private void OnCameraClicked()
    {
        if (VehicleManager.Instance is { } vehicles && vehicles.IsAlive()) vehicles.SwitchVehicleCamera();
    }
}
