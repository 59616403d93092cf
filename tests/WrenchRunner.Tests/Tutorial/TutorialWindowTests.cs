using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Tests.Tutorial;

/// <summary>
/// A new game in a real window, played with simulated keys and mouse only: the tutorial panel shows the first
/// objective, the player walks (W), looks around (a drag), walks to the parked car, aims at its front plate,
/// follows the hand onto the pry button and holds it until the plate is in the truck, and the tutorial moves on
/// to the thief sense. Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class TutorialWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    private sealed class Newcomer : WindowDriver
    {
        public string Failure = "";
        public readonly List<int> Objectives = new();
        public VehiclePartObject? Plate;
        public Vector2 PanelPixel;
        public Vector2 HandPixel;
        public bool HandOnButton;
        private bool _dragging;
        private Vector2 _pointer;
        private readonly HashSet<Key> _held = new();
        private InteractionButtonUI? _button;

        private static int Objective => TutorialManager.Instance.GetCurrentTutorialObjectiveId();

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            if (Objectives.Count == 0 || Objectives[^1] != Objective) Objectives.Add(Objective);
            if (Stage is > 0 and < 99 && now > 150f) Fail($"stuck at stage {Stage}, objective {Objective}");
            switch (Stage)
            {
                case 0 when Objective == 1 && Panel() is { } panel && panel.AnchoredPosition.X > -1f && !LoadingCover():
                    PanelPixel = Pixel(FindObjects<TutorialScreenUI>().Single().TaskElements[0].GetComponent<RectTransform>()!);
                    Renderer.RequestScreenshot(Shot("tutorial-start.png"));
                    Next(now);
                    break;
                case 1:
                    Hold(Key.W, true);
                    if (Objective == 2)
                    {
                        Release(Key.W);
                        Next(now);
                    }
                    break;
                case 2:
                    Turn(40f, 0f);
                    if (Objective == 3)
                    {
                        EndDrag();
                        Next(now);
                    }
                    break;
                case 3:
                    WalkTo(TutorialChain.BesideTutorialCar);
                    if (now >= StageAt + 1.5f && now < StageAt + 1.52f) Renderer.RequestScreenshot(Shot("tutorial-walk.png"));
                    if (Objective == 4)
                    {
                        Release(Key.W);
                        EndDrag();
                        Plate = FindObjects<VehiclePartObject>().Where(p => p.Name == "FrontPlate" && p.GameObject.ActiveInHierarchy)
                            .OrderBy(p => Vector3.Distance(p.Transform.Position, TutorialChain.TutorialCarPosition)).FirstOrDefault();
                        if (Plate is null) Fail("the tutorial car has no front plate");
                        else Next(now);
                    }
                    break;
                case 4:
                    // Before the car's nose, a little to the pavement side.
                    if (WalkTo(Plate!.Transform.Position + new Vector3(1.3f, 0f, 0.5f))) Next(now);
                    break;
                case 5:
                    if (Look(Plate!.Transform.Position))
                    {
                        _button = PryButton();
                        if (_button is not null) Next(now);
                    }
                    break;
                case 6 when now >= StageAt + 0.6f:
                    var hand = TutorialManager.Instance.GetTutorialHand()!;
                    HandOnButton = hand.IsOn(_button!.Transform) && hand._handVisual!.ActiveInHierarchy;
                    HandPixel = Pixel(hand._handVisual!.GetComponent<RectTransform>()!);
                    Renderer.RequestScreenshot(Shot("tutorial-hand.png"));
                    Next(now);
                    break;
                case 7 when now >= StageAt + 0.1f:
                    var centre = _button!.GetComponent<RectTransform>()!.ScreenRect.Center;
                    var hits = new List<UiRaycastResult>();
                    UiSystem.Of(World).Events.RaycastAll(centre, hits);
                    if (hits.Count == 0 || !hits[0].GameObject!.Transform.IsChildOf(_button.Transform)) break;
                    Input.MovePointer(new Vector2(centre.X, Height - centre.Y));
                    Next(now);
                    break;
                case 8:
                    Input.PressMouse();
                    Next(now);
                    break;
                case 9 when Plate!.IsStolen:
                    Input.ReleaseMouse();
                    Next(now);
                    break;
                case 9 when now >= StageAt + 6f:
                    Input.ReleaseMouse();
                    Fail("holding the pry button did not take the plate");
                    break;
                case 10 when Objective == 5 && now >= StageAt + 1.5f:
                    Renderer.RequestScreenshot(Shot("tutorial-stolen.png"));
                    Next(now);
                    break;
                case 11 when now >= StageAt + 0.2f:
                    Stage = 99;
                    World.RequestQuit();
                    break;
            }
        }

        /// <summary>True while the start-up cover hides the game.</summary>
        private static bool LoadingCover() => FindObjects<LoadingSystem>().Any(l => l.CoverAlpha > 0f);

        private static RectTransform? Panel() => FindObjects<TutorialScreenUI>().SingleOrDefault()?._tutorialInfoPopup;

        /// <summary>The window pixel (y down) at the centre of <paramref name="rect"/>.</summary>
        private static Vector2 Pixel(RectTransform rect)
        {
            var c = rect.ScreenRect.Center;
            return new Vector2(c.X, Height - c.Y);
        }

        private void Fail(string why)
        {
            if (Failure.Length == 0) Failure = why;
            Stage = 99;
            World.RequestQuit();
        }

        /// <summary>Turns towards the point and walks with W until within 0.35 m of it (height ignored).</summary>
        private bool WalkTo(Vector3 point)
        {
            var at = Body.Transform.Position;
            if (new Vector2(point.X - at.X, point.Z - at.Z).Length() < 0.35f)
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
            var d = point - Body.GetCameraTransform().Position;
            float wantPitch = MathF.Atan2(-d.Y, new Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg;
            float pitchError = wantPitch - Wrap(Body.GetCameraTransform().EulerAngles.X);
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

        /// <summary>A drag on the look area (the middle of the view, clear of the panel and the buttons).</summary>
        private void Turn(float yawError, float pitchError)
        {
            if (!_dragging || MathF.Abs(_pointer.X - 640f) > 250f || MathF.Abs(_pointer.Y - 360f) > 200f)
            {
                EndDrag();
                _pointer = new Vector2(640f, 360f);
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

        private void Hold(Key key, bool down)
        {
            if (down && _held.Add(key)) Input.Press(key);
            else if (!down && _held.Remove(key)) Input.Release(key);
        }

        private void Release(Key key) => Hold(key, false);

        private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

        private static InteractionButtonUI? PryButton() => FindObjects<InteractionButtonUI>()
            .FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.ActionData?.GetInteractionActionType() == InteractionActionType.Steal_SecondCrowbar
                && b.Transform.LocalScale.X > 0.99f);

        private static List<T> FindObjects<T>() where T : class =>
            World.RequireCurrent().Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<T>()).ToList();
    }

    [WindowFact]
    public void A_new_game_leads_the_player_from_the_first_step_to_a_stolen_part_with_the_panel_and_the_hand()
    {
        using var game = new WindowGame("tutorial");
        int loaded = 0;
        var player = game.Play<Newcomer>(frames: 12000, seed: 11,
            beforeClose: () => loaded = VehicleManager.Instance.PlayerTruckVehicle!.PartsInContainer.Count(p => p.IsAlive()));
        Assert.True(player.Failure.Length == 0, player.Failure + " (objectives " + string.Join(", ", player.Objectives) + ")");
        Assert.Equal(99, player.Stage);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, player.Objectives);
        Assert.True(player.Plate!.IsStolen);
        Assert.Equal(1, loaded);
        Assert.True(player.HandOnButton, "the hand was not on the pry button");
        game.AssertNoErrors();
        AssertLight(Path.Combine(game.Shots, "tutorial-start.png"), player.PanelPixel, "the panel's first line");
        AssertLight(Path.Combine(game.Shots, "tutorial-hand.png"), player.HandPixel, "the hand");
    }

    /// <summary>The panel's light card and the white hand read bright where they are drawn.</summary>
    private static void AssertLight(string picture, Vector2 pixel, string what)
    {
        var image = Rl.LoadImage(picture);
        try
        {
            int bright = 0, samples = 0;
            for (int dy = -6; dy <= 6; dy += 3)
            {
                for (int dx = -6; dx <= 6; dx += 3)
                {
                    samples++;
                    var c = Rl.GetImageColor(image, (int)pixel.X + dx, (int)pixel.Y + dy);
                    if ((c.R + c.G + c.B) / 3 > 170) bright++;
                }
            }
            Assert.True(bright > samples / 3, $"{what} does not show at {pixel} in {Path.GetFileName(picture)}: {bright} of {samples} bright samples");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
