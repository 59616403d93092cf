/*
 * Runs the tween components on a simulated clock and checks where their targets are midway, at the
 * end and after a stop. Each component is configured in the AddComponent callback with
 * PlayOnEnable set, so it starts without a Play call. Linear easing makes the expected midpoints
 * simple averages, and ranges absorb the error of whole frames. Disabling or stopping a tween must
 * put its targets back to where they started.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

public sealed class TweenComponentTests
{
    [Fact]
    public void An_endless_yoyo_move_oscillates_until_disabled_and_disabling_puts_the_target_back()
    {
        using var w = new FoundationWorld();
        var target = new GameObject("Arrow");
        target.Transform.Position = new Vector3(1f, 2f, 3f);
        var owner = new GameObject("Tween");
        owner.AddComponent<MoveTween>(t =>
        {
            t._transformsToMove = new[] { target.Transform };
            t._movePos = new Vector3(1f, 4f, 3f);
            t.TweenDuration = 1f;
            t.LoopCount = -1;
            t.TweenLoopType = LoopType.Yoyo;
            t.EaseType = Ease.Linear;
            t.PlayOnEnable = true;
        });
        // Y runs from 2 to 4 in 1 s and back in the next. At 0.5 s it is 3 going up, at 1.5 s 3
        // going down, and at 1.95 s 4 - 0.95 * 2 = 2.1.
        w.StepSeconds(0.5f);
        Assert.InRange(target.Transform.Position.Y, 2.9f, 3.1f);
        w.StepSeconds(1f);
        Assert.InRange(target.Transform.Position.Y, 2.9f, 3.1f);
        w.StepSeconds(0.45f);
        Assert.InRange(target.Transform.Position.Y, 2f, 2.15f);
        w.StepSeconds(5.3f);
        Assert.True(Tweens.IsTweening(target.Transform));
        // The tween sits on another object than its target, so disabling its owner must both end
        // the tween and restore the arrow.
        owner.SetActive(false);
        Assert.Equal(new Vector3(1f, 2f, 3f), target.Transform.Position);
        Assert.False(Tweens.IsTweening(target.Transform));
    }

    /// <summary>
    /// A stored scale of 0 is replaced by 1, since the hand would otherwise grow from nothing and
    /// be restored to invisible.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_scale_tween_restores_its_stored_scale_when_enabled_and_a_stored_x_of_0_starts_from_1(float stored, float start)
    {
        using var w = new FoundationWorld();
        var hand = new GameObject("Hand");
        hand.Transform.LocalScale = new Vector3(stored);
        var tween = hand.AddComponent<ScaleTween>(t =>
        {
            t._transformsToScale = new[] { hand.Transform };
            t._scaleSize = 2f;
            t.TweenDuration = 1f;
            t.EaseType = Ease.Linear;
            t.PlayOnEnable = true;
        });
        hand.SetActive(false);
        // Written while the tween is disabled, this 7 must be thrown away on enabling; keeping it
        // would show that the start scale was captured anew.
        hand.Transform.LocalScale = new Vector3(7f);
        hand.SetActive(true);
        Assert.Equal(new Vector3(start), hand.Transform.LocalScale);
        // Half of a linear 1 s tween to 2 gives the average of both ends: 1.5 from a start of 1,
        // and 1.25 from 0.5.
        w.StepSeconds(0.5f);
        Assert.InRange(hand.Transform.LocalScale.X, (start + 2f) * 0.5f - 0.05f, (start + 2f) * 0.5f + 0.05f);
        tween.StopTween();
        Assert.Equal(new Vector3(start), hand.Transform.LocalScale);
    }

    [Fact]
    public void Random_durations_differ_per_target_and_stay_between_a_quarter_and_one_and_a_half_seconds()
    {
        using var w = new FoundationWorld();
        var targets = Enumerable.Range(0, 8).Select(i => new GameObject($"Bolt{i}").Transform).ToArray();
        new GameObject("Tween").AddComponent<RotationTween>(t =>
        {
            t._transformsToRotate = targets;
            t._rotationValue = new Vector3(0f, 90f, 0f);
            t._randomDuration = true;
            // Far longer than the 1.6 s watched, so a target that finishes must have been given a
            // random duration in place of this one.
            t.TweenDuration = 100f;
            t.EaseType = Ease.Linear;
            t.PlayOnEnable = true;
        });
        var finishedAt = new float?[targets.Length];
        for (float time = 0f; time < 1.6f; time += FoundationWorld.Frame)
        {
            w.Step();
            for (int i = 0; i < targets.Length; i++)
            {
                // Keeps the first frame in which the target is idle. The time is read before the
                // loop adds the frame just stepped, so it lags by one frame, which the lower bound
                // below allows for.
                if (finishedAt[i] is null && !Tweens.IsTweening(targets[i])) finishedAt[i] = time;
            }
        }
        Assert.All(finishedAt, f => Assert.InRange(f!.Value, 0.25f - FoundationWorld.Frame, 1.5f + 2 * FoundationWorld.Frame));
        // Finish times fall on whole frames and may coincide, so 4 different values among 8
        // targets are enough.
        Assert.True(finishedAt.Distinct().Count() >= 4, string.Join(", ", finishedAt));
        Assert.All(targets, t => Assert.Equal(90f, t.EulerAngles.Y, 2));
    }

    [Fact]
    public void A_blink_stop_restores_every_material_and_skips_a_destroyed_renderer()
    {
        using var w = new FoundationWorld();
        var lamp = new GameObject("Lamp").AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(), Material.CreateLit(Color.Red), Material.CreateLit(Color.Green));
        var gone = new GameObject("Gone").AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(), Material.CreateLit(Color.Blue));
        // The lamp has two materials of different colours, which shows that each one gets its own
        // colour back and not the first one's.
        var blink = new GameObject("Blink").AddComponent<MaterialBlinkTween>(t =>
        {
            t._meshRenderers = new[] { lamp, gone };
            t._blinkColor = Color.White;
            t.TweenDuration = 0.5f;
            t.LoopCount = -1;
            t.TweenLoopType = LoopType.Yoyo;
            t.PlayOnEnable = true;
        });
        w.StepSeconds(0.3f);
        Assert.NotEqual(Color.Red, lamp.Materials[0].Color);
        GameObject.Destroy(gone.GameObject);
        // The step carries out the destruction, so the blink still lists a dead renderer when it
        // is disabled. It must pass over it without logging an error and still restore the lamp.
        w.Step();
        blink.GameObject.SetActive(false);
        Assert.Equal(new[] { Color.Red, Color.Green }, lamp.Materials.Select(m => m.Color));
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
