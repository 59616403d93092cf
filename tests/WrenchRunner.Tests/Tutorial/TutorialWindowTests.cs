/*
 * Plays the opening of the tutorial in a window and then judges the recorded result. Newcomer is a
 * state machine run once per update: the current Stage selects a case, which sends input through P
 * and calls Next when the game has reacted. Its public fields gather the objectives seen, the
 * plate and the pixels to inspect, and the test reads them after the run. Stage 99 ends the script
 * on success and failure alike, so Failure tells the two apart. The screenshots are checked last,
 * from their files.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using Rl = Raylib_cs.Raylib;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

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
        /// <summary>
        /// Recorded in stage 6 and asserted only after the run, so a misplaced hand does not stop
        /// the script.
        /// </summary>
        public bool HandOnButton;
        private InteractionButtonUI? _button;

        private static int Objective => TutorialManager.Instance.GetCurrentTutorialObjectiveId();

        // The view keeps its pitch while walking.
        protected override void OnStart() => P.LevelWhileWalking = false;

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            // An id is added only when it differs from the last one, which turns the updates into
            // the plain sequence 0, 1, 2 and so on that the test compares.
            if (Objectives.Count == 0 || Objectives[^1] != Objective) Objectives.Add(Objective);
            // Stage 0 is left out, so a game that never shows its first objective is ended by the
            // frame count given to Play and then fails the check for stage 99.
            if (Stage is > 0 and < 99 && now > 150f) Fail($"stuck at stage {Stage}, objective {Objective}");
            switch (Stage)
            {
                // While the guard is false no case matches and the script just waits. The panel
                // must have slid in and the cover be gone, or the picture would not show the panel
                // at its final place.
                case 0 when Objective == 1 && Panel() is { } panel && panel.AnchoredPosition.X > -1f && !LoadingCover():
                    // The pixel is taken in the same update as the screenshot request, so that
                    // both describe the same layout.
                    PanelPixel = P.Pixel(FindObjects<TutorialScreenUI>().Single().TaskElements[0].GetComponent<RectTransform>()!);
                    Renderer.RequestScreenshot(Shot("tutorial-start.png"));
                    Next(now);
                    break;
                case 1:
                    P.Hold(Key.W, true);
                    if (Objective == 2)
                    {
                        // Keys and drags stay down until released, so each stage lets go of its
                        // own before the next begins.
                        P.Release(Key.W);
                        Next(now);
                    }
                    break;
                case 2:
                    P.Turn(40f, 0f);
                    if (Objective == 3)
                    {
                        P.EndDrag();
                        Next(now);
                    }
                    break;
                case 3:
                    P.WalkTo(TutorialChain.BesideTutorialCar);
                    // The stage runs every update; a window of 0.02 s limits the request to a
                    // frame or two at 60 frames a second.
                    if (now >= StageAt + 1.5f && now < StageAt + 1.52f) Renderer.RequestScreenshot(Shot("tutorial-walk.png"));
                    if (Objective == 4)
                    {
                        P.Release(Key.W);
                        P.EndDrag();
                        // Other cars can have a part named FrontPlate too, so the active one
                        // nearest to the tutorial car is taken.
                        Plate = FindObjects<VehiclePartObject>().Where(p => p.Name == "FrontPlate" && p.GameObject.ActiveInHierarchy)
                            .OrderBy(p => Vector3.Distance(p.Transform.Position, TutorialChain.TutorialCarPosition)).FirstOrDefault();
                        if (Plate is null) Fail("the tutorial car has no front plate");
                        else Next(now);
                    }
                    break;
                case 4:
                    // Before the car's nose, a little to the pavement side.
                    if (P.WalkTo(Plate!.Transform.Position + new Vector3(1.3f, 0f, 0.5f))) Next(now);
                    break;
                case 5:
                    if (P.Look(Plate!.Transform.Position))
                    {
                        // The button is looked up only once the view rests on the plate, because
                        // the action is offered for what the player aims at. It is kept for the
                        // stages that point at it and press it.
                        _button = ActionButton(InteractionActionType.Steal_SecondCrowbar);
                        if (_button is not null) Next(now);
                    }
                    break;
                // The 0.6 s give the hand time to reach the button before its place is recorded.
                case 6 when now >= StageAt + 0.6f:
                    var hand = TutorialManager.Instance.GetTutorialHand()!;
                    // Being placed on the button is not enough; the hand's picture must also be
                    // active, or the player would see nothing.
                    HandOnButton = hand.IsOn(_button!.Transform) && hand._handVisual!.ActiveInHierarchy;
                    HandPixel = P.Pixel(hand._handVisual!.GetComponent<RectTransform>()!);
                    Renderer.RequestScreenshot(Shot("tutorial-hand.png"));
                    Next(now);
                    break;
                case 7 when now >= StageAt + 0.1f:
                    if (P.PointAt(_button!.GetComponent<RectTransform>()!)) Next(now);
                    break;
                case 8:
                    // The button is pressed here and deliberately not released: taking a part
                    // needs a hold, which lasts through stage 9.
                    P.PressMouse();
                    Next(now);
                    break;
                // This case stands before the timeout, so a plate taken just as the 6 s run out
                // still counts.
                case 9 when Plate!.IsStolen:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 9 when now >= StageAt + 6f:
                    P.ReleaseMouse();
                    Fail("holding the pry button did not take the plate");
                    break;
                case 10 when Objective == 5 && now >= StageAt + 1.5f:
                    Renderer.RequestScreenshot(Shot("tutorial-stolen.png"));
                    Next(now);
                    break;
                // The short wait lets the last requested picture be taken before the game quits.
                case 11 when now >= StageAt + 0.2f:
                    Stage = 99;
                    World.RequestQuit();
                    break;
            }
        }

        /// <summary>True while the start-up cover hides the game.</summary>
        private static bool LoadingCover() => FindObjects<LoadingSystem>().Any(l => l.CoverAlpha > 0f);

        /// <summary>
        /// Gives null while there is no tutorial screen or it has no popup, which the first stage
        /// treats as not ready yet.
        /// </summary>
        private static RectTransform? Panel() => FindObjects<TutorialScreenUI>().SingleOrDefault()?._tutorialInfoPopup;

        private void Fail(string why)
        {
            // Only the first reason is kept, since later ones are usually its consequences. Stage
            // 99 then keeps the script from acting again before the quit takes effect.
            if (Failure.Length == 0) Failure = why;
            Stage = 99;
            World.RequestQuit();
        }

    }

    [WindowFact]
    public void A_new_game_leads_the_player_from_the_first_step_to_a_stolen_part_with_the_panel_and_the_hand()
    {
        using var game = new WindowGame("tutorial");
        int loaded = 0;
        // The parts in the truck are counted by beforeClose, while the game's managers still
        // exist; afterwards VehicleManager.Instance could not be relied on.
        var player = game.Play<Newcomer>(frames: 12000, seed: 11,
            beforeClose: () => loaded = VehicleManager.Instance.PlayerTruckVehicle!.PartsInContainer.Count(p => p.IsAlive()));
        // Checked first, because its message explains why the later checks would fail as well.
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
        // The image lives in native memory that the garbage collector does not free, hence the
        // unload in the finally block, which also runs when the assertion throws.
        var image = Rl.LoadImage(picture);
        try
        {
            int bright = 0, samples = 0;
            // Offsets -6, -3, 0, 3 and 6 in both directions give 25 samples around the pixel. More
            // than 25 / 3 = 8 must be bright, so 9 are enough; this leaves room for dark text on
            // the card and for the hand's outline.
            for (int dy = -6; dy <= 6; dy += 3)
            {
                for (int dx = -6; dx <= 6; dx += 3)
                {
                    samples++;
                    var c = Rl.GetImageColor(image, (int)pixel.X + dx, (int)pixel.Y + dy);
                    // Bright means a channel average above 170: (200, 180, 140) averages 173 and
                    // counts, (180, 170, 160) averages exactly 170 and does not.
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
