/*
 * Drives GameTimeManager by hand and checks the time, weekday, day number and day state it arrives
 * at. Most cases build a clock with Clock, put it into a known state with Load or by setting
 * CurrentTime, then call Advance with a number of real seconds or step the world. The clock's
 * events are static, so tests that listen subscribe after the setup whose events they don't want
 * and unsubscribe in a finally block. A multiplier of 0 holds the time still where a case is about
 * one exact moment.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

/// <summary>The game clock: its day, its day window, its night blend and lighting, its save entries and its new-day events.</summary>
public sealed class GameClockTests
{
    /// <summary>
    /// Times are seconds since midnight: the day runs from 21600 (06:00) to 79200 (22:00), and the
    /// change to night begins at 61200 (17:00).
    /// </summary>
    private static GameTimeManager Clock(float multiplier = 1f, float dayStart = 21600f, float dayEnd = 79200f, float nightChange = 61200f, DirectionalLight? sun = null) =>
        new GameObject("Clock").AddComponent<GameTimeManager>(c =>
        {
            c._timeMultiplier = multiplier;
            c._dayStartTime = dayStart;
            c._dayEndTime = dayEnd;
            c._nightChangeTime = nightChange;
            c._dayLightTemperature = 5600f;
            c._nightLightTemperature = 11000f;
            c._sceneLight = sun;
        });

    private static GameData Saved(params (string Key, object Value)[] entries)
    {
        var data = new GameData();
        foreach (var (key, value) in entries) data.AddData(key, value);
        return data;
    }

    /// <summary>
    /// Sets the clock through its own load path. The time is cut to a whole number on the way, so
    /// cases that need a fraction set CurrentTime afterwards.
    /// </summary>
    private static void Load(GameTimeManager clock, DayType day, DayStateType state, float time, uint number) =>
        clock.OnLoadGame(Saved((GameTimeManager.DAY_TYPE_KEY, (int)day), (GameTimeManager.DAY_STATE_KEY, (int)state), (GameTimeManager.TIME_KEY, (int)time), (GameTimeManager.DAY_NUMBER_KEY, number)));

    /// <summary>
    /// In the first row 60 real seconds at multiplier 60 add 3600, so 36000 becomes 39600 on the
    /// same day. In the third, 86399 + 1.5 passes 86400 by half a second, and the clock shows 0,
    /// not 0.5, as Sunday turns into Monday.
    /// </summary>
    [Theory]
    [InlineData(60f, 36000f, DayType.Tuesday, 60f, 39600f, DayType.Tuesday, 3u)]
    [InlineData(1f, 86399f, DayType.Tuesday, 1f, 0f, DayType.Wednesday, 4u)]
    [InlineData(1f, 86399f, DayType.Sunday, 1.5f, 0f, DayType.Monday, 4u)]
    [InlineData(3600f, 82800f, DayType.Saturday, 1f, 0f, DayType.Sunday, 4u)]
    public void The_clock_runs_at_its_multiplier_and_drops_the_excess_at_midnight_into_the_next_weekday(
        float multiplier, float time, DayType day, float realSeconds, float expectedTime, DayType expectedDay, uint expectedNumber)
    {
        using var w = new FoundationWorld();
        var clock = Clock(multiplier);
        Load(clock, day, DayStateType.Day, time, 3u);
        var arrived = new List<(DayType, int)>();
        void OnArrived(DayType d, int n) => arrived.Add((d, n));
        // A handler left on a static event would outlive this test and hear the clocks of later
        // ones, hence the removal in finally even when Advance throws.
        GameTimeManager.e_OnNextDayArrived += OnArrived;
        try
        {
            clock.Advance(realSeconds);
        }
        finally
        {
            GameTimeManager.e_OnNextDayArrived -= OnArrived;
        }
        Assert.Equal(expectedTime, clock.CurrentTime, 3);
        Assert.Equal(expectedDay, clock.CurrentDayType);
        Assert.Equal(expectedNumber, clock.CurrentDayNumber);
        // A day number still at 3 means midnight was not reached, so no arrival may be announced.
        Assert.Equal(expectedNumber == 3u ? [] : [(expectedDay, (int)expectedNumber)], arrived);
    }

    [Fact]
    public void Half_a_second_before_midnight_plus_a_one_second_frame_shows_midnight_of_the_next_day()
    {
        using var w = new FoundationWorld();
        var clock = Clock();
        Load(clock, DayType.Sunday, DayStateType.Night, 0f, 0u);
        // Set after Load, which would cut 86399.5 down to 86399 and land exactly on midnight with
        // no excess to drop.
        clock.CurrentTime = 86399.5f;
        clock.Advance(1f);
        Assert.Equal((0f, DayType.Monday, 1u), (clock.CurrentTime, clock.CurrentDayType, clock.CurrentDayNumber));
    }

    /// <summary>
    /// With the window from 21600 to 79200, both edges keep the state they find: 21600 stays Night
    /// and 79200 stays Day. Early morning, as at 3000, keeps either state, so a Day clock turns to
    /// Night late in the evening but not before dawn.
    /// </summary>
    [Theory]
    [InlineData(DayStateType.Night, 21700f, DayStateType.Day)]
    [InlineData(DayStateType.Night, 21600f, DayStateType.Night)]
    [InlineData(DayStateType.Night, 3000f, DayStateType.Night)]
    [InlineData(DayStateType.Day, 3000f, DayStateType.Day)]
    [InlineData(DayStateType.Day, 79200f, DayStateType.Day)]
    [InlineData(DayStateType.Day, 79300f, DayStateType.Night)]
    [InlineData(DayStateType.Day, 50000f, DayStateType.Day)]
    public void The_day_state_changes_only_strictly_inside_or_after_the_day_window(DayStateType before, float time, DayStateType after)
    {
        using var w = new FoundationWorld();
        var clock = Clock(multiplier: 0f);
        var changes = new List<DayStateType>();
        Load(clock, DayType.Monday, before, time, 2u);
        clock.CurrentTime = time;
        // Subscribed after Load, because loading announces a state too. Removing changes.Add later
        // works because two delegates with the same target and method are equal.
        GameTimeManager.e_OnDayStateChanged += changes.Add;
        try
        {
            clock.Advance(1f / 60f);
            // The second frame shows that a change is announced once and not repeated while the
            // state holds.
            clock.Advance(1f / 60f);
        }
        finally
        {
            GameTimeManager.e_OnDayStateChanged -= changes.Add;
        }
        Assert.Equal(after, clock.CurrentDayState);
        Assert.Equal(before == after ? [] : [after], changes);
    }

    /// <summary>
    /// The morning ramp falls from 1 at 5000 to 0 at 26600, so 16000 gives (26600 - 16000) / 21600,
    /// about 0.49. The evening ramp rises from 61200 to 74200; its midpoint, 67700, gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5000f, 1f)]
    [InlineData(16000f, 10600f / 21600f)]
    [InlineData(26600f, 0f)]
    [InlineData(43200f, 0f)]
    [InlineData(61200f, 0f)]
    [InlineData(67700f, 0.5f)]
    [InlineData(74200f, 1f)]
    [InlineData(86000f, 1f)]
    public void The_night_blend_is_full_after_the_evening_ramp_until_the_morning_ramp(float time, float expected)
    {
        using var w = new FoundationWorld();
        var clock = Clock();
        clock.CurrentTime = time;
        Assert.Equal(expected, clock.GetNightChangeNormalizedStateValue(), 4);
    }

    /// <summary>
    /// Intensity falls in a line from 2.5 to 0.5, so a blend of 0.5 gives 1.5. Reflections follow 1
    /// minus the blend but stop at 0.25. The colour temperature is not mixed: halfway it is still
    /// 5600, not 8300.
    /// </summary>
    [Theory]
    [InlineData(43200f, 0f, 5600f, 2.5f, 1f)]
    [InlineData(67700f, 0.5f, 5600f, 1.5f, 0.5f)]
    [InlineData(2000f, 1f, 11000f, 0.5f, 0.25f)]
    public void The_sky_copy_the_sun_and_the_reflections_follow_the_night_blend(float time, float blend, float kelvin, float intensity, float reflection)
    {
        using var w = new FoundationWorld();
        // Taken before the clock exists, because the clock puts its own copy in the settings.
        var sceneSky = RenderWorld.Of(w.World).Settings.Sky!;
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        var clock = Clock(multiplier: 0f, sun: sun);
        clock.CurrentTime = time;
        w.Step(2);
        var settings = RenderWorld.Of(w.World).Settings;
        Assert.NotSame(sceneSky, settings.Sky);
        Assert.Same(clock._skyboxMaterial, settings.Sky);
        Assert.Equal(blend, settings.Sky!.GetFloat("_BlendValue"), 4);
        // The blend is written to the copy; the scene's own sky material must keep its value.
        Assert.Equal(0f, sceneSky.GetFloat("_BlendValue"));
        Assert.Equal(kelvin, sun.ColorTemperature, 2);
        Assert.Equal(intensity, sun.Intensity, 4);
        Assert.Equal(reflection, settings.ReflectionIntensity, 4);
        // This holds for the night row as well: the light has to keep pointing downwards while the
        // sun would be under the horizon.
        Assert.True(sun.Direction.Y < -0.15f, $"the light comes from below the horizon: {sun.Direction}");
    }

    [Fact]
    public void The_sun_rises_in_the_east_stands_high_at_noon_and_sets_in_the_west()
    {
        // Rotating the Z axis gives the direction the light travels in. The three times are about
        // 06:23, noon and 17:30.
        var morning = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, GameTimeManager.LightRotation(23000f));
        var noon = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, GameTimeManager.LightRotation(43200f));
        var evening = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, GameTimeManager.LightRotation(63000f));
        // The light travels away from the sun: from the east it travels west (-x).
        Assert.True(morning.X < -0.8f && evening.X > 0.8f, $"morning {morning}, evening {evening}");
        Assert.True(noon.Y < -0.9f && noon.Y < morning.Y && noon.Y < evening.Y, $"noon {noon}");
    }

    /// <summary>
    /// The halves show the rounding rule: 3600.5 goes down to 3600 and 3601.5 up to 3602. Cutting
    /// off the fraction would turn 3599.6 into 3599.
    /// </summary>
    [Theory]
    [InlineData(3599.6f, 3600)]
    [InlineData(3600.5f, 3600)]
    [InlineData(3601.5f, 3602)]
    public void A_save_writes_four_integers_with_the_time_rounded_half_to_even(float time, int savedTime)
    {
        using var w = new FoundationWorld();
        var clock = Clock();
        Load(clock, DayType.Friday, DayStateType.Day, 0f, 9u);
        clock.CurrentTime = time;
        var data = new GameData();
        clock.OnSaveGame(data);
        // Enum values are saved by number, Friday as 4 and Day as 0, so reordering those enums
        // would change what existing saves mean.
        Assert.Equal(4, data.GetData<int>(GameTimeManager.DAY_TYPE_KEY));
        Assert.Equal(0, data.GetData<int>(GameTimeManager.DAY_STATE_KEY));
        Assert.Equal(savedTime, data.GetData<int>(GameTimeManager.TIME_KEY));
        Assert.Equal(9u, data.GetData<uint>(GameTimeManager.DAY_NUMBER_KEY));

        // A second clock reads the data, so the values must come from the save and not from state
        // left in the first.
        var reloaded = Clock();
        reloaded.OnLoadGame(data);
        Assert.Equal((DayType.Friday, DayStateType.Day, (float)savedTime, 9u), (reloaded.CurrentDayType, reloaded.CurrentDayState, reloaded.CurrentTime, reloaded.CurrentDayNumber));
    }

    [Fact]
    public void A_save_with_only_the_day_number_loads_as_monday_at_one_second_past_midnight_at_night_and_announces_night()
    {
        using var w = new FoundationWorld();
        var clock = Clock();
        var changes = new List<DayStateType>();
        GameTimeManager.e_OnDayStateChanged += changes.Add;
        try
        {
            clock.OnLoadGame(Saved((GameTimeManager.DAY_NUMBER_KEY, 4u)));
            Assert.Equal((DayType.Monday, 4u, 1f, DayStateType.Night), (clock.CurrentDayType, clock.CurrentDayNumber, clock.CurrentTime, clock.CurrentDayState));
            // Listeners hear the state on load even though nothing in the save names it, so they
            // can set themselves up for night.
            Assert.Equal([DayStateType.Night], changes);

            // Emptied so that the next check sees just the announcement of the fresh clock, which
            // loads no entries at all.
            changes.Clear();
            var fresh = Clock();
            fresh.OnLoadGame(new GameData());
            Assert.Equal((DayType.Monday, 0u, 1f, DayStateType.Night), (fresh.CurrentDayType, fresh.CurrentDayNumber, fresh.CurrentTime, fresh.CurrentDayState));
            Assert.Equal([DayStateType.Night], changes);
        }
        finally
        {
            GameTimeManager.e_OnDayStateChanged -= changes.Add;
        }
    }

    [Fact]
    public void Unreadable_saved_values_fall_back_to_the_new_game_values()
    {
        using var w = new FoundationWorld();
        var clock = Clock();
        // 12 is no weekday, "dusk" is text where a number belongs, and 999999 is longer than a
        // day. The first two have exact fallbacks; for the time, the test asks just that it lies
        // within the day.
        clock.OnLoadGame(Saved((GameTimeManager.DAY_TYPE_KEY, 12), (GameTimeManager.DAY_STATE_KEY, "dusk"), (GameTimeManager.TIME_KEY, 999999)));
        Assert.Equal((DayType.Monday, DayStateType.Night), (clock.CurrentDayType, clock.CurrentDayState));
        Assert.InRange(clock.CurrentTime, 0f, GameTimeManager._DAY_CYCLE_IN_SECONDS - 1f);
    }

    /// <summary>
    /// The new day begins at 18015, fifteen seconds past five. That is inside the window if the day
    /// starts at 18000, but not if it starts at 21600, where Night stays. A clock already at Day
    /// has nothing to announce.
    /// </summary>
    [Theory]
    [InlineData(DayStateType.Night, 82800f, 18000f, DayStateType.Day)]
    [InlineData(DayStateType.Night, 82800f, 21600f, DayStateType.Night)]
    [InlineData(DayStateType.Day, 50000f, 18000f, DayStateType.Day)]
    public void The_jail_starts_the_next_day_at_five_and_the_state_follows_on_the_next_frame(DayStateType before, float time, float dayStart, DayStateType after)
    {
        using var w = new FoundationWorld();
        var clock = Clock(multiplier: 0f, dayStart: dayStart);
        Load(clock, DayType.Sunday, before, time, 6u);
        var changes = new List<DayStateType>();
        GameTimeManager.e_OnDayStateChanged += changes.Add;
        try
        {
            clock.HandleNextDay(GameTimeManager.START_TIME_SECONDS);
            // HandleNextDay moves the weekday, the number and the time at once but leaves the day
            // state as it was; the Advance below brings it up to date.
            Assert.Equal((DayType.Monday, 7u, 18015f, before), (clock.CurrentDayType, clock.CurrentDayNumber, clock.CurrentTime, clock.CurrentDayState));
            clock.Advance(1f / 60f);
        }
        finally
        {
            GameTimeManager.e_OnDayStateChanged -= changes.Add;
        }
        Assert.Equal(after, clock.CurrentDayState);
        Assert.Equal(before == after ? [] : [after], changes);
    }

    [Fact]
    public void A_new_day_in_a_loaded_game_is_announced_and_then_saved()
    {
        using var w = new FoundationWorld();
        var save = w.AddSaveSystem();
        var clock = Clock();
        w.Step();
        w.LoadAndUnlock(save);
        // A new game starts at one second past midnight. The range leaves room for the time that
        // runs while the load is finishing.
        Assert.InRange(clock.CurrentTime, 1f, 20f);
        var arrived = new List<(DayType, int)>();
        void OnArrived(DayType d, int n) => arrived.Add((d, n));
        GameTimeManager.e_OnNextDayArrived += OnArrived;
        try
        {
            // A tenth of a second before midnight, so that the one-second advance crosses it and
            // turns Monday, day 0, into Tuesday, day 1.
            clock.CurrentTime = 86399.9f;
            clock.Advance(1f);
        }
        finally
        {
            GameTimeManager.e_OnNextDayArrived -= OnArrived;
        }
        Assert.Equal([(DayType.Tuesday, 1)], arrived);
        // Wait for the file too: the world's folder goes when the test ends, under a worker still writing.
        w.StepUntil(() => save.CurrentData?.GetData<uint>(GameTimeManager.DAY_NUMBER_KEY) == 1u && !save.IsSaving);
        // The save holds midnight itself, so it was taken after the day had changed and not with
        // the old time.
        Assert.Equal(0, save.CurrentData!.GetData<int>(GameTimeManager.TIME_KEY));
    }

    [Fact]
    public void Tuning_that_cannot_make_a_day_is_reported_and_replaced_by_the_defaults()
    {
        using var w = new FoundationWorld();
        // With the other defaults the evening ramp ends at 74200, so a night change at 76000 would
        // begin after its own end.
        var clock = Clock(dayStart: 0f, nightChange: 76000f);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("[GAME TIME]"));
        clock.CurrentTime = 3000f;
        // A ramp of no length would divide zero by zero and give NaN, which would then spread into
        // the sky and light values.
        Assert.False(float.IsNaN(clock.GetNightChangeNormalizedStateValue()));
        Assert.Equal(21600f, clock._dayStartTime);
    }
}
