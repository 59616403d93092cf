/*
 * Drives a simulated car through VehicleController on flat ground and checks its motion, gears,
 * camera and the active vehicle slot. Car builds the ground and a four-wheeled car just above it;
 * tests set inputs such as Throttle, Brake and Steer, and then step the physics. Inputs keep their
 * value until changed, so each phase clears those it no longer wants. Limits are loose because the
 * results come from simulation.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Tests.Vehicles;

public sealed class VehicleControllerTests
{
    private static VehicleController Car(Vector3 at)
    {
        var ground = new GameObject("Ground");
        // The ground box is 1 thick, so centring it at -0.5 puts its top at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(600, 1, 600));
        var car = new GameObject("Car");
        car.Transform.Position = at;
        car.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.8f, 0.7f, 4.2f);
            // Raises the body to 0.1..0.8 above the car's origin, so that the car rests on its
            // wheels and not on the box.
            c.Center = new Vector3(0, 0.45f, 0);
        });
        car.AddComponent<Rigidbody>(rb => rb.Mass = 1200f);
        return car.AddComponent<VehicleController>(v =>
        {
            // The front pair, at positive Z, steers and the rear pair drives.
            v.AddWheel(new Vector3(-0.8f, 0.1f, 1.3f), steers: true, drives: false);
            v.AddWheel(new Vector3(0.8f, 0.1f, 1.3f), steers: true, drives: false);
            v.AddWheel(new Vector3(-0.8f, 0.1f, -1.3f), steers: false, drives: true);
            v.AddWheel(new Vector3(0.8f, 0.1f, -1.3f), steers: false, drives: true);
        });
    }

    [Fact]
    public void The_car_drives_forward_shifts_up_turns_and_stops_with_the_brake()
    {
        using var t = new TestWorld();
        var car = Car(new Vector3(0, 0.8f, 0));
        t.World.StepSeconds(1f);
        Assert.True(car.IsGrounded);
        // With gravity near 9.81, a mass of 1200 puts about 2940 on each of four wheels, so 1500
        // allows for uneven load.
        Assert.True(car.Wheels.All(w => w.IsGrounded && w.Load > 1500f));
        float rideHeight = car.Transform.Position.Y;

        // Without the engine the throttle does nothing.
        car.Throttle = 1f;
        t.World.StepSeconds(1f);
        Assert.True(car.SpeedKmh < 1f, $"rolled at {car.SpeedKmh}");

        car.StartEngine();
        var gears = new HashSet<int>();
        // Eight seconds, stepped frame by frame so that gears held briefly are recorded too.
        for (int i = 0; i < 60 * 8; i++)
        {
            t.Step();
            gears.Add(car.Gear);
        }
        Assert.True(car.SpeedKmh > 60f, $"speed {car.SpeedKmh}");
        Assert.True(gears.Max() >= 3 && gears.Contains(1) && gears.Contains(2), string.Join(",", gears));
        Assert.True(car.Transform.Position.Z > 60f && MathF.Abs(car.Transform.Position.X) < 2f, $"at {car.Transform.Position}");
        Assert.InRange(car.Transform.Position.Y, rideHeight - 0.15f, rideHeight + 0.15f);

        var heading = car.Transform.Forward;
        car.Throttle = 0.4f;
        car.Steer = 1f;
        t.World.StepSeconds(2f);
        float turned = MathUtil.Angle(heading, car.Transform.Forward);
        Assert.True(turned > 25f, $"turned {turned}");
        // The car starts out facing +Z, and Z cross X is +Y, so a positive Y means the nose swung
        // towards +X.
        Assert.True(Vector3.Cross(heading, car.Transform.Forward).Y > 0f, "steering right turns clockwise seen from above");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, "stays on its wheels");

        car.Steer = 0f;
        car.Throttle = 0f;
        // Held without a break from driving to standstill. Reverse needs a new press once the car
        // has stopped, as the next test shows.
        car.Brake = 1f;
        t.World.StepSeconds(6f);
        Assert.True(car.SpeedKmh < 0.5f, $"still at {car.SpeedKmh}");
        Assert.True(car.Gear >= 0, "holding the brake after stopping does not reverse");
        var stopped = car.Transform.Position;
        t.World.StepSeconds(1f);
        Assert.True(Vector3.Distance(stopped, car.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_fresh_brake_press_at_a_standstill_reverses_and_the_handbrake_holds_the_car()
    {
        using var t = new TestWorld();
        var car = Car(new Vector3(0, 0.8f, 0));
        car.StartEngine();
        t.World.StepSeconds(1f);

        // Pressed when the car already stands still, so it selects reverse and drives the car
        // backwards instead of braking.
        car.Brake = 1f;
        t.World.StepSeconds(2f);
        Assert.Equal(-1, car.Gear);
        Assert.True(car.ForwardSpeed < -1f, $"speed {car.ForwardSpeed}");
        Assert.True(car.Transform.Position.Z < -0.5f);

        // The brake is released first, since holding it would go on asking for reverse.
        car.Brake = 0f;
        car.Handbrake = true;
        t.World.StepSeconds(3f);
        Assert.True(car.SpeedKmh < 0.5f);

        car.KillEngine();
        Assert.False(car.EngineRunning);
        Assert.Equal(0, car.Gear);
    }

    [Fact]
    public void The_camera_target_follows_in_both_modes_and_the_active_vehicle_slot_clears_with_its_car()
    {
        using var t = new TestWorld();
        var car = Car(new Vector3(0, 0.8f, 0));
        var camera = new GameObject("Vehicle camera").Transform;
        car.CameraTarget = camera;
        car.CameraMode = VehicleCameraMode.FirstPerson;
        t.Step(2);
        Assert.True(Vector3.Distance(car.Transform.TransformPoint(car.FirstPersonOffset), camera.Position) < 1e-3f);

        car.CameraMode = VehicleCameraMode.ThirdPerson;
        // Puts the camera in its third-person place at once, so no frames of following are needed
        // before the check.
        car.SnapCamera();
        // Equally far up and back, about 45 degrees. World axes serve here because the car has not
        // turned.
        var expected = car.Transform.Position + new Vector3(0, 0.7f, -0.7f) * car.ThirdPersonDistance;
        Assert.True(Vector3.Distance(expected, camera.Position) < 0.05f, $"camera at {camera.Position}");
        // A dot product above 0.95 means the camera looks within about 18 degrees of the car.
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(car.Transform.Position - camera.Position)) > 0.95f);

        VehicleController.ActiveVehicle = car;
        Assert.Same(car, VehicleController.ActiveVehicle);
        GameObject.Destroy(car.GameObject);
        // The slot is checked after a step, once the destruction has been carried out.
        t.Step();
        Assert.Null(VehicleController.ActiveVehicle);
    }
}
