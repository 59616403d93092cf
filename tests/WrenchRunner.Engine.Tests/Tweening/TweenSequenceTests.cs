/*
 * Checks how sequences place their tweens and callbacks on one timeline, and how they loop, rewind
 * and refuse misuse. Each test builds a sequence, steps the world in sixtieths of a second and
 * compares values with those expected at that point of the timeline. The logged errors and the
 * order of callbacks are checked in the same way.
 */
using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Tweening;

public sealed class TweenSequenceTests : IDisposable
{
    private const float Tolerance = 1e-3f;
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Appended_tweens_play_one_after_another_each_from_where_the_last_ended()
    {
        var go = new GameObject("g");
        var calls = new List<string>();
        // Timeline in seconds: X goes to 4 from 0 to 1 with the scale joined at 0, the interval
        // lasts until 1.5, and X returns by 2.5, where the callback sits. The inserted Y move
        // begins at 0.25 plus its own delay of 0.25, so it runs from 0.5 to 0.75 and does not
        // lengthen the sequence.
        var sequence = Tweens.Sequence()
            .Append(go.Transform.MoveXTo(4f, 1f).SetEase(Ease.Linear))
            .Join(go.Transform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(go.Transform.MoveXTo(0f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("back")))
            .AppendCallback(() => calls.Add("callback"))
            .Insert(0.25f, go.Transform.MoveYTo(1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f))
            .OnComplete(() => calls.Add("done"));
        Assert.Equal(2.5f, sequence.Duration, Tolerance);

        _t.Step(30);
        Assert.Equal(2f, go.Transform.Position.X, Tolerance);
        Assert.Equal(2f, go.Transform.LocalScale.X, Tolerance);
        Assert.Equal(0f, go.Transform.Position.Y, Tolerance);
        _t.Step(15);
        Assert.Equal(1f, go.Transform.Position.Y, Tolerance);
        // At 1.5 s the interval has just ended. X still holds 4, the value from which the second
        // move starts.
        _t.Step(45);
        Assert.Equal(4f, go.Transform.Position.X, Tolerance);
        _t.Step(30);
        Assert.Equal(2f, go.Transform.Position.X, Tolerance);
        Assert.Empty(calls);
        _t.Step(30);
        Assert.Equal(0f, go.Transform.Position.X, Tolerance);
        // All three fall on the same moment and must run from the inside out: the last tween's
        // completion, the callback after it, then the sequence's own completion.
        Assert.Equal(new[] { "back", "callback", "done" }, calls);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, _t.World.GetOrAddSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Restart_loops_rewind_every_tween_and_rerun_every_callback()
    {
        float a = 0f, b = 0f;
        int hits = 0;
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0f, () => hits++)
            .SetLoops(2, LoopType.Restart);
        // 0.75 s in, a has finished and b is halfway. After 30 more frames the second loop is 0.25
        // s old: b must be back at 0 although its turn has not come, and the callback at 0 has run
        // again.
        _t.Step(45);
        Assert.Equal(1f, a, Tolerance);
        Assert.Equal(0.5f, b, Tolerance);
        _t.Step(30);
        Assert.Equal(0.5f, a, Tolerance);
        Assert.Equal(0f, b, Tolerance);
        Assert.Equal(2, hits);
        _t.Step(45);
        Assert.Equal(1f, a, Tolerance);
        Assert.Equal(1f, b, Tolerance);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Yoyo_sequences_play_back_to_the_start()
    {
        float a = 0f;
        Tweens.Sequence().Append(Tweens.To(() => a, v => a = v, 8f, 1f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // At 1.5 s the second loop has come halfway back from 8 to 4; at 2 s it is at the start.
        _t.Step(90);
        Assert.Equal(4f, a, Tolerance);
        _t.Step(30);
        Assert.Equal(0f, a, Tolerance);
    }

    [Fact]
    public void A_sequence_of_callbacks_only_runs_them_at_the_next_tween_step()
    {
        var calls = new List<int>();
        // With callbacks only, the sequence has no length, yet it still waits for a step and then
        // runs both in order.
        Tweens.Sequence().AppendCallback(() => calls.Add(1)).AppendCallback(() => calls.Add(2));
        Assert.Empty(calls);
        _t.Step(1);
        Assert.Equal(new[] { 1, 2 }, calls);
    }

    [Fact]
    public void Restart_then_kill_of_a_sequence_rewinds_its_tweens()
    {
        var go = new GameObject("g");
        var sequence = Tweens.Sequence()
            .Append(go.Transform.ScaleTo(0.5f, 0.5f))
            .Append(go.Transform.LocalMoveTo(new Vector3(0, 0, 3), 3f))
            .SetTarget(go.Transform);
        // At 1.5 s the scale tween has long finished and the move is 1 s in. Restart must rewind
        // both at once, as the values are checked without another step.
        _t.Step(90);
        Tweens.Restart(go.Transform);
        Tweens.Kill(go.Transform);
        Assert.False(sequence.IsActive);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_started_sequence_or_a_tween_in_two_sequences_is_refused_with_an_error()
    {
        float a = 0f;
        var tween = Tweens.To(() => a, v => a = v, 1f, 1f);
        var first = Tweens.Sequence().Append(tween);
        // The first error: the tween already belongs to the other sequence.
        Tweens.Sequence().Append(tween);
        _t.Step(1);
        // The second error: the sequence started playing in the step above. Its duration stays at
        // 1, so the refused tween was not added.
        first.Append(Tweens.To(() => a, v => a = v, 2f, 1f));
        Assert.Equal(2, _t.Log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal(1f, first.Duration);
    }
}
