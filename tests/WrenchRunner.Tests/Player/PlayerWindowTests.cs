/*
 * Runs the whole game in a window and proves that holding W moves the camera and alters what is
 * drawn. WalkDriver, a component updated inside the running game, takes a picture, holds W, takes
 * a second picture and then quits, keeping its progress in Stage. Once Play returns, the test
 * reads the driver's fields and compares the two saved pictures. The paths, renderer and input
 * must be handed to the driver through configure, as its first picture already needs them.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Player;
using Rl = Raylib_cs.Raylib;
using WrenchRunner.TestSupport;
using WrenchRunner.Tests.Support;

namespace WrenchRunner.Tests.Player;

/// <summary>
/// The game in a real window: once the start cover has gone, W is held for two seconds of game time;
/// the camera must have moved and the picture changed. Skipped without a display, unless
/// WRENCHRUNNER_REQUIRE_DISPLAY=1, where a missing display fails it.
/// </summary>
public sealed class PlayerWindowTests
{
    private const float WalkStart = 5f;
    private const float WalkSeconds = 2f;

    private sealed class WalkDriver : Component
    {
        public ScriptedInputBackend Keys = null!;
        public RaylibRenderer Renderer = null!;
        public string Before = "";
        public string After = "";
        public Vector3 CameraBefore;
        public Vector3 CameraAfter;
        public int Stage;
        private float _walkStartedAt;

        /// <summary>
        /// When a stage's time has not come, no case matches and the frame passes without effect.
        /// </summary>
        protected override void OnUpdate()
        {
            var camera = PlayerManager.Instance.GetPlayerObject().GetCameraTransform();
            float now = Time.TimeSinceStart;
            switch (Stage)
            {
                case 0 when now >= WalkStart:
                    Renderer.RequestScreenshot(Before);
                    CameraBefore = camera.Position;
                    Keys.Press(Key.W);
                    // The walk is timed from the frame that pressed the key, so a late frame at
                    // the start does not shorten it.
                    _walkStartedAt = now;
                    Stage = 1;
                    break;
                case 1 when now >= _walkStartedAt + WalkSeconds:
                    Keys.Release(Key.W);
                    CameraAfter = camera.Position;
                    Renderer.RequestScreenshot(After);
                    Stage = 2;
                    break;
                // Two more frames go by before the quit, giving the requested second picture time
                // to be written.
                case 2:
                case 3:
                    Stage++;
                    break;
                case 4:
                    World.RequestQuit();
                    break;
            }
        }
    }

    [WindowFact]
    public void Walking_forward_for_two_seconds_moves_the_camera_and_changes_the_picture()
    {
        using var game = new WindowGame("walk");
        var driver = game.Play<WalkDriver>(frames: 4000, seed: 11, width: 960, height: 540, overlay: false, configure: d =>
        {
            d.Keys = game.Input;
            d.Renderer = game.Renderer;
            d.Before = Path.Combine(game.Data, "before.png");
            d.After = Path.Combine(game.Data, "after.png");
        });
        // Stage 4 shows that the walk finished, not that the game merely ran out of its 4000
        // frames.
        Assert.Equal(4, driver.Stage);
        // Only X and Z count, so a change in camera height cannot pass for walking.
        float walked = Vector2.Distance(new Vector2(driver.CameraBefore.X, driver.CameraBefore.Z), new Vector2(driver.CameraAfter.X, driver.CameraAfter.Z));
        Assert.InRange(walked, 0.8f * WalkSeconds * GameContent.PlayerBuilder.WALK_SPEED, 1.1f * WalkSeconds * GameContent.PlayerBuilder.WALK_SPEED);
        Assert.True(File.Exists(driver.Before) && File.Exists(driver.After), "a screenshot is missing");
        game.AssertNoErrors();

        var before = Rl.LoadImage(driver.Before);
        var after = Rl.LoadImage(driver.After);
        try
        {
            int samples = 0, changed = 0;
            // On a 960 by 540 picture the grid has 33 by 24 = 792 points, so at least 80 must
            // differ. The colour threshold of 24, summed over three channels, ignores slight
            // shading changes.
            for (int y = 5; y < before.Height; y += 23)
            {
                for (int x = 5; x < before.Width; x += 29)
                {
                    var a = Rl.GetImageColor(before, x, y);
                    var b = Rl.GetImageColor(after, x, y);
                    samples++;
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) changed++;
                }
            }
            Assert.True(changed > samples / 10, $"only {changed} of {samples} samples changed");
        }
        finally
        {
            Rl.UnloadImage(before);
            Rl.UnloadImage(after);
        }
    }
}
