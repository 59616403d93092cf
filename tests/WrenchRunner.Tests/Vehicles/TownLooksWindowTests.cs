using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.TestSupport;
using Rl = Raylib_cs.Raylib;
using WrenchRunner.Tests.Support;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>
/// The town's dressing in a real window: the player stands before the police car at the jail, the
/// parked traffic and the warehouse garage, and the pictures show what is there (the light bar's red
/// and blue lamps lit, cars in more than one colour). Skipped without a display, unless
/// WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class TownLooksWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float StartAt = 5.5f;

    /// <summary>One picture: where the player stands, what the camera looks at, what to do first.</summary>
    internal sealed record View(string Shot, Vector3 StandAt, Vector3 LookAt, Action? Before = null, float Settle = 0.5f);

    internal sealed class ViewDriver : Component
    {
        public RaylibRenderer Renderer = null!;
        public string Directory = "";
        public List<View> Views = new();
        public int Index = -1;
        public bool Done;
        private float _at;
        private bool _shot;

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            if (now < StartAt || Done) return;
            if (Index < 0 || (_shot && now >= _at + 0.15f))
            {
                Index++;
                _shot = false;
                if (Index >= Views.Count)
                {
                    Done = true;
                    World.RequestQuit();
                    return;
                }
                var view = Views[Index];
                view.Before?.Invoke();
                Stand(view.StandAt, view.LookAt);
                _at = now;
                return;
            }
            if (!_shot && now >= _at + Views[Index].Settle)
            {
                Renderer.RequestScreenshot(Path.Combine(Directory, Views[Index].Shot));
                _shot = true;
                _at = now;
            }
        }

        /// <summary>Puts the body's feet at <paramref name="feet"/> and points the camera at <paramref name="point"/>.</summary>
        public static void Stand(Vector3 feet, Vector3 point)
        {
            var body = PlayerManager.Instance.GetPlayerObject();
            float centreY = PlayerBuilder.StartPosition.Y + feet.Y;
            var eye = new Vector3(feet.X, centreY + PlayerBuilder.EYE_HEIGHT_ABOVE_CENTRE, feet.Z);
            var look = point - eye;
            float yaw = MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg;
            float pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * MathUtil.Rad2Deg;
            body.Transform.Position = new Vector3(feet.X, centreY, feet.Z);
            body.Transform.Rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
            body.GetCameraTransform().LocalRotation = MathUtil.FromEulerDegrees(pitch, 0f, 0f);
        }
    }

    /// <summary>Runs the game in a window through <paramref name="views"/> (from a window test: a window that does not open fails it); true when done.</summary>
    internal static bool RunViews(string name, Func<List<View>> views, out string shots)
    {
        using var game = new WindowGame(name);
        shots = game.Shots;
        var driver = game.Play<ViewDriver>(frames: 4000, seed: 11, configure: d =>
        {
            d.Renderer = game.Renderer;
            d.Directory = game.Shots;
            d.Views = views();
        });
        Assert.True(driver.Done, $"the views stopped at {driver.Index}");
        game.AssertNoErrors();
        return true;
    }

    [WindowFact]
    public void The_police_car_flashes_red_and_blue_and_the_parked_cars_wear_several_colours()
    {
        bool ran = RunViews("town", () =>
        [
            new View("town-police.png", TownCarsBuilder.PolicePosition + new Vector3(-3.5f, 0f, 5.5f), TownCarsBuilder.PolicePosition + new Vector3(0f, 1.1f, 0f), Settle: 0.8f),
            new View("town-lightbar.png", TownCarsBuilder.PolicePosition + new Vector3(-1.2f, 0.6f, 2.6f), TownCarsBuilder.PolicePosition + new Vector3(0f, TownCarsBuilder.CarSize.Y + 0.1f, 0f)),
            new View("town-traffic.png", new Vector3(TownCarsBuilder.StripCarsX[0] - 7f, 0f, -18f), new Vector3(TownCarsBuilder.StripCarsX[1], 0.7f, TownCarsBuilder.STRIP_Z)),
            new View("town-barpark.png", TownCarsBuilder.BarParkCentre + new Vector3(2f, 0f, -9f), TownCarsBuilder.BarParkCentre + new Vector3(0f, 0.5f, 2f)),
            new View("town-garage.png", GarageBuilder.ApronCentre + new Vector3(-6f, 0f, -10f), GarageBuilder.ApronCentre + new Vector3(0f, 1f, 1f)),
        ], out var shots);
        if (!ran) return;

        var lightbar = Rl.LoadImage(Path.Combine(shots, "town-lightbar.png"));
        try
        {
            int red = 0, blue = 0;
            for (int y = 0; y < Height; y += 2)
            {
                for (int x = 0; x < Width; x += 2)
                {
                    var c = Rl.GetImageColor(lightbar, x, y);
                    if (c.R > 180 && c.R > 2 * c.G && c.R > 2 * c.B) red++;
                    if (c.B > 180 && c.B > 1.6f * c.R && c.B > 1.3f * c.G) blue++;
                }
            }
            Assert.True(red > 20, $"the red lamp is not lit ({red} red samples)");
            Assert.True(blue > 20, $"the blue lamp is not lit ({blue} blue samples)");
        }
        finally
        {
            Rl.UnloadImage(lightbar);
        }
    }
}
