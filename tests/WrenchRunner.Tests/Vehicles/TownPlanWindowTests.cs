using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Warehouse;
using static WrenchRunner.Tests.Vehicles.TownLooksWindowTests;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>
/// The town's places from where a player stands, at both window sizes the game is played in, by day and at
/// night: the warehouse with its shop, the bar, the police station, the junkyard, the flats, the harbour and
/// the roads' parking ("town-plan-WxH-day-NN.png", "...-night-NN.png"). At night every lit front shows its
/// windows. Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class TownPlanWindowTests
{
    private const float Noon = 43200f;
    private const float LateEvening = 81000f;

    /// <summary>Holds the game clock at <see cref="At"/>, which the views set before each picture.</summary>
    private sealed class HeldClock : Component
    {
        public static float At = Noon;

        protected override void OnUpdate()
        {
            var clock = GameTimeManager.Instance;
            if (clock.IsAlive() && ReferenceEquals(clock.World, World)) clock.CurrentTime = At;
        }
    }

    /// <summary>Where a player sees each place from: the feet, the point looked at, whether its front has lit windows at night.</summary>
    private static readonly (string Name, Vector3 Stand, Vector3 Look, bool LitAtNight)[] Places =
    [
        ("warehouse", new Vector3(8f, 0f, -12f), new Vector3(10f, 3f, 7f), true),
        ("bar", BarBuilder.Centre + new Vector3(4f, 0f, -24f), BarBuilder.Centre + new Vector3(0f, 3f, -7f), true),
        ("police", TownBuildingsBuilder.JailCentre + new Vector3(-4f, 0f, 27f), TownBuildingsBuilder.JailCentre + new Vector3(0f, 3f, 9f), true),
        ("junkyard", TownBuildingsBuilder.JunkyardCentre + new Vector3(0f, 0f, -37f), TownBuildingsBuilder.JunkyardCentre + new Vector3(0f, 2f, -10f), false),
        ("flats", TownBuildingsBuilder.FlatsCentre + new Vector3(0f, 0f, -17f), TownBuildingsBuilder.FlatsCentre + new Vector3(0f, 3f, -5f), true),
        ("harbour", new Vector3(10f, 0f, WaterfrontBuilder.BASIN_MAX_Z + 8f), new Vector3(WaterfrontBuilder.PIER_X, -0.5f, WaterfrontBuilder.BASIN_MAX_Z - 10f), false),
        ("main-road", new Vector3(-20f, 0f, -19f), new Vector3(60f, 1f, -20f), false),
    ];

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_place_of_the_town_reads_from_the_street_by_day_and_its_lit_fronts_show_their_windows_at_night(int width, int height)
    {
        string Shot(string time, int i) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "town-plan-{0}x{1}-{2}-{3:00}-{4}.png", width, height, time, i, Places[i].Name);
        var views = new List<View>();
        foreach (var (time, at) in new[] { ("day", Noon), ("night", LateEvening) })
        {
            for (int i = 0; i < Places.Length; i++)
            {
                float clock = at;
                views.Add(new View(Shot(time, i), Places[i].Stand, Places[i].Look, Before: () => HeldClock.At = clock, Settle: 0.8f));
            }
        }
        using var game = new WindowGame("town-plan");
        HeldClock.At = Noon;
        var driver = game.Play<ViewDriver>(frames: 4000, seed: 11, width: width, height: height, noon: false, configure: d =>
        {
            new GameObject(nameof(HeldClock)).AddComponent<HeldClock>();
            d.Renderer = game.Renderer;
            d.Directory = game.Shots;
            d.Views = views;
        });
        Assert.True(driver.Done, $"the views stopped at {driver.Index}");
        game.AssertNoErrors();

        for (int i = 0; i < Places.Length; i++)
        {
            Assert.True(File.Exists(Path.Combine(game.Shots, Shot("day", i))), $"no picture of the {Places[i].Name} by day");
            if (!Places[i].LitAtNight) continue;
            // A lit window is warm and bright; a front with its windows lit shows a good many of them.
            float share = WarmShare(Path.Combine(game.Shots, Shot("night", i)));
            Assert.True(share > 0.004f, $"the {Places[i].Name}'s front shows no lit windows at night ({share:P2} of the picture is lit)");
        }
    }

    private static float WarmShare(string picture)
    {
        var image = Rl.LoadImage(picture);
        try
        {
            int warm = 0, all = 0;
            // Below the top bar; the interface's oranges and the tutorial arrow's yellow have almost no blue.
            for (int y = image.Height / 8; y < image.Height; y += 2)
            {
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    all++;
                    if (c.R > 190 && c.G is > 110 and < 215 && c.B is > 60 and < 180 && c.R > c.B + 70) warm++;
                }
            }
            return warm / (float)all;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
