/*
 * Plays the running game through simulated input and checks afterwards what the driver saw. Play
 * starts a WindowGame with a HeistDriver, whose OnUpdate is a state machine run once per frame: it
 * acts for the current Stage and moves on when the game reaches the expected state. Stages 0 to 3
 * are common to both runs, and from 4 on StayForBust picks the branch. Finish and Fail both lead
 * to stage 99, which quits the game. The tests then judge the run by the driver's fields and its
 * Events log.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Heists;

/// <summary>
/// The game in a real window, played with simulated keys and mouse only: the player walks to a parked
/// vehicle, turns the view by dragging, and breaks its windows and bumpers with the blow button until the
/// alarm starts a heist. One run then backs away out of the heist circle (an escape); the other stays,
/// declines the police-delay offer and is busted, and wakes at the jail with the truck's load gone.
/// The driver reads game state to decide where to go; its only preparation before the first input is the
/// tutorial state and, for the bust, two parts already in the truck's load. Skipped without a display.
/// </summary>
public sealed class HeistWindowTests
{
    /// <summary>
    /// Seconds of game time that must pass before stage 0 prepares the world and the first input is
    /// given.
    /// </summary>
    private const float StartAt = 5.5f;

    private sealed class HeistDriver : WindowDriver
    {
        /// <summary>
        /// Put before every screenshot name by Shot, so the two runs do not overwrite each other's
        /// pictures.
        /// </summary>
        public string Prefix = "";
        public bool StayForBust;

        public VehicleObject? Target;
        /// <summary>
        /// Log of heist states, blows and failures. The tests search it by the start or end of an
        /// entry, so the wording of the entries matters.
        /// </summary>
        public readonly List<string> Events = new();
        public bool BarSeen;
        public bool CountdownSeen;
        public bool OfferSeen;
        public bool BustedSeen;
        public bool Escaped;
        public bool Jailed;
        public int LoadBeforeBust;
        /// <summary>
        /// Starts at -1 so that a load never read after the jail cannot pass for an empty one.
        /// </summary>
        public int LoadAfterJail = -1;
        public Vector3 WokeAt;
        public float Elapsed;

        private VehiclePartObject? _aimPart;
        /// <summary>
        /// Parts whose blow button has been pressed. They are not chosen again, which moves the
        /// driver on to a new part after each blow.
        /// </summary>
        private readonly HashSet<VehiclePartObject> _hit = new();
        private bool _dragging;
        private Vector2 _pointer;
        /// <summary>
        /// Frames left before a click's mouse button is released; 0 means no click is pending. The
        /// count only falls where a stage lowers it, in BlowNextPart and in stage 6.
        /// </summary>
        private int _clickFrames;
        private int _offerOpenFrames;

        protected override string Shot(string name) => base.Shot(Prefix + name);

        protected override void OnEnabled() => HeistManager.e_OnHeistStateChanged += OnHeist;

        /// <summary>
        /// The event is static and would otherwise keep this driver referenced, and logging, after
        /// its run.
        /// </summary>
        protected override void OnDisabled() => HeistManager.e_OnHeistStateChanged -= OnHeist;

        /// <summary>
        /// The state name comes last in the entry because the tests look for it with EndsWith.
        /// </summary>
        private void OnHeist(HeistStateType state) => Events.Add($"{Time.TimeSinceStart:0.00} {state}");

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            Elapsed = now;
            var heist = HeistManager.Instance;
            // The same stage number appears twice from 4 to 6, told apart by the StayForBust
            // guard. StageAt is the time the stage was entered, and the waits and time limits are
            // measured from it.
            switch (Stage)
            {
                case 0 when now >= StartAt:
                    Prepare();
                    Next(now);
                    break;
                case 1:
                    // Walk to the pavement side of the vehicle, facing it.
                    var stand = StandPoint();
                    if (WalkTo(stand)) Next(now);
                    break;
                case 2:
                    if (heist.IsHeistLive)
                    {
                        StopDrag();
                        // The blow that set the alarm off may still be holding the button down.
                        if (_clickFrames > 0) P.ReleaseMouse();
                        // BlowNextPart, which counts this down, no longer runs once the stage
                        // changes, so the click is closed here.
                        _clickFrames = 0;
                        Next(now);
                        break;
                    }
                    BlowNextPart(now);
                    if (now > StageAt + 40f) Fail("no alarm after 40 s of blows");
                    break;
                case 3 when now >= StageAt + 2f:
                    // Two seconds after the alarm the bar has had time to slide in; a position
                    // below 0 counts as visible.
                    BarSeen = FindObject<HeistTopBarUI>()!._barContainer!.AnchoredPosition.Y < 0f;
                    // The countdown text contains a colon, as in "Police arrive in: 7", while the
                    // jammed text has none.
                    CountdownSeen = FindObject<HeistTopBarUI>()!._policeArrivalText!.Value.Contains(':', StringComparison.Ordinal);
                    Renderer.RequestScreenshot(Shot("heist-live.png"));
                    Next(now);
                    break;
                case 4 when !StayForBust:
                    // S is held from here until stage 5 sees the heist end. The player still faces
                    // the vehicle after the blows, so walking backwards leads away from it.
                    Input.Press(Key.S);
                    Next(now);
                    break;
                case 5 when !StayForBust:
                    if (!heist.IsHeistLive)
                    {
                        Input.Release(Key.S);
                        // A heist can also end in an arrest, so its end counts as an escape only
                        // while the caught flag is unset.
                        Escaped = !heist.WasPlayerCatched;
                        Next(now);
                    }
                    else if (now > StageAt + 15f)
                    {
                        Input.Release(Key.S);
                        Fail("still in the heist after backing away for 15 s");
                    }
                    break;
                case 6 when !StayForBust && now >= StageAt + 0.6f:
                    Renderer.RequestScreenshot(Shot("heist-escaped.png"));
                    Finish(now);
                    break;
                case 4 when StayForBust:
                    var offer = FindObject<PoliceDelayScreenUI>()!;
                    if (offer.IsOpen)
                    {
                        _offerOpenFrames++;
                        // The offer must have been open for 30 frames before it is photographed,
                        // so that it is not caught while appearing.
                        if (_offerOpenFrames < 30) break;
                        OfferSeen = true;
                        Renderer.RequestScreenshot(Shot("heist-offer.png"));
                        Next(now);
                    }
                    else if (now > StageAt + 60f)
                    {
                        Fail("no police-delay offer");
                    }
                    break;
                case 5 when StayForBust && now >= StageAt + 0.4f:
                    // ClickButton is tried again each frame until the press lands on the button.
                    if (ClickButton("CancelButton")) Next(now);
                    break;
                case 6 when StayForBust:
                    // Releases the click made on the cancel button in stage 5: the count goes from
                    // 2 to 1 to 0, and the mouse is let go at 0.
                    if (_clickFrames > 0)
                    {
                        _clickFrames--;
                        if (_clickFrames == 0) P.ReleaseMouse();
                    }
                    var busted = FindObject<BustedScreenUI>()!;
                    // Waits until the busted picture has almost fully faded in, so the screenshot
                    // shows it clearly.
                    if (busted.IsShowing && busted._bustedElement!.Alpha > 0.99f)
                    {
                        BustedSeen = true;
                        LoadBeforeBust = Math.Max(LoadBeforeBust, 0);
                        Renderer.RequestScreenshot(Shot("heist-busted.png"));
                        Next(now);
                    }
                    if (now > StageAt + 10f) Fail("no busted screen");
                    break;
                case 7 when StayForBust:
                    var cover = LoadingSystem.Instance;
                    // Waking up needs the caught flag cleared and the loading cover gone. The 2 s
                    // minimum keeps a moment before the cover appears from being taken for the end
                    // of the jail scene.
                    if (!heist.WasPlayerCatched && cover.IsAlive() && cover.CoverAlpha < 0.01f && now >= StageAt + 2f)
                    {
                        Jailed = true;
                        WokeAt = PlayerManager.Instance.GetPlayerObject().Transform.Position;
                        LoadAfterJail = VehicleManager.Instance.PlayerTruckVehicle!.PartsInContainer.Count;
                        Next(now);
                    }
                    if (now > StageAt + 20f) Fail("never woke in jail");
                    break;
                case 8 when StayForBust && now >= StageAt + 0.5f:
                    Renderer.RequestScreenshot(Shot("heist-jail.png"));
                    Finish(now);
                    break;
                // The last screenshot is requested in the frame that enters this stage, so
                // quitting waits 0.3 s to let it be taken.
                case 99 when now >= StageAt + 0.3f:
                    World.RequestQuit();
                    break;
            }
        }

        /// <summary>
        /// Marks the tutorial as finished and picks the nearest active, initialized vehicle as the
        /// target. For the bust run it also fills the truck, so that there is a load to lose.
        /// </summary>
        private void Prepare()
        {
            TutorialManager.Instance.StartTutorialObjective(TutorialManager.TUTORIAL_FINISHED_STEP_ID);
            var start = PlayerManager.Instance.GetPlayerObject().Transform.Position;
            var vehicles = FindObjects<VehicleObject>().Where(v => v.GameObject.ActiveInHierarchy && v.WasVehicleInitialized).ToList();
            Target = vehicles.OrderBy(v => Vector3.Distance(v.Transform.Position, start)).First();
            if (!StayForBust) return;
            // An earlier theft: two parts of another vehicle ride in the truck's load.
            var truck = VehicleManager.Instance.PlayerTruckVehicle!;
            // Taking the farthest vehicle keeps the target's own parts untouched when there are
            // several vehicles.
            var other = vehicles.OrderByDescending(v => Vector3.Distance(v.Transform.Position, start)).First();
            // ToList fixes the choice before the loop starts moving parts away from the vehicle.
            // If nothing can be stolen the load stays empty, and the bust test reports that.
            foreach (var part in other.GetAvaliablePartsToSteal().Count > 0 ? other.VehicleParts.Where(p => p.GetPartData() is not null).Take(2).ToList() : new List<VehiclePartObject>())
            {
                part.HandleStealableFlag(true);
                // Detached from its vehicle at its current world position before the truck takes
                // it over.
                part.Transform.SetParent(null, worldPositionStays: true);
                truck.MovePartToContainer(part);
            }
            LoadBeforeBust = truck.PartsInContainer.Count;
        }

        /// <summary>A point 2.2 m from the vehicle's centre on the side the player comes from, at eye level of the body.</summary>
        private Vector3 StandPoint()
        {
            var centre = Target!.Transform.Position;
            var start = new Vector3(4f, 0f, -4f);
            // Sign gives the direction along Z from the vehicle toward the fixed start point. For
            // a centre at (10, 0, 6), -4 - 6 is negative, so the side is -Z and the point is (10,
            // 0, 3.6).
            var side = new Vector3(0f, 0f, MathF.Sign(start.Z - centre.Z));
            return new Vector3(centre.X, 0f, centre.Z) + side * 2.4f;
        }

        /// <summary>Turns toward <paramref name="point"/> by dragging and walks there with W; true once within 0.35 m.</summary>
        private bool WalkTo(Vector3 point)
        {
            var body = PlayerManager.Instance.GetPlayerObject().Transform;
            // Height is left out, so a difference in ground level cannot keep the player from
            // arriving.
            var flat = new Vector3(point.X - body.Position.X, 0f, point.Z - body.Position.Z);
            if (flat.Length() < 0.35f)
            {
                Input.Release(Key.W);
                StopDrag();
                return true;
            }
            // Atan2 with X first gives 0 degrees along +Z and 90 along +X.
            float yaw = MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg;
            float error = Turn(yaw, 0f, lookAtPitch: false);
            // Walks only while facing within 6 degrees of the point; otherwise W is released and
            // the player turns on the spot, instead of walking off in a wrong direction.
            if (MathF.Abs(error) < 6f) Input.Press(Key.W);
            else Input.Release(Key.W);
            return false;
        }

        /// <summary>
        /// One frame of a drag toward the wanted yaw (and pitch): a pointer movement proportional to the
        /// error, started again from the middle of the view when it nears an edge. Returns the yaw error.
        /// </summary>
        private float Turn(float wantedYaw, float wantedPitch, bool lookAtPitch)
        {
            var player = PlayerManager.Instance.GetPlayerObject();
            float yaw = MathUtil.ToEulerDegrees(player.Transform.Rotation).Y;
            float yawError = Wrap(wantedYaw - yaw);
            float pitch = Wrap(MathUtil.ToEulerDegrees(player.GetCameraTransform().LocalRotation).X);
            float pitchError = lookAtPitch ? wantedPitch - pitch : 0f;
            // The first frame only places the pointer and presses, without moving the view.
            // Movement starts on the next call, when the game has a pressed position to measure
            // from.
            if (!_dragging)
            {
                _pointer = new Vector2(P.Width * 0.3f, P.Height * 0.5f);
                Input.MovePointer(_pointer);
                Input.PressMouse();
                _dragging = true;
                return yawError;
            }
            // The step is 2.2 pixels per degree of error, with a limit: 10 degrees of yaw move the
            // pointer 22 pixels, and 30 degrees would give 66 but are held to 45. The shrinking
            // step slows the turn near the target.
            var step = new Vector2(Math.Clamp(yawError * 2.2f, -45f, 45f), Math.Clamp(pitchError * 2.2f, -30f, 30f));
            // Errors below 0.4 degrees are ignored, so the view does not tremble around the wanted
            // direction.
            if (MathF.Abs(yawError) < 0.4f) step.X = 0f;
            if (MathF.Abs(pitchError) < 0.4f) step.Y = 0f;
            _pointer += step;
            // Near an edge, or past 62 percent of the width, the drag is let go without sending
            // the step, and the next call starts a new one from the starting point.
            if (_pointer.X < 60f || _pointer.X > P.Width * 0.62f || _pointer.Y < 60f || _pointer.Y > P.Height - 60f)
            {
                StopDrag();
                return yawError;
            }
            Input.MovePointer(_pointer);
            return yawError;
        }

        private void StopDrag()
        {
            // Without a drag this does nothing, so it can be called freely and does not release a
            // mouse button held by a click.
            if (!_dragging) return;
            Input.ReleaseMouse();
            _dragging = false;
        }

        /// <summary>Aims at the nearest window or bumper not hit yet and, once the ray has it, clicks its blow button.</summary>
        private void BlowNextPart(float now)
        {
            // While a click is held, aiming is suspended: a new drag would use the same pointer
            // and button.
            if (_clickFrames > 0)
            {
                _clickFrames--;
                if (_clickFrames == 0) P.ReleaseMouse();
                return;
            }
            var eye = PlayerManager.Instance.GetPlayerObject().GetCameraTransform().Position;
            // The same part is kept until it is hit or gone. Choosing the nearest on every frame
            // could make the view swing between two parts.
            if (_aimPart is null || !_aimPart.IsAlive() || _hit.Contains(_aimPart))
            {
                _aimPart = Target!.VehicleParts
                    .Where(p => p.IsAlive() && !_hit.Contains(p) && p.GetAvaliableInteractionActions().Any(a => a.GetInteractionActionType() == InteractionActionType.Destroy))
                    .OrderBy(p => Vector3.Distance(Aim(p), eye)).FirstOrDefault();
                if (_aimPart is null)
                {
                    Fail("no part left to blow");
                    return;
                }
            }
            var look = Aim(_aimPart) - eye;
            float yaw = MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg;
            // The sign is turned because looking down is a positive pitch here: a point 1 m below
            // the eye and 1 m ahead gives +45 degrees.
            float pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * MathUtil.Rad2Deg;
            var handler = PlayerManager.Instance.GetPlayerObject().GetInteractionHandler();
            // The calculated angle is not enough; the blow waits until the game's own interaction
            // handler reports this very part.
            if (!ReferenceEquals(handler.CurrentInteractableObject, _aimPart))
            {
                Turn(yaw, pitch, lookAtPitch: true);
                return;
            }
            // The drag must end before the click, since both need the pointer and the mouse
            // button.
            StopDrag();
            var button = ActionButton(InteractionActionType.Destroy);
            // If the button is not there yet or the press does not land, the part stays unmarked
            // and is tried again on the next frame.
            if (button is null || !Press(button.GetComponent<RectTransform>()!)) return;
            _hit.Add(_aimPart);
            Events.Add($"{now:0.00} blow {_aimPart.Name}");
        }

        /// <summary>The middle of the part's collider, where the interaction ray finds it.</summary>
        private static Vector3 Aim(VehiclePartObject part) =>
            part.GetComponent<Collider>() is { } c ? c.Bounds.Center : part.Transform.Position;

        private bool ClickButton(string name)
        {
            // Requires an active button of that name; when none is found the result is false and
            // the caller may try again.
            var button = FindObjects<AnimatedButton>().FirstOrDefault(b => b.Name == name && b.GameObject.ActiveInHierarchy);
            return button is not null && Press(button.GetComponent<RectTransform>()!);
        }

        /// <summary>Presses the pointer on the rect when the interface itself finds it there; released two frames later.</summary>
        private bool Press(RectTransform rect)
        {
            // The release count is set only when the press lands, so a failed try leaves no
            // release pending.
            if (!P.Press(rect)) return false;
            _clickFrames = 2;
            return true;
        }

        /// <summary>
        /// Records the reason and ends the run in the normal way instead of throwing, so a picture
        /// is still taken and the game closes. Play turns the entry into a test failure through its
        /// FAILED prefix.
        /// </summary>
        private void Fail(string why)
        {
            Events.Add("FAILED: " + why);
            Renderer.RequestScreenshot(Shot("heist-failed.png"));
            Finish(Time.TimeSinceStart);
        }

        private void Finish(float now)
        {
            // Both walking keys are released whichever stage ended the run, so none stays held
            // while the game closes.
            Input.Release(Key.W);
            Input.Release(Key.S);
            Stage = 99;
            StageAt = now;
        }

        private static T? FindObject<T>() where T : class => FindObjects<T>().FirstOrDefault();
    }

    /// <summary>
    /// Runs one complete game, with the seed fixed at 9 and the length capped at 9000 frames. The
    /// game is disposed on return, so the tests can rely only on what the driver has copied into
    /// its own fields.
    /// </summary>
    private static HeistDriver Play(bool stayForBust, int width, int height, string prefix)
    {
        using var game = new WindowGame("heist");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The configure callback sets the run's options on the driver; they are needed by stage 0,
        // which prepares the truck only for a bust.
        var driver = game.Play<HeistDriver>(frames: 9000, seed: 9, width: width, height: height, configure: d =>
        {
            d.Prefix = prefix;
            d.StayForBust = stayForBust;
        });
        Assert.DoesNotContain(driver.Events, e => e.StartsWith("FAILED", StringComparison.Ordinal));
        driver.Events.Add($"played {driver.Elapsed:0.0} s of game time in {watch.Elapsed.TotalSeconds:0.0} s");
        return driver;
    }

    [WindowFact]
    public void Breaking_into_a_parked_vehicle_starts_a_heist_and_backing_out_of_the_circle_escapes()
    {
        var driver = Play(stayForBust: false, 1280, 720, "escape-");
        string log = string.Join("\n", driver.Events);
        Assert.True(driver.BarSeen, "the heist bar did not slide in\n" + log);
        Assert.True(driver.CountdownSeen, "the police countdown was not written\n" + log);
        Assert.True(driver.Escaped, "no escape\n" + log);
        // The log must lack an arrest as well as contain the finish, so an escape cannot be
        // confused with a heist that ended in a bust.
        Assert.DoesNotContain(driver.Events, e => e.EndsWith("PlayerBusted", StringComparison.Ordinal));
        Assert.Contains(driver.Events, e => e.EndsWith("Finished", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Staying_in_the_circle_ends_in_a_bust_the_jail_and_the_load_confiscated()
    {
        var driver = Play(stayForBust: true, 960, 540, "bust-");
        string log = string.Join("\n", driver.Events);
        Assert.True(driver.BarSeen, "the heist bar did not slide in\n" + log);
        Assert.True(driver.OfferSeen, "no police-delay offer\n" + log);
        Assert.True(driver.BustedSeen, "no busted screen\n" + log);
        Assert.True(driver.Jailed, "never woke in jail\n" + log);
        // Without this check a truck that was empty from the start would pass the next one.
        Assert.True(driver.LoadBeforeBust > 0, "the truck had no load to lose\n" + log);
        Assert.Equal(0, driver.LoadAfterJail);
        // Allows 1 m, as the player may settle slightly after being placed at the jail.
        Assert.True(Vector3.Distance(HeistContentBuilder.JailPlayerPosition, driver.WokeAt) < 1f, $"woke at {driver.WokeAt}\n" + log);
    }
}
