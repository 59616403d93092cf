/*
 * Checks how the bar seats its task-giving characters, replaces them at dawn or on a reload,
 * limits who can be talked to and restores them from saved data. The tests share the world in _w,
 * which starts at objective 20 until Reset swaps in another objective or random source. Most begin
 * with NewGame, while the saved-characters test loads prepared data instead. Characters and their
 * tasks arrive over later steps, so the tests step the world before judging a change.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Npc;
using WrenchRunner.Tasks;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Tasks;

public sealed class BarTests : IDisposable
{
    private TaskWorld _w = new(objective: 20);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Disposes the current world before building the next, since the test's own Dispose only
    /// reaches the last one held in _w.
    /// </summary>
    private void Reset(int objective, RandomSource? random = null)
    {
        _w.Dispose();
        _w = new TaskWorld(objective, random);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(25)]
    public void A_new_game_seats_six_characters_and_never_on_seat_6_while_the_tutorial_is_early(int objective)
    {
        // Seating depends on the random source, so the rule is checked in a fresh world for each
        // of four seeds.
        for (int seed = 1; seed <= 4; seed++)
        {
            Reset(objective, new RandomSource(seed));
            _w.NewGame();
            var seated = _w.Seated;
            Assert.Equal(6, seated.Count);
            Assert.False(seated.Exists(n => n._npcSpawnpointIndex == BarBuilding.TUTORIAL_EXCLUDED_SEAT_ID), "a character sat on seat 6");
            Assert.True(seated.TrueForAll(n => n.GetNpcIndex() >= 0 && n.GetNpcIndex() < BarBuilder.Outfits.Length));
            // Equal counts with and without duplicates mean that no two characters share a seat.
            Assert.Equal(seated.Select(n => n._npcSpawnpointIndex).Distinct().Count(), seated.Count);
            Assert.True(_w.Bar._areNpcsInitialized);
        }
    }

    [Fact]
    public void Dawn_of_day_zero_keeps_the_characters_and_each_later_dawn_seats_three_to_five_new_ones()
    {
        Reset(30);
        _w.NewGame();
        var first = _w.Seated;
        _w.Dawn(0);
        _w.Step(5);
        Assert.True(first.SequenceEqual(_w.Seated), "dawn of day 0 replaced the characters");

        var counts = new HashSet<int>();
        for (uint day = 1; day <= 8; day++)
        {
            var before = _w.Seated;
            _w.Dawn(day);
            // All is true for an empty list, so the count check keeps the wait from ending while
            // the bar is empty; excluding the day before's characters keeps it from ending before
            // the change.
            _w.StepUntil(() => _w.Seated.Count > 0 && _w.Seated.All(n => n.Task is not null && !before.Contains(n)));
            Assert.True(before.TrueForAll(n => !n.IsAlive()), "a character of the day before stayed");
            // InRange includes both ends, so the exclusive maximum is lowered by one.
            Assert.InRange(_w.Seated.Count, BarBuilding.MIN_NPC_COUNT, BarBuilding.MAX_NPC_COUNT_EXCLUSIVE - 1);
            counts.Add(_w.Seated.Count);
        }
        // The set keeps distinct counts only: eight days of four characters would leave one entry
        // and fail.
        Assert.True(counts.Count > 1, "every day seated the same number of characters");
    }

    [Fact]
    public void Only_the_giver_of_a_running_task_can_be_talked_to_and_only_once_the_task_is_done()
    {
        _w.NewGame();
        var npc = _w.Seated[0];
        _w.M.Objective = BarTaskNpc.CLOSED_LAST_OBJECTIVE_ID;
        Assert.True(_w.Seated.TrueForAll(n => !n.CanBeInteracted()), "a character could be talked to at objective 10");
        // One objective past the closed limit is the first at which characters can be talked to,
        // so both sides of the boundary are covered.
        _w.M.Objective = BarTaskNpc.CLOSED_LAST_OBJECTIVE_ID + 1;
        Assert.True(_w.Seated.TrueForAll(n => n.CanBeInteracted()), "a character could not be talked to at objective 11");

        var task = _w.Accept(npc);
        Assert.True(_w.Seated.TrueForAll(n => !n.CanBeInteracted()), "a character could be talked to while a task ran");
        // Sets the flag directly instead of playing the task through, so the task is still the
        // current one at the end.
        npc._isTaskCompleted = true;
        Assert.True(npc.CanBeInteracted());
        Assert.True(_w.Seated.TrueForAll(n => n == npc || !n.CanBeInteracted()), "another character could be talked to");
        Assert.True(ReferenceEquals(task, _w.Tasks.GetCurrentTask()));
    }

    [Fact]
    public void A_dawn_that_clears_the_giver_of_a_running_task_releases_it_once_and_logs_nothing_wrong()
    {
        _w.NewGame();
        var npc = _w.Seated[2];
        _w.Accept(npc);
        int releases = 0;
        npc.GameObject.AddComponent<ReleaseCounter>(c => c.OnGone = () => releases++);
        _w.Dawn(1);
        // At objective 20 the dawn brings six characters again, unlike the three to five expected
        // at objective 30.
        _w.StepUntil(() => _w.Seated.Count == 6 && _w.Seated.All(n => n.Task is not null));
        Assert.False(npc.IsAlive());
        Assert.Equal(1, releases);
        Assert.True(_w.Tasks.CanStartTask());
        Assert.DoesNotContain(_w.M.W.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Reloads_started_before_the_last_ones_landed_never_seat_two_characters_on_a_seat()
    {
        _w.NewGame();
        _w.Bar.ReloadTaskNpcs(true);
        _w.Step();
        // The first reload has had a single step and the next two follow back to back, so their
        // work overlaps; the 30 steps after let it settle.
        _w.Bar.ReloadTaskNpcs(true);
        _w.Bar.ReloadTaskNpcs(true);
        _w.Step(30);
        foreach (var seat in _w.Bar.Spawnpoints)
        {
            // Counts the objects under the seat itself, which also finds a character missing from
            // Seated. Those already being destroyed may still hang there and are left out.
            int alive = Enumerable.Range(0, seat.SpawnPoint.ChildCount).Select(i => seat.SpawnPoint.GetChild(i).GameObject).Count(o => o.IsAlive() && !o.IsDestroying);
            Assert.InRange(alive, 0, 1);
        }
        Assert.Equal(6, _w.Seated.Count);
    }

    [Fact]
    public void The_space_key_reloads_the_bar_only_with_the_development_keys_on()
    {
        _w.NewGame();
        var input = new ScriptedInputBackend();
        InputSystem.Of(_w.M.W.World).Backend = input;
        var before = _w.Seated;
        input.Press(Key.Space);
        _w.Step(3);
        input.Release(Key.Space);
        _w.Step(3);
        Assert.True(before.SequenceEqual(_w.Seated), "Space reloaded the bar without the development keys");

        _w.Bar._enableDebugKeys = true;
        input.Press(Key.Space);
        _w.Step();
        input.Release(Key.Space);
        _w.StepUntil(() => _w.Seated.Count == 6 && _w.Seated.All(n => !before.Contains(n) && n.Task is not null));
    }

    [Fact]
    public void Saved_characters_whose_seat_or_template_is_gone_are_skipped_and_the_others_restored()
    {
        var data = new GameData();
        // The second number is the character's index and the third its seat. Seat 42 and character
        // 99 do not exist, so only (0, 1, 3) and (0, 3, 5) survive, read below as seat 3 with
        // character 1 and seat 5 with character 3.
        data.AddData(BarBuilding.BAR_NPCS_DATA_KEY, new List<BarTaskNpcSerializationData>
        {
            new(0, 1, 3),
            new(0, 2, 42),
            new(0, 99, 4),
            new(0, 3, 5),
        });
        _w.Tasks.OnLoadGame(data);
        _w.Bar.OnLoadGame(data);
        // Waiting for the flag comes first because the next condition already holds while nobody
        // is seated.
        _w.StepUntil(() => _w.Bar._areNpcsInitialized);
        _w.StepUntil(() => _w.Seated.All(n => n.Task is not null));
        Assert.Equal(new[] { (3, 1), (5, 3) }, _w.Seated.Select(n => (n._npcSpawnpointIndex, n.GetNpcIndex())));
    }

    /// <summary>Counts the destruction of its object.</summary>
    private sealed class ReleaseCounter : Component
    {
        public Action? OnGone;

        protected override void OnDestroyed() => OnGone?.Invoke();
    }
}
