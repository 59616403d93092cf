/*
 * Checks the stateless helpers in Utils with tables of inputs, and the random, child-cleaning and
 * camera helpers inside a simulated world. The random ones draw from World.Random, which a test
 * can replace to count draws. Deferred work, such as destroying children or refreshing the
 * frame-rate text, shows up only after the world is stepped. Statistical checks use wide bands
 * around the expected count so that chance does not fail them.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

public sealed class UtilsTests
{
    /// <summary>
    /// The arguments run value, max, min. With max 0 and min 10, a value of 2 gives (2 - 10) / (0 -
    /// 10) = 0.8, so the scale falls; equal bounds give 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0f, 0.5f)]
    [InlineData(15f, 10f, 0f, 1f)]
    [InlineData(-3f, 10f, 0f, 0f)]
    [InlineData(2f, 0f, 10f, 0.8f)]
    [InlineData(4f, 4f, 4f, 0f)]
    public void NormalizeValue_is_clamped_and_falls_when_max_is_below_min(float value, float max, float min, float expected) =>
        Assert.Equal(expected, Utils.NormalizeValue(value, max, min), 5);

    /// <summary>
    /// 3725 s is 1 h 2 min 5 s, so minutes and seconds alone print 02:05 and the hour is dropped.
    /// 90061 s is a day, an hour, a minute and a second, and prints 01:01 without the day.
    /// </summary>
    [Theory]
    [InlineData(3725, "mm\\:ss", "02:05")]
    [InlineData(3725, "hh\\:mm", "01:02")]
    [InlineData(90061, "hh\\:mm", "01:01")]
    [InlineData(59, "mm\\:ss", "00:59")]
    public void Time_text_prints_components_not_totals(int seconds, string format, string expected) =>
        Assert.Equal(expected, Utils.GetTimeStringFromSeconds(seconds, format));

    /// <summary>
    /// The range includes -180 but not 180: 180 becomes -180, 540 loses two full turns to reach
    /// -180, and -190 gains one to reach 170.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180f, -180f)]
    [InlineData(-180f, -180f)]
    [InlineData(540f, -180f)]
    [InlineData(-190f, 170f)]
    [InlineData(45f, 45f)]
    public void Euler_angles_wrap_into_minus_180_to_180(float angle, float expected) => Assert.Equal(expected, Utils.GetEuler360Rotation(angle), 4);

    [Fact]
    public void The_percentage_draw_follows_its_rarity_and_luck()
    {
        using var w = new FoundationWorld();
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(Utils.HandleRngDraw(100f, 0)));
        int hits = Enumerable.Range(0, 4000).Count(_ => Utils.HandleRngDraw(70f, 0));
        // A rarity of 70 should win about 2800 of 4000 draws; the band of 150 either way is about
        // five standard deviations.
        Assert.InRange(hits, 2650, 2950);
        int lucky = Enumerable.Range(0, 4000).Count(_ => Utils.HandleRngDraw(0f, 200));
        // With a rarity of 0 luck alone can still win: 200 luck is expected to give roughly a
        // tenth of the draws.
        Assert.InRange(lucky, 300, 500);
    }

    [Fact]
    public void Shuffle_keeps_the_items_and_a_single_item_draws_nothing()
    {
        using var w = new FoundationWorld();
        var list = Enumerable.Range(0, 20).ToList();
        Utils.ShuffleList(list);
        Assert.Equal(Enumerable.Range(0, 20), list.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), list);

        var counting = new CountingRandom();
        // Put in after the first shuffle, so the count covers the single-item list alone. Drawing
        // for it would change nothing in the list but would shift every later random result.
        w.World.Random = counting;
        var one = new List<string> { "only" };
        Utils.ShuffleList(one);
        Assert.Equal(new[] { "only" }, one);
        Assert.Equal(0, counting.Draws);
    }

    [Fact]
    public void Children_are_destroyed_at_the_end_of_the_frame_and_the_delayed_clean_waits()
    {
        using var w = new FoundationWorld();
        var parent = new GameObject("parent");
        new GameObject("a", parent.Transform);
        new GameObject("b", parent.Transform);
        Utils.CleanChildrens(parent.Transform);
        // The children are still attached right after the call, so code that refills the parent in
        // the same frame sees old and new ones together.
        Assert.Equal(2, parent.Transform.ChildCount);
        w.Step();
        Assert.Equal(0, parent.Transform.ChildCount);

        new GameObject("c", parent.Transform);
        // The task is not awaited; stepping the world is what moves its 0.5 s wait on, so the
        // child is there at 0.4 s and gone at 0.6 s.
        Utils.CleanChildrensAsync(parent.Transform, 0.5f).Forget();
        w.StepSeconds(0.4f);
        Assert.Equal(1, parent.Transform.ChildCount);
        w.StepSeconds(0.2f);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    /// <summary>
    /// Counts integer range draws and passes them on unchanged, so the sequence stays that of the
    /// base source.
    /// </summary>
    private sealed class CountingRandom : RandomSource
    {
        public int Draws { get; private set; }

        public override int Range(int minInclusive, int maxExclusive)
        {
            Draws++;
            return base.Range(minInclusive, maxExclusive);
        }
    }
}

public sealed class PointerAndOverlayTests
{
    [Theory]
    [InlineData(60f, "FPS:60.0", 0f, 1f, 0f)]
    [InlineData(20f, "FPS:20.0", 1f, 0f, 0f)]
    [InlineData(8f, "FPS:8.0", 1f, 0.92f, 0.016f)]
    [InlineData(40f, "FPS:40.0", 0f, 1f, 0f)]
    public void The_overlay_shows_the_rate_twice_a_second_in_its_colour(float rate, string text, float r, float g, float b)
    {
        using var w = new FoundationWorld();
        var overlay = new GameObject("fps").AddComponent<FPSDisplay>();
        Assert.Equal("FPS:0.0", overlay.Text);
        // Runs just over a second in frames of 1 / rate, enough for the text to replace its
        // initial 0.0 even at 8 frames per second, where a frame lasts 0.125 s. The rows at 40 and
        // 60 share one colour, while 20 and 8 each have their own.
        w.World.StepSeconds(1.01f, 1f / rate);
        Assert.Equal(text, overlay.Text);
        Assert.Equal(new Color(r, g, b), overlay.DisplayColor);
        Assert.Equal(rate, overlay.GetFps(), 2);
    }

    [Fact]
    public void The_main_camera_is_found_again_after_it_is_destroyed_and_the_pointer_takes_its_depth()
    {
        using var w = new FoundationWorld();
        var host = HeadlessHost.Install(w.World);
        var first = new GameObject("camera") { Tag = Camera.MainCameraTag };
        first.Transform.Position = new System.Numerics.Vector3(0f, 2f, -10f);
        var camera = first.AddComponent<Camera>();
        w.Step();
        Assert.Same(camera, Utils.GetMainCamera());
        // The camera stands at z = -10, and the pointer's z is the 10 units from it to the plane z
        // = 0.
        Assert.Equal(10f, Utils.GetMousePos().Z);
        var ray = Utils.GetMouseRay();
        Assert.True(ray.Direction.Z > 0f);
        Assert.False(Utils.IsInputOverUI());

        GameObject.Destroy(first);
        // The replacement exists before the old camera is really removed. The earlier lookup
        // already returned the first one, so a remembered result must be dropped once that camera
        // is dead.
        var second = new GameObject("camera 2") { Tag = Camera.MainCameraTag };
        var replacement = second.AddComponent<Camera>();
        w.Step();
        Assert.Same(replacement, Utils.GetMainCamera());
    }
}
