using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Vehicles;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>
/// The game in a real window, played by simulated input only: the player walks to the truck, gets in
/// with the Enter key, backs out of the bay and drives east along the main road for more than 50 m,
/// stops beside a parked vehicle, gets out, walks to it, aims at a part and holds its steal button until
/// the part flies into the truck. The game saves on quit; a second run of the game on the same data
/// directory loads the truck where it was left with the part in its load (its own save says so). The
/// test reads game state to decide where to walk and drive; the only prepared state is the tutorial
/// gate, forced to its end before the tutorial's load. Skipped without a display, unless
/// WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class DrivingWindowTests
{
    private sealed class Player : WindowDriver
    {
        public string Failure = "";
        public Vector3 DriveStart;
        public Vector3 DriveEnd;
        public VehicleObject? Target;
        public VehiclePartObject? Part;
        public int PartId = -1;
        public Vector3 TruckLeftAt;

        private TruckVehicle Truck => VehicleManager.Instance.PlayerTruckVehicle!;

        protected override void OnStart()
        {
            P.LookLeftOfTheButtons();
            // Steering with a wider dead band, never slower in turns, never braking with S.
            P.SteerDeadBand = 0.06f;
            P.BrakeAbove = null;
            P.SharpTurnKmh = null;
        }

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            switch (Stage)
            {
                case 0:
                    FinishTutorialOnLoad();
                    Next(now);
                    break;
                case 1 when now >= 5f:
                    if (SpawnDayVehicles()) Next(now);
                    break;
                case 2:
                    // To the pavement beside the truck's driver door.
                    if (P.WalkTo(Truck.GetExitTransform().Position + new Vector3(0f, 0f, 0.6f))) Next(now);
                    break;
                case 3:
                    if (P.Look(Truck.Transform.Position + new Vector3(0f, 0.2f, 0f)) && Body.GetInteractionHandler().CurrentInteractableObject == (IInteractable)Truck)
                    {
                        Renderer.RequestScreenshot(Shot("drive-at-truck.png"));
                        P.Hold(Key.E, true);
                        Next(now);
                    }
                    break;
                case 4 when now >= StageAt + 0.1f:
                    P.Release(Key.E);
                    if (VehicleManager.Instance.CurrentVehicle != Truck) Fail("the Enter key did not get the player into the truck");
                    DriveStart = Truck.Transform.Position;
                    Next(now);
                    break;
                case 5:
                    // Back out of the bay a few metres.
                    P.Hold(Key.S, Truck.Transform.Position.X > DriveStart.X - 3.5f && now < StageAt + 6f);
                    if (!P.IsHeld(Key.S) && now > StageAt + 0.5f) Next(now);
                    break;
                case 6 when now >= StageAt + 1f:
                    Renderer.RequestScreenshot(Shot("drive-first-person.png"));
                    Next(now);
                    break;
                case 7:
                    // East along the main road's north lane until 55 m from the start, then pick the parked vehicle to strip.
                    Steer(new Vector3(Truck.Transform.Position.X + 9f, 0f, -18.2f), 28f);
                    SwitchCameraOnce(now);
                    if (Truck.Transform.Position.X > DriveStart.X + 55f)
                    {
                        Target = FindObjects<VehicleObject>().Where(v => v.GameObject.ActiveInHierarchy && v.Transform.Position.X > Truck.Transform.Position.X + 10f && v.Transform.Position.Z < -22f)
                            .OrderBy(v => v.Transform.Position.X).FirstOrDefault();
                        if (Target is null) Fail("no parked vehicle on the main road's south side ahead");
                        Next(now);
                    }
                    else if (now > StageAt + 40f)
                    {
                        Fail($"the truck did not get 55 m along the road: at {Truck.Transform.Position}");
                    }
                    break;
                case 8:
                    // Alongside the target, then brake to a stop.
                    bool arrived = Truck.Transform.Position.X >= Target!.Transform.Position.X - 0.5f;
                    if (!arrived) Steer(new Vector3(Truck.Transform.Position.X + 9f, 0f, -21f), 14f);
                    else if (P.Brake(Truck))
                    {
                        Renderer.RequestScreenshot(Shot("drive-stopped.png"));
                        DriveEnd = Truck.Transform.Position;
                        Next(now);
                    }
                    if (now > StageAt + 30f) Fail("the truck did not reach the parked vehicle");
                    break;
                case 9 when now >= StageAt + 0.5f:
                    P.Hold(Key.E, true);
                    Next(now);
                    break;
                case 10 when now >= StageAt + 0.2f:
                    P.Release(Key.E);
                    P.Release(Key.Space);
                    if (VehicleManager.Instance.CurrentVehicle is not null) Fail("the Enter key did not get the player out");
                    Next(now);
                    break;
                case 11:
                    // Round the truck's tail to the parked vehicle's road side.
                    if (P.Leg(new Vector3(Truck.Transform.Position.X - 3.8f, 0f, Truck.Transform.Position.Z + 1.8f),
                        new Vector3(Truck.Transform.Position.X - 3.8f, 0f, Target!.Transform.Position.Z + 2.2f))) Next(now);
                    break;
                case 12:
                    Part = Target!.VehicleParts.Where(p => p.IsAlive() && p.GetPartStealToolType() == ToolType.Crowbar && p.GetPartData() is not null && p.Transform.Position.Z > Target.Transform.Position.Z + 0.5f)
                        .OrderBy(p => Vector3.Distance(p.Transform.Position, Body.Transform.Position)).FirstOrDefault();
                    if (Part is null) Fail("the parked vehicle has no crowbar part on its road side");
                    else Next(now);
                    break;
                case 13:
                    if (P.WalkTo(new Vector3(Part!.Transform.Position.X, 0f, Target!.Transform.Position.Z + 2.1f))) Next(now);
                    break;
                case 14:
                    if (P.Look(PartCentre()) && Body.GetInteractionHandler().CurrentInteractableObject == (IInteractable)Part!) Next(now);
                    else if (now > StageAt + 10f) Fail("could not aim at the part");
                    break;
                case 15 when now >= StageAt + 0.3f:
                    if (StealButton() is { } button && P.PointAt(button.GetComponent<RectTransform>()!)) Next(now);
                    break;
                case 16:
                    P.PressMouse();
                    PartId = Part!.GetPartId();
                    Next(now);
                    break;
                case 17 when Part!.IsStolen:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 17 when now > StageAt + 15f:
                    P.ReleaseMouse();
                    Fail("holding the steal button did not take the part");
                    break;
                case 18 when now >= StageAt + 1.2f:
                    Renderer.RequestScreenshot(Shot("drive-stolen.png"));
                    Next(now);
                    break;
                case 19:
                    // Turn round to face the truck, so the next run opens looking at it.
                    if (P.Look(Truck.Transform.Position)) Next(now);
                    break;
                case 20 when now >= StageAt + 0.5f:
                    TruckLeftAt = Truck.Transform.Position;
                    Stage = 99;
                    World.RequestQuit();
                    break;
            }
        }

        private int _cameraStep;
        private float _cameraAt;

        /// <summary>Halfway along the road: C to the view from behind, a picture, C back to the driver's eyes.</summary>
        private void SwitchCameraOnce(float now)
        {
            var car = Truck.GetVehicleController()!;
            switch (_cameraStep)
            {
                case 0 when Truck.Transform.Position.X > DriveStart.X + 25f:
                    P.Hold(Key.C, true);
                    _cameraAt = now;
                    _cameraStep++;
                    break;
                case 1 when now > _cameraAt + 0.1f:
                    P.Release(Key.C);
                    if (car.CameraMode != VehicleCameraMode.ThirdPerson) Fail("the camera key did not switch to the view from behind");
                    _cameraStep++;
                    break;
                case 2 when now > _cameraAt + 0.8f:
                    Renderer.RequestScreenshot(Shot("drive-third-person.png"));
                    _cameraStep++;
                    break;
                case 3 when now > _cameraAt + 0.9f:
                    P.Hold(Key.C, true);
                    _cameraStep++;
                    break;
                case 4 when now > _cameraAt + 1f:
                    P.Release(Key.C);
                    if (car.CameraMode != VehicleCameraMode.FirstPerson) Fail("the camera key did not switch back to the driver's eyes");
                    _cameraStep++;
                    break;
            }
        }

        private Vector3 PartCentre()
        {
            var bounds = Part!.GetComponent<MeshRenderer>()!.Bounds;
            return bounds.Center;
        }

        private void Fail(string why)
        {
            if (Failure.Length == 0) Failure = $"stage {Stage}: {why}";
            Stage = 99;
            World.RequestQuit();
        }

        private void Steer(Vector3 point, float kmh) => P.Steer(Truck, point, kmh);
    }

    [WindowFact]
    public void Drive_the_truck_along_the_road_steal_a_part_into_it_and_find_both_again_in_the_next_run()
    {
        using var game = new WindowGame("drive");
        var player = game.Play<Player>(frames: 12000, seed: 11);
        Assert.True(player.Failure.Length == 0, player.Failure);
        Assert.Equal(99, player.Stage);
        Assert.True(player.DriveEnd.X - player.DriveStart.X > 50f, $"drove from {player.DriveStart} to {player.DriveEnd}");
        Assert.True(player.Part!.IsStolen);

        var next = GameProcess.RunHeadless(game.Data, 1500);
        Assert.Equal(0, next.ExitCode);
        Assert.DoesNotContain(next.Output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && !OfflineGame.IsOfflineAdsError(l));
        var saved = GameProcess.ReadNewestSave(game.Data);
        var truckAt = saved.GetData<SerializableVector3>(TruckVehicle.TRUCK_POSITION_KEY).GetVector3();
        Assert.True(Vector3.Distance(truckAt, player.TruckLeftAt) < 0.6f, $"the next run has the truck at {truckAt}, it was left at {player.TruckLeftAt}");
        var load = saved.GetData<List<VehiclePartSerializationData>>(TruckVehicle.PARTS_ON_TRUCK_KEY)!;
        Assert.Contains(load, r => r.PartId == player.PartId);
        GameProcess.RunInWindow(game.Data, 240, Path.Combine(game.Shots, "drive-next-run.png"));
    }
}
