using System.Diagnostics;
using System.Numerics;
using System.Text;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>
/// The game in a real window, played by simulated input only: the player walks to the truck, gets in
/// with the Enter key, backs out of the bay and drives east along the main road for more than 50 m,
/// stops beside a parked vehicle, gets out, walks to it, aims at a part and holds its steal button until
/// the part flies into the truck. The game saves on quit; a second run of the game on the same data
/// directory loads the truck where it was left with the part in its load (its own save says so). The
/// test reads game state to decide where to walk and drive; the only prepared state is the tutorial
/// gate, forced to its end before the tutorial's load. Without a display the test returns early, unless
/// WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class DrivingWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private sealed class Player : WindowDriver
    {
        public string Failure = "";
        public Vector3 DriveStart;
        public Vector3 DriveEnd;
        public VehicleObject? Target;
        public VehiclePartObject? Part;
        public int PartId = -1;
        public Vector3 TruckLeftAt;
        private bool _dragging;
        private bool _spawnRequested;
        private Vector2 _pointer;
        private readonly HashSet<Key> _held = new();

        private TruckVehicle Truck => VehicleManager.Instance.PlayerTruckVehicle!;

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            switch (Stage)
            {
                case 0:
                    // The prepared state: the tutorial counts as finished when its load runs.
                    TutorialManager.Instance._forceTutorialStep = true;
                    TutorialManager.Instance._forcedTutorialStepId = TutorialManager.TUTORIAL_FINISHED_STEP_ID;
                    Next(now);
                    break;
                case 1 when now >= 5f:
                    // A new game's vehicles come from the tutorial's objectives, which the prepared state skips:
                    // the day's vehicles are put on their spawn points as the next game day would.
                    if (!_spawnRequested) VehicleManager.Instance.SpawnVehicles().Forget("test vehicles");
                    _spawnRequested = true;
                    if (VehicleManager.Instance.SpawnedVehicles.Count > 0) Next(now);
                    break;
                case 2:
                    // To the pavement beside the truck's driver door.
                    if (WalkTo(Truck.GetExitTransform().Position + new Vector3(0f, 0f, 0.6f))) Next(now);
                    break;
                case 3:
                    if (Look(Truck.Transform.Position + new Vector3(0f, 0.2f, 0f)) && Body.GetInteractionHandler().CurrentInteractableObject == (IInteractable)Truck)
                    {
                        Renderer.RequestScreenshot(Shot("drive-at-truck.png"));
                        Tap(Key.E);
                        Next(now);
                    }
                    break;
                case 4 when now >= StageAt + 0.1f:
                    Release(Key.E);
                    if (VehicleManager.Instance.CurrentVehicle != Truck) Fail("the Enter key did not get the player into the truck");
                    DriveStart = Truck.Transform.Position;
                    Next(now);
                    break;
                case 5:
                    // Back out of the bay a few metres.
                    Hold(Key.S, Truck.Transform.Position.X > DriveStart.X - 3.5f && now < StageAt + 6f);
                    if (!_held.Contains(Key.S) && now > StageAt + 0.5f) Next(now);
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
                    else
                    {
                        Release(Key.W);
                        Release(Key.A);
                        Release(Key.D);
                        Hold(Key.Space, true);
                        Hold(Key.S, Truck.GetVehicleController()!.SpeedKmh > 0.5f);
                        if (Truck.GetVehicleController()!.SpeedKmh < 0.5f)
                        {
                            Release(Key.S);
                            Renderer.RequestScreenshot(Shot("drive-stopped.png"));
                            DriveEnd = Truck.Transform.Position;
                            Next(now);
                        }
                    }
                    if (now > StageAt + 30f) Fail("the truck did not reach the parked vehicle");
                    break;
                case 9 when now >= StageAt + 0.5f:
                    Tap(Key.E);
                    Next(now);
                    break;
                case 10 when now >= StageAt + 0.2f:
                    Release(Key.E);
                    Release(Key.Space);
                    if (VehicleManager.Instance.CurrentVehicle is not null) Fail("the Enter key did not get the player out");
                    Next(now);
                    break;
                case 11:
                    // Round the truck's tail to the parked vehicle's road side.
                    if ((_firstLegDone || WalkTo(new Vector3(Truck.Transform.Position.X - 3.8f, 0f, Truck.Transform.Position.Z + 1.8f)))
                        && WalkToNext(new Vector3(Truck.Transform.Position.X - 3.8f, 0f, Target!.Transform.Position.Z + 2.2f))) Next(now);
                    break;
                case 12:
                    Part = Target!.VehicleParts.Where(p => p.IsAlive() && p.GetPartStealToolType() == ToolType.Crowbar && p.GetPartData() is not null && p.Transform.Position.Z > Target.Transform.Position.Z + 0.5f)
                        .OrderBy(p => Vector3.Distance(p.Transform.Position, Body.Transform.Position)).FirstOrDefault();
                    if (Part is null) Fail("the parked vehicle has no crowbar part on its road side");
                    else Next(now);
                    break;
                case 13:
                    if (WalkTo(new Vector3(Part!.Transform.Position.X, 0f, Target!.Transform.Position.Z + 2.1f))) Next(now);
                    break;
                case 14:
                    if (Look(PartCentre()) && Body.GetInteractionHandler().CurrentInteractableObject == (IInteractable)Part!) Next(now);
                    else if (now > StageAt + 10f) Fail("could not aim at the part");
                    break;
                case 15 when now >= StageAt + 0.3f:
                    var button = StealButton();
                    if (button is null) break;
                    var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
                    var hits = new List<UiRaycastResult>();
                    UiSystem.Of(World).Events.RaycastAll(centre, hits);
                    if (hits.Count == 0 || !hits[0].GameObject!.Transform.IsChildOf(button.Transform)) break;
                    Input.MovePointer(new Vector2(centre.X, Height - centre.Y));
                    Next(now);
                    break;
                case 16:
                    Input.PressMouse();
                    PartId = Part!.GetPartId();
                    Next(now);
                    break;
                case 17 when Part!.IsStolen:
                    Input.ReleaseMouse();
                    Next(now);
                    break;
                case 17 when now > StageAt + 15f:
                    Input.ReleaseMouse();
                    Fail("holding the steal button did not take the part");
                    break;
                case 18 when now >= StageAt + 1.2f:
                    Renderer.RequestScreenshot(Shot("drive-stolen.png"));
                    Next(now);
                    break;
                case 19:
                    // Turn round to face the truck, so the next run opens looking at it.
                    if (Look(Truck.Transform.Position)) Next(now);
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
                    Tap(Key.C);
                    _cameraAt = now;
                    _cameraStep++;
                    break;
                case 1 when now > _cameraAt + 0.1f:
                    Release(Key.C);
                    if (car.CameraMode != VehicleCameraMode.ThirdPerson) Fail("the camera key did not switch to the view from behind");
                    _cameraStep++;
                    break;
                case 2 when now > _cameraAt + 0.8f:
                    Renderer.RequestScreenshot(Shot("drive-third-person.png"));
                    _cameraStep++;
                    break;
                case 3 when now > _cameraAt + 0.9f:
                    Tap(Key.C);
                    _cameraStep++;
                    break;
                case 4 when now > _cameraAt + 1f:
                    Release(Key.C);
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

        private bool _firstLegDone;

        /// <summary>The second leg of a two-point walk (the first leg's <see cref="WalkTo"/> returned true once).</summary>
        private bool WalkToNext(Vector3 point)
        {
            _firstLegDone = true;
            return WalkTo(point);
        }

        /// <summary>Turns towards the point and walks with W until within 0.35 m of it (height ignored).</summary>
        private bool WalkTo(Vector3 point)
        {
            var at = Body.Transform.Position;
            var flat = new Vector2(point.X - at.X, point.Z - at.Z);
            if (flat.Length() < 0.35f)
            {
                Release(Key.W);
                EndDrag();
                return true;
            }
            float yawError = YawError(point);
            Turn(yawError, 0f);
            Hold(Key.W, MathF.Abs(yawError) < 25f);
            return false;
        }

        /// <summary>Turns the view onto the point by dragging the look area; true once it is within a degree or two.</summary>
        private bool Look(Vector3 point)
        {
            float yawError = YawError(point);
            var eye = Body.GetCameraTransform().Position;
            var d = point - eye;
            float wantPitch = MathF.Atan2(-d.Y, new Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg;
            float pitch = Wrap(Body.GetCameraTransform().EulerAngles.X);
            float pitchError = wantPitch - pitch;
            if (MathF.Abs(yawError) < 1.5f && MathF.Abs(pitchError) < 1.5f)
            {
                EndDrag();
                return true;
            }
            Turn(yawError, pitchError);
            return false;
        }

        private float YawError(Vector3 point)
        {
            var at = Body.Transform.Position;
            float want = MathF.Atan2(point.X - at.X, point.Z - at.Z) * MathUtil.Rad2Deg;
            return Wrap(want - Body.Transform.EulerAngles.Y);
        }

        /// <summary>A drag on the look area: right turns right, down looks down (window pixels, y down).</summary>
        private void Turn(float yawError, float pitchError)
        {
            if (!_dragging || MathF.Abs(_pointer.X - 420f) > 300f || MathF.Abs(_pointer.Y - 360f) > 250f)
            {
                EndDrag();
                _pointer = new Vector2(420f, 360f);
                Input.MovePointer(_pointer);
                Input.PressMouse();
                _dragging = true;
                return;
            }
            _pointer += new Vector2(Math.Clamp(yawError * 1.6f, -25f, 25f), Math.Clamp(pitchError * 1.6f, -25f, 25f));
            Input.MovePointer(_pointer);
        }

        private void EndDrag()
        {
            if (!_dragging) return;
            Input.ReleaseMouse();
            _dragging = false;
        }

        /// <summary>Keyboard driving towards a point: W while slower than <paramref name="kmh"/>, A or D to point the nose at it.</summary>
        private void Steer(Vector3 point, float kmh)
        {
            var t = Truck.Transform;
            var to = point - t.Position;
            to.Y = 0f;
            float side = Vector3.Dot(Vector3.Normalize(to), t.Right);
            Hold(Key.D, side > 0.06f);
            Hold(Key.A, side < -0.06f);
            Hold(Key.W, Truck.GetVehicleController()!.SpeedKmh < kmh);
        }

        private void Hold(Key key, bool down)
        {
            if (down && _held.Add(key)) Input.Press(key);
            else if (!down && _held.Remove(key)) Input.Release(key);
        }

        private void Tap(Key key)
        {
            _held.Add(key);
            Input.Press(key);
        }

        private void Release(Key key) => Hold(key, false);

        private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

        private static InteractionButtonUI? StealButton() => FindObjects<InteractionButtonUI>()
            .FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.ActionData is { } a && VehiclePartObject.IsStealAction(a.GetInteractionActionType())
                && b.Transform.LocalScale.X > 0.99f);

        private static List<T> FindObjects<T>() where T : class =>
            World.RequireCurrent().Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<T>()).ToList();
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
