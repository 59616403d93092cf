/*
 * These tests cover drowning at three levels: the water's depth calculation on a stub, the clock
 * jump on a bare player body, and the whole chain in the booted game. The water turns depth into a
 * value from 0 to 1, hands it to the object inside it and calls its drown handler at full depth.
 * For the player that handler advances the clock and resets the value, and in the game scene the
 * player also returns to the warehouse while the screen is covered.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Player;

public sealed class DrowningTests
{
    /// <summary>
    /// A stub whose height is set by the test rather than by its transform. Its drown handler only
    /// counts and leaves the value alone, so a full value can still be read after drowning.
    /// </summary>
    private sealed class Float : Component, IDrownable
    {
        public float Y;
        public float Value;
        public int Drowned;

        public float GetObjectYPosValue() => Y;

        public float GetDrownValue() => Value;

        public void SetDrownValue(float drownValue) => Value = drownValue;

        public void HandleDrown() => Drowned++;
    }

    /// <summary>
    /// The surface lies at height 2, so a depth of 0.65 puts the object at 1.35 and gives 0.65 /
    /// 1.3 = 0.5. A depth of -2 is above the water and is held at 0; a depth of 5 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0.65f, 0.5f, 0)]
    [InlineData(1.3f, 1f, 1)]
    [InlineData(-2f, 0f, 0)]
    [InlineData(5f, 1f, 1)]
    public void The_drown_value_is_the_depth_over_1_3_and_full_depth_drowns_once_and_lets_go_silently(float depth, float value, int drowned)
    {
        using var w = new FoundationWorld();
        var water = WaterfrontBuilder.BuildWater(new GameObject("Town"), new Vector3(0f, 2f, 0f), new Vector3(10f, 5f, 10f), Color.Blue);
        var thing = new GameObject("Thing");
        var collider = thing.AddComponent<SphereCollider>();
        var floating = thing.AddComponent<Float>(f => f.Y = 2f - depth);
        var changes = new List<IDrownable?>();
        // The event is static and outlives this test's world, so the handler has to come off in
        // the finally block even when an assertion fails.
        WaterObject.e_OnCurrentDrownableObjectChanged += changes.Add;
        try
        {
            water.OnTriggerEnter(collider);
            // Three frames at full depth must still give a single drowning.
            w.Step(3);
            Assert.Equal(value, floating.Value, 4);
            Assert.Equal(drowned, floating.Drowned);
            Assert.Equal(drowned == 1 ? null : floating, water.CurrentDrownableObject);
            // Drowning clears the current object without raising the event, so the list holds just
            // the entry. The later exit adds a second change only when the object had not drowned.
            Assert.Equal(new IDrownable?[] { floating }, changes);
            water.OnTriggerExit(collider);
            Assert.Equal(drowned == 1 ? 1 : 2, changes.Count);
        }
        finally
        {
            WaterObject.e_OnCurrentDrownableObjectChanged -= changes.Add;
        }
    }

    /// <summary>
    /// Two hours are 7200: 36000 becomes 43200, 78000 would reach 85200 but stops at the day end of
    /// 79200, and 10800 would reach 18000 but is lifted to the day start of 21600. A time already
    /// past the day end, 82800, stays put. With 36000.9 the fraction is dropped.
    /// </summary>
    [Theory]
    [InlineData(36000f, 43200f)]
    [InlineData(82800f, 82800f)]
    [InlineData(78000f, 79200f)]
    [InlineData(10800f, 21600f)]
    [InlineData(36000.9f, 43200f)]
    public void Drowning_moves_the_clock_two_hours_inside_the_day_window_and_never_back(float time, float expected)
    {
        using var w = new FoundationWorld();
        var clock = new GameObject("Clock").AddComponent<GameTimeManager>(c =>
        {
            c._dayStartTime = 21600f;
            c._dayEndTime = 79200f;
        });
        clock.CurrentTime = time;
        var body = PlayerBuilder.BuildBody();
        body.SetDrownValue(0.8f);
        body.HandleDrown();
        Assert.Equal(expected, clock.CurrentTime);
        Assert.Equal(0f, body.GetDrownValue());
    }

    [Fact]
    public void Walking_off_the_quay_in_the_game_scene_drowns_the_player_who_comes_back_at_the_warehouse_behind_the_cover()
    {
        using var w = new FoundationWorld();
        HeadlessHost.Install(w.World, 1280, 720);
        OfflineGame.AnswerConsent(w.World);
        GameEntry.Boot(w.World);
        w.StepSeconds(5f);
        var player = PlayerManager.Instance.GetPlayerObject();
        EnvironmentManager.Instance.TryGetBuilding<PlayerWarehouse>(out var warehouse);
        var clock = GameTimeManager.Instance;
        float timeBefore = clock.CurrentTime;
        player.Transform.Position = new Vector3(0f, 1f, WaterfrontBuilder.BASIN_MAX_Z + 1.5f);
        // A yaw of 180 degrees faces the player towards negative Z, so holding W walks from the
        // quay over the basin's edge.
        player.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var keys = (ScriptedInputBackend)InputSystem.Of(w.World).Backend;
        keys.Press(Key.W);
        // The cover starting to fade in is the sign that the player drowned; the key is released
        // at once so that no walking follows the respawn.
        w.StepUntil(() => LoadingSystem.Instance.CoverAlpha > 0f, 300);
        keys.Release(Key.W);
        Assert.True(player.Transform.Position.Y < WaterfrontBuilder.WATER_SURFACE_Y - WaterObject.FULL_DROWN_DEPTH + 1f);
        w.StepSeconds(1.5f);
        Assert.Equal(warehouse._playerRespawnPoint!.Position, player.Transform.Position);
        Assert.Equal(0f, player.GetDrownValue());
        // The clock ran on meanwhile; the drowning moved it two hours, or to the day start when that is later.
        float moved = MathF.Max(timeBefore + 7200f - 1f, clock._dayStartTime);
        // The upper bound allows for the clock running during at most 300 frames of walking and
        // the 90 frames of the 1.5 second wait, at 60 frames a second, plus one for rounding.
        Assert.InRange(clock.CurrentTime, moved, moved + (300 + 90) / 60f * clock._timeMultiplier + 1f);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error && !OfflineGame.IsOfflineAdsError(l.Message));
    }
}
