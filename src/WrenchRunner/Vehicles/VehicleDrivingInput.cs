using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

using WrenchRunner.UI;

namespace WrenchRunner.Vehicles;

/// <summary>
/// The keyboard's part in driving, read each frame from the "Vehicle" input map: on foot the Enter key
/// performs the aimed drivable vehicle's Enter action; while driving W/S (or the arrows) are gas and
/// brake, A/D steer, Space is the handbrake, Enter gets out and the camera key switches the view. Held
/// on-screen controls count as well: each input is the larger of the two. Game thread, per-frame step.
/// </summary>
public sealed class VehicleDrivingInput : Component
{
    internal const string THROTTLE_ACTION = "Vehicle/Throttle";
    internal const string BRAKE_ACTION = "Vehicle/Brake";
    internal const string STEER_LEFT_ACTION = "Vehicle/SteerLeft";
    internal const string STEER_RIGHT_ACTION = "Vehicle/SteerRight";
    internal const string HANDBRAKE_ACTION = "Vehicle/Handbrake";
    internal const string ENTER_ACTION = "Vehicle/Enter";
    internal const string CAMERA_ACTION = "Vehicle/Camera";

    /// <summary>The on-screen pedals and steering; they write nothing themselves, this step combines them with the keys.</summary>
    internal DrivingControls? _drivingControls;

    protected override void OnCreate()
    {
        if (_drivingControls is not null) _drivingControls.DriveActiveVehicle = false;
    }

    protected override void OnUpdate()
    {
        if (VehicleManager.Instance is not { } vehicles || !vehicles.IsAlive() || !ReferenceEquals(vehicles.World, World)) return;
        var inputs = PlayerInputSystem.Instance is { } system && system.IsAlive() && ReferenceEquals(system.World, World) ? system.Inputs : null;
        if (vehicles.CurrentVehicle is { } vehicle && vehicle.IsAlive())
        {
            Drive(vehicles, vehicle, inputs);
            return;
        }
        if (Pressed(inputs, ENTER_ACTION)) TryEnterAimedVehicle();
    }

    private void Drive(VehicleManager vehicles, DriveableVehicle vehicle, Inputs? inputs)
    {
        if (Pressed(inputs, ENTER_ACTION))
        {
            vehicles.ExitVehicle();
            return;
        }
        if (Pressed(inputs, CAMERA_ACTION)) vehicles.SwitchVehicleCamera();
        if (vehicle.GetVehicleController() is not { } car) return;
        var screen = _drivingControls is not null && _drivingControls.IsAlive() ? _drivingControls : null;
        car.Throttle = MathF.Max(Held(inputs, THROTTLE_ACTION), screen?.Throttle ?? 0f);
        car.Brake = MathF.Max(Held(inputs, BRAKE_ACTION), screen?.Brake ?? 0f);
        float keySteer = Held(inputs, STEER_RIGHT_ACTION) - Held(inputs, STEER_LEFT_ACTION);
        float screenSteer = screen?.Steer ?? 0f;
        car.Steer = Math.Clamp(MathF.Abs(keySteer) >= MathF.Abs(screenSteer) ? keySteer : screenSteer, -1f, 1f);
        car.Handbrake = Held(inputs, HANDBRAKE_ACTION) > 0f || (screen?.Handbrake ?? false);
    }

    /// <summary>The Enter key does what the Enter button of the aimed vehicle would do, when that button is offered.</summary>
    private static void TryEnterAimedVehicle()
    {
        if (PlayerManager.Instance is not { } player || !player.IsAlive() || player.GetPlayerObject() is not { } body || !body.IsAlive()) return;
        if (!body.GameObject.ActiveInHierarchy || body.GetInteractionHandler()?.CurrentInteractableObject is not DriveableVehicle aimed) return;
        if (!aimed.IsAlive() || !aimed.CanBeInteracted()) return;
        var enter = Array.Find(aimed.GetAvaliableInteractionActions(), a => a.GetInteractionActionType() == InteractionActionType.EnterVehicle);
        if (enter is null) return;
        aimed.Interact(enter);
        // As a press of that button: what listens to the buttons' actions (the tutorial) hears this one too.
        InteractionButtonUI.RaiseInteractionPerformed(aimed, InteractionActionType.EnterVehicle);
    }

    private static bool Pressed(Inputs? inputs, string action) => inputs?.FindAction(action)?.WasPressedThisFrame() ?? false;

    private static float Held(Inputs? inputs, string action) => inputs?.FindAction(action)?.IsPressed() ?? false ? 1f : 0f;
}
