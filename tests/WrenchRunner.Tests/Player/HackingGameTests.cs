/*
 * The tests drive the dot minigame without a player: they start it on the device, step the player
 * dot, and force or prevent contact with the enemy dots. The device reports its course through
 * static events, which the nested fixture records as states and deaths. The overlay tests build
 * the screen before starting a game, since it shows itself and drops hearts in answer to the
 * running game. The last test leaves the device out and checks only the fade against a water
 * object.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Player;

/// <summary>The hacking device's dot game as the tool rig builds it, and the hack overlay and drowning fade that follow it.</summary>
public sealed class HackingGameTests
{
    /// <summary>
    /// Owns a world, the built device and the event records for one test. Disposing it matters
    /// beyond the world, because the two events are static and would keep feeding a finished test's
    /// lists.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public readonly FoundationWorld W = new();
        public readonly HackTool Tool;
        public readonly List<HackMinigameState> States = new();
        public int Deaths;

        public Game()
        {
            var container = HandToolsBuilder.Build(new GameObject("Camera").Transform);
            // The device is hidden until a game starts, so the search has to include inactive
            // objects.
            Tool = container.GameObject.GetComponentInChildren<HackTool>(includeInactive: true)!;
            HackTool.e_OnHackMinigameStateChanged += States.Add;
            HackToolDot.e_OnPlayerDied += OnDied;
        }

        public Transform PlayerDot => Tool._playerDot!;

        public Transform Enemy(int i) => Tool._enemies[i].EnemyDot;

        /// <summary>Holds every enemy still, out of the player dot's row, so only the test's moves hit.</summary>
        public void StillEnemies()
        {
            // Call this after the game has started, since starting it sets the enemies sweeping.
            // The tweens are killed first, or the next frame would overwrite the positions set
            // here.
            foreach (var e in Tool._enemies)
            {
                Tweens.Kill(e.EnemyDot);
                e.EnemyDot.LocalPosition = e.EnemyDot.LocalPosition with { Y = HackTool.ENEMY_TOP_Y };
            }
        }

        /// <summary>Slides enemy 0 onto the player dot for a frame, then back out of its row for a frame.</summary>
        public void Hit()
        {
            // The first frame registers the contact and the second ends it. Without that second
            // frame a following call would be one lasting touch, which does not count as a new
            // death.
            Enemy(0).LocalPosition = PlayerDot.LocalPosition;
            W.Step();
            Enemy(0).LocalPosition = Enemy(0).LocalPosition with { Y = HackTool.ENEMY_TOP_Y };
            W.Step();
        }

        private void OnDied() => Deaths++;

        public void Dispose()
        {
            HackTool.e_OnHackMinigameStateChanged -= States.Add;
            HackToolDot.e_OnPlayerDied -= OnDied;
            W.Dispose();
        }
    }

    [Fact]
    public void The_fifth_step_reaches_the_finish_two_units_away_wins_and_puts_the_device_away_and_later_steps_do_nothing()
    {
        using var g = new Game();
        // The player dot's start and the finish are 2 units apart, the distance that five steps
        // have to cover.
        Assert.Equal(2f, Vector3.Distance(g.Tool._playerBasePos, g.Tool._finishDot!.LocalPosition), 4);
        g.Tool.PlayToolAnimation();
        g.StillEnemies();
        Assert.True(g.Tool.GameObject.ActiveSelf);
        Assert.Equal((HackTool.LIVES, g.Tool._playerBasePos), (g.Tool._livesLeft, g.PlayerDot.LocalPosition));
        for (int step = 1; step <= 4; step++)
        {
            g.Tool.MovePlayer();
            Assert.Equal([HackMinigameState.Started], g.States);
        }
        g.Tool.MovePlayer();
        Assert.Equal([HackMinigameState.Started, HackMinigameState.Finished], g.States);
        var finished = g.PlayerDot.LocalPosition;
        // A sixth step after the win must leave the dot where it finished.
        g.Tool.MovePlayer();
        Assert.Equal(finished, g.PlayerDot.LocalPosition);
        // Putting the device away takes two tween steps of equal length; the extra tenth of a
        // second is slack. It must not report a further state.
        g.W.StepSeconds(2f * HackTool.PUT_AWAY_STEP_SECONDS + 0.1f);
        Assert.False(g.Tool.GameObject.ActiveSelf);
        Assert.Equal(2, g.States.Count);
    }

    [Fact]
    public void Each_hit_costs_a_life_and_restarts_the_dot_and_the_third_fails_the_game_and_puts_the_device_away()
    {
        using var g = new Game();
        g.Tool.PlayToolAnimation();
        g.StillEnemies();
        g.Tool.MovePlayer();
        g.Hit();
        Assert.Equal((1, 2), (g.Deaths, g.Tool._livesLeft));
        Assert.True(g.PlayerDot.GameObject.ActiveSelf);
        Assert.Equal(g.Tool._playerBasePos, g.PlayerDot.LocalPosition);
        // The second hit takes the lives from 2 to 1 and the game runs on, so there is still only
        // the one started state.
        g.Hit();
        Assert.Equal([HackMinigameState.Started], g.States);
        g.Hit();
        Assert.Equal((3, 0), (g.Deaths, g.Tool._livesLeft));
        Assert.Equal([HackMinigameState.Started, HackMinigameState.Failed], g.States);
        Assert.False(g.PlayerDot.GameObject.ActiveSelf);
        // Once the game has failed, a late step or a late death report must not raise another
        // state.
        g.Tool.MovePlayer();
        g.Tool.HandlePlayerDeath();
        Assert.Equal([HackMinigameState.Started, HackMinigameState.Failed], g.States);
        g.W.StepSeconds(0.4f);
        Assert.False(g.Tool.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_dot_dies_each_time_it_comes_to_touch_an_enemy_not_while_it_stays_and_its_own_trigger_and_the_finish_kill_nothing()
    {
        using var g = new Game();
        g.Tool.PlayToolAnimation();
        g.StillEnemies();
        g.Tool.MovePlayer();
        // The enemy is parked a tenth of a unit above the dot's place after one step, close enough
        // to touch. The death sends the dot back to its start, out of reach, and the next step
        // brings it into the same enemy again, for a second death.
        g.Enemy(0).LocalPosition = g.PlayerDot.LocalPosition + new Vector3(0f, 0.1f, 0f);
        g.W.Step(3);
        Assert.Equal(1, g.Deaths);
        g.Tool.MovePlayer();
        g.W.Step(3);
        Assert.Equal(2, g.Deaths);
        // The player dot's own trigger hits nothing: an enemy dot entering it is not a death of that enemy.
        var playerTrigger = g.PlayerDot.GameObject.GetComponent<HackToolDot>()!;
        // The trigger is called directly on the player's dot with an enemy as the other party, so
        // the outcome does not depend on collision order.
        playerTrigger.OnTriggerEntered(g.Enemy(1).GameObject.GetComponent<HackToolDot>()!);
        Assert.True(g.Enemy(1).GameObject.ActiveSelf);
        // The finish carries no dot component, so touching it cannot count as being hit.
        Assert.Null(g.Tool._finishDot!.GameObject.GetComponent<HackToolDot>());
        Assert.Equal(2, g.Deaths);
    }

    [Fact]
    public void Enemies_start_at_their_end_of_the_lane_and_sweep_it_each_a_quarter_second_quicker_for_ever()
    {
        using var g = new Game();
        g.Tool.PlayToolAnimation();
        var lanes = HandToolsBuilder.EnemyLanes;
        for (int j = 0; j < lanes.Length; j++)
        {
            Assert.Equal(lanes[j].FromUp ? HackTool.ENEMY_TOP_Y : HackTool.ENEMY_BOTTOM_Y, g.Enemy(j).LocalPosition.Y, 4);
        }
        g.W.StepSeconds(1f);
        const float span = HackTool.ENEMY_TOP_Y - HackTool.ENEMY_BOTTOM_Y;
        for (int j = 0; j < lanes.Length; j++)
        {
            // After one second an enemy has covered 1 / sweep of the span at constant speed: half
            // of it for a 2 second sweep. The cap at 1 stands for an enemy at the far end; it does
            // not model a return journey, so the formula holds for sweeps of a second or longer.
            float sweep = HackTool.FIRST_SWEEP_SECONDS - HackTool.SWEEP_SECONDS_STEP * j;
            float travelled = span * MathF.Min(1f, 1f / sweep);
            float expected = lanes[j].FromUp ? HackTool.ENEMY_TOP_Y - travelled : HackTool.ENEMY_BOTTOM_Y + travelled;
            Assert.Equal(expected, g.Enemy(j).LocalPosition.Y, 2);
            Assert.Equal(lanes[j].X, g.Enemy(j).LocalPosition.X, 4);
        }
        g.W.StepSeconds(3f);
        // At 4 s the first enemy has gone down and come back up: the loops yoyo without end.
        Assert.Equal(HackTool.ENEMY_TOP_Y, g.Enemy(0).LocalPosition.Y, 2);
    }

    /// <summary>
    /// If the restart left a second subscription to the dot's death, one hit would cost two lives
    /// and leave 1 instead of 2.
    /// </summary>
    [Fact]
    public void A_game_started_over_a_running_one_counts_each_hit_once()
    {
        using var g = new Game();
        g.Tool.PlayToolAnimation();
        g.Tool.PlayToolAnimation();
        g.StillEnemies();
        g.Hit();
        Assert.Equal(2, g.Tool._livesLeft);
        Assert.Equal([HackMinigameState.Started, HackMinigameState.Started], g.States);
    }

    /// <summary>
    /// Builds the overlay for the fixture's device and drops the fade that the builder returns with
    /// it. Call it before starting a game, so that the overlay sees the start.
    /// </summary>
    private static HackScreenUI HackScreen(Game g, out RectTransform[] hearts)
    {
        var canvas = Canvas.Create("Hud");
        var (hack, _) = HackScreensBuilder.Build(canvas.RectTransform, g.Tool);
        hearts = hack._hearts;
        return hack;
    }

    [Fact]
    public void The_overlay_shows_while_a_game_runs_and_its_hearts_go_from_the_last_to_the_first_and_all_come_back_with_a_new_game()
    {
        using var g = new Game();
        var screen = HackScreen(g, out var hearts);
        Assert.False(screen._hackUiObject!.ActiveSelf);
        g.Tool.PlayToolAnimation();
        g.StillEnemies();
        Assert.True(screen._hackUiObject.ActiveSelf);
        Assert.Equal(3, hearts.Length);
        // A hidden heart is one shrunk to zero, so the horizontal scale tells which are left.
        float[] Scales() => hearts.Select(h => h.LocalScale.X).ToArray();

        g.Hit();
        // The heart shrinks over a set time; the small margin makes sure that the tween has ended
        // before the scales are read.
        g.W.StepSeconds(HackScreenUI.HEART_HIDE_SECONDS + 0.05f);
        Assert.Equal([1f, 1f, 0f], Scales());
        g.Hit();
        g.W.StepSeconds(HackScreenUI.HEART_HIDE_SECONDS + 0.05f);
        Assert.Equal([1f, 0f, 0f], Scales());
        g.Hit();
        g.W.StepSeconds(HackScreenUI.HEART_HIDE_SECONDS + 0.05f);
        Assert.Equal([0f, 0f, 0f], Scales());
        Assert.False(screen._hackUiObject.ActiveSelf);
        Assert.Equal(0, screen._livesLeft);

        // A fourth death (a dot of a put-away device still being touched) changes nothing.
        g.Tool.GameObject.SetActive(true);
        g.PlayerDot.GameObject.SetActive(true);
        g.Hit();
        Assert.Equal(0, screen._livesLeft);
        Assert.Equal([0f, 0f, 0f], Scales());

        // No frame is stepped after the restart, so the overlay and the three full hearts must be
        // back at once, not through a tween.
        g.Tool.PlayToolAnimation();
        Assert.True(screen._hackUiObject.ActiveSelf);
        Assert.Equal(3, screen._livesLeft);
        Assert.Equal([1f, 1f, 1f], Scales());
    }

    [Fact]
    public void The_step_button_moves_the_player_dot_and_a_win_hides_the_overlay()
    {
        using var g = new Game();
        var screen = HackScreen(g, out _);
        g.Tool.PlayToolAnimation();
        g.StillEnemies();
        var button = screen.GameObject.GetComponentInChildren<AnimatedButton>(includeInactive: true)!;
        // The dot travels towards negative X. This click and the four that follow make the five
        // steps of a win, and no frame is stepped between them.
        button.OnClick.Invoke();
        Assert.Equal(g.Tool._playerBasePos.X - HackTool.STEP_DISTANCE, g.PlayerDot.LocalPosition.X, 4);
        for (int i = 0; i < 4; i++) button.OnClick.Invoke();
        Assert.Equal(HackMinigameState.Finished, g.States[^1]);
        Assert.False(screen._hackUiObject!.ActiveSelf);
    }

    /// <summary>
    /// Lets the test set the drown value by hand; the drown handler does nothing.
    /// </summary>
    private sealed class Sinking : Component, IDrownable
    {
        public float Value;

        public float GetObjectYPosValue() => Transform.Position.Y;

        public float GetDrownValue() => Value;

        public void SetDrownValue(float drownValue) => Value = drownValue;

        public void HandleDrown()
        {
        }
    }

    [Fact]
    public void The_drowning_fade_follows_the_object_in_the_water_and_clears_at_once_when_it_leaves()
    {
        using var w = new FoundationWorld();
        var canvas = Canvas.Create("Hud");
        // The fade does not need a hacking device, so none is passed.
        var (_, fade) = HackScreensBuilder.Build(canvas.RectTransform, null);
        var group = fade._drowningFadeCanvasGroup!;
        var water = new GameObject("Water").AddComponent<WaterObject>();
        water.Transform.Position = new Vector3(0f, 100f, 0f);
        var body = new GameObject("Body");
        var collider = body.AddComponent<BoxCollider>();
        var sinking = body.AddComponent<Sinking>();
        w.Step();
        Assert.Equal(0f, group.Alpha);
        water.OnTriggerEnter(collider);
        // The water is switched off after the entry so that its own depth calculation does not
        // overwrite the 0.6 set next. The fade still follows, since it reads the value from the
        // object.
        water.Enabled = false;
        sinking.Value = 0.6f;
        w.Step();
        Assert.Equal(0.6f, group.Alpha, 4);
        water.OnTriggerExit(collider);
        // No frame passes between the exit and this check, so the fade must clear on the change
        // event and not on its next update.
        Assert.Equal(0f, group.Alpha);
        Assert.Null(fade._currentDrownableObject);
    }
}
