/*
 * Lets a component inside the running game walk through numbered stages, then judges what it noted
 * once the game has ended. The driver speeds the clock up, stops it at noon and again after the
 * day changes, and at each stop notes the lamps and asks for a screenshot. Between and after the
 * stops it copies the vehicle list and reads the saved day number. The test hooks the day event
 * while the game is set up, checks the driver's public fields after the run, and compares the two
 * image files by mean brightness. A stage that never finishes shows up as a wrong final stage
 * number.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Foundation;
using WrenchRunner.TestSupport;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;
using Rl = Raylib_cs.Raylib;
using WrenchRunner.Tests.Support;

namespace WrenchRunner.Tests.Warehouse;

/// <summary>
/// A whole game day in a real window, the clock raised to a day in about 40 s: the player looks at the
/// warehouse over the main road at noon and at midnight, the midnight picture is clearly darker (by the
/// pictures' mean brightness) with the street lamps on, and the new day is announced, saved, and brings
/// fresh vehicles in place of the old day's.
/// Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class GameDayWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float StartAt = 5.5f;
    /// <summary>
    /// Game seconds per real second: 86400 / 2160 = 40 real seconds for a day, or 36 game minutes
    /// each second.
    /// </summary>
    private const float FastMultiplier = 2160f;

    private static readonly Vector3 StandAt = new(-2f, 0f, -31f);
    private static readonly Vector3 LookAt = new(10f, 3.5f, 7f);

    /// <summary>
    /// At most one stage runs per frame, and a stage whose guard is not yet true leaves everything
    /// as it is until the next frame. _at holds the time the last timed stage ended, so the waits
    /// are measured from there and not from the start of the game.
    /// </summary>
    private sealed class DayDriver : Component
    {
        public RaylibRenderer Renderer = null!;
        public string Directory = "";
        public int Stage;
        public bool LampsOnAtNoon;
        public bool LampsOnAtMidnight;
        public List<(DayType Day, int Number)> Arrived = new();
        public uint? SavedDayNumber;
        public List<VehicleObject> VehiclesBefore = new();
        public List<VehicleObject> VehiclesAfter = new();
        public bool OldVehiclesGone;
        private float _at;

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            if (now < StartAt) return;
            var clock = GameTimeManager.Instance;
            var lights = NightLightsOf(clock);
            switch (Stage)
            {
                case 0:
                    TownLooksWindowTests.ViewDriver.Stand(StandAt, LookAt);
                    clock._timeMultiplier = FastMultiplier;
                    Stage = 1;
                    break;
                // At this speed a frame at 60 per second moves the clock 36 game seconds, so noon
                // is nearly always overshot. The clock is therefore stopped and then set to
                // exactly 43200.
                case 1 when clock.CurrentTime >= 43200f:
                    clock._timeMultiplier = 0f;
                    clock.CurrentTime = 43200f;
                    // The view is set again before each picture, because the brightness comparison
                    // only means something if both show the same scene.
                    TownLooksWindowTests.ViewDriver.Stand(StandAt, LookAt);
                    _at = now;
                    Stage = 2;
                    break;
                case 2 when now >= _at + 0.4f:
                    // A missing NightLights counts as lamps on here and as lamps off at midnight,
                    // so its absence fails both lamp checks instead of passing one by accident.
                    LampsOnAtNoon = lights?.AreLampsOn ?? true;
                    Renderer.RequestScreenshot(Path.Combine(Directory, "day-noon.png"));
                    _at = now;
                    Stage = 3;
                    break;
                // The clock stays stopped for another 0.2 s so that the requested picture is
                // finished before time moves on.
                case 3 when now >= _at + 0.2f:
                    // Copied into a new list, since the manager's own collection changes when the
                    // day turns.
                    VehiclesBefore = [.. VehicleManager.Instance.SpawnedVehicles];
                    clock._timeMultiplier = FastMultiplier;
                    Stage = 4;
                    break;
                // Waits for the day number and not for a time of day, because the clock starts
                // again from a low value after midnight.
                case 4 when clock.CurrentDayNumber >= 1:
                    clock._timeMultiplier = 0f;
                    TownLooksWindowTests.ViewDriver.Stand(StandAt, LookAt);
                    _at = now;
                    Stage = 5;
                    break;
                case 5 when now >= _at + 0.4f:
                    LampsOnAtMidnight = lights?.AreLampsOn ?? false;
                    Renderer.RequestScreenshot(Path.Combine(Directory, "day-midnight.png"));
                    _at = now;
                    Stage = 6;
                    break;
                case 6 when now >= _at + 0.2f:
                    var save = GameDataSystem.Instance;
                    // Leaves the stage unchanged while a save is running, so the day number is
                    // read only once saving has ended.
                    if (save.IsSaving) break;
                    SavedDayNumber = save.CurrentData?.GetData<uint?>(GameTimeManager.DAY_NUMBER_KEY);
                    _at = now;
                    Stage = 7;
                    break;
                // Goes on as soon as there are as many vehicles as before, or after 5 s. When the
                // time runs out with too few, the run still ends and the count check in the test
                // reports it.
                case 7 when VehicleManager.Instance.SpawnedVehicles.Count >= VehiclesBefore.Count || now >= _at + 5f:
                    // The old day's vehicles are released at once; the new ones spawn one by one.
                    OldVehiclesGone = VehiclesBefore.TrueForAll(v => !v.IsAlive());
                    VehiclesAfter = [.. VehicleManager.Instance.SpawnedVehicles];
                    Stage = 8;
                    World.RequestQuit();
                    break;
            }
        }

        private static NightLights? NightLightsOf(GameTimeManager clock) =>
            clock.World.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<NightLights>()).FirstOrDefault();
    }

    [WindowFact]
    public void A_whole_day_passes_with_night_clearly_darker_than_noon_and_the_new_day_is_announced_and_saved()
    {
        using var game = new WindowGame("day");
        DayDriver? driver = null;
        // Runs only after configure has set driver, because the subscription is made last there.
        void OnArrived(DayType d, int n) => driver!.Arrived.Add((d, n));
        try
        {
            // The clock must be free to run, since stages 1 and 4 wait for it to advance. The 6000
            // frames are an upper limit; the driver normally quits earlier.
            game.Play<DayDriver>(frames: 6000, seed: 11, noon: false, configure: d =>
            {
                d.Renderer = game.Renderer;
                d.Directory = game.Shots;
                driver = d;
                GameTimeManager.e_OnNextDayArrived += OnArrived;
            });
        }
        finally
        {
            // The event is static and would keep this handler, and the driver with it, after the
            // game is gone, so it is removed even when the run throws.
            GameTimeManager.e_OnNextDayArrived -= OnArrived;
        }
        Assert.NotNull(driver);
        // Checked before the results, because a run that stopped early leaves later fields at
        // their defaults and would give misleading failures.
        Assert.True(driver.Stage == 8, $"the day stopped at stage {driver.Stage}");
        game.AssertNoErrors();
        Assert.Equal([(DayType.Tuesday, 1)], driver.Arrived);
        Assert.Equal(1u, driver.SavedDayNumber);
        Assert.NotEmpty(driver.VehiclesBefore);
        Assert.True(driver.OldVehiclesGone, "the old day's vehicles are still in the town");
        Assert.Equal(driver.VehiclesBefore.Count, driver.VehiclesAfter.Count);
        Assert.DoesNotContain(driver.VehiclesAfter, driver.VehiclesBefore.Contains);
        Assert.False(driver.LampsOnAtNoon, "the street lamps burn at noon");
        Assert.True(driver.LampsOnAtMidnight, "the street lamps are off at midnight");

        float noon = MeanBrightness(Path.Combine(game.Shots, "day-noon.png"));
        float midnight = MeanBrightness(Path.Combine(game.Shots, "day-midnight.png"));
        Assert.True(noon > 0.3f, $"noon is too dark: {noon:0.000}");
        // The limit follows the noon picture: with noon at 0.5, midnight must stay below 0.225.
        Assert.True(midnight < noon * 0.45f, $"midnight ({midnight:0.000}) is not clearly darker than noon ({noon:0.000})");
    }

    /// <summary>The picture's mean of (r + g + b) / 3, 0 to 1, sampled every fourth pixel.</summary>
    private static float MeanBrightness(string path)
    {
        var image = Rl.LoadImage(path);
        try
        {
            double sum = 0;
            int count = 0;
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    // Scales each pixel to 0 to 1: a colour of (51, 102, 153) gives 306 / 765 =
                    // 0.4.
                    sum += (c.R + c.G + c.B) / (3.0 * 255.0);
                    count++;
                }
            }
            // A 1280 by 720 picture gives 320 * 180 = 57600 samples. With no pixels this is 0 / 0,
            // NaN, which fails either brightness check.
            return (float)(sum / count);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
