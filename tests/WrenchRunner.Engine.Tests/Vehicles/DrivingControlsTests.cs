/*
 * Follows on-screen input from pointer to vehicle: DrivingControls reads presses on its pedals and
 * steering buttons and passes them to VehicleController.ActiveVehicle while
 * OnScreenControlsVisible is true.
 */
using System.Numerics;
using WrenchRunner.Engine.Tests.UI;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.Vehicles;

public sealed class DrivingControlsTests
{
    [Fact]
    public void Held_on_screen_pedals_and_steering_drive_the_active_vehicle_only_while_shown()
    {
        using var ui = new UiFixture();
        VehicleController.OnScreenControlsVisible = false;
        var car = new GameObject("Car").AddComponent<VehicleController>();
        VehicleController.ActiveVehicle = car;
        var controls = ui.Canvas.GameObject.AddComponent<DrivingControls>();
        try
        {
            // Canvas points that must fall on the gas pedal (1765, 210) and the right steering
            // button (465, 175). They repeat the layout of DrivingControls, so a change there must
            // be made here too.
            var gas = new Vector2(1920 - 60 - 95, 60 + 150);
            var right = new Vector2(60 * 2 + 230 * 1.5f, 60 + 115);

            ui.Pointer.Press(gas);
            ui.Step(2);
            Assert.Equal(0f, car.Throttle);

            ui.Pointer.Release();
            ui.Step();
            VehicleController.OnScreenControlsVisible = true;
            ui.Pointer.Press(gas);
            ui.Step(2);
            Assert.Equal(1f, car.Throttle);
            Assert.Equal(0f, car.Steer);

            ui.Pointer.Release();
            ui.Step();
            Assert.Equal(0f, car.Throttle);

            ui.Pointer.Press(right);
            ui.Step(2);
            Assert.Equal(1f, car.Steer);
            Assert.Equal(1f, controls.Steer);

            // The button is still held here; hiding the controls must drop the steering without a
            // release.
            VehicleController.OnScreenControlsVisible = false;
            ui.Step();
            Assert.Equal(0f, controls.Steer);
        }
        finally
        {
            // These statics outlive the test, so they are reset even when an assertion fails.
            VehicleController.OnScreenControlsVisible = false;
            VehicleController.ActiveVehicle = null;
        }
    }
}
