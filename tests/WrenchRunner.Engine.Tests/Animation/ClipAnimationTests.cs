/*
 * Checks clip playback on a small two-object rig and key interpolation on a bare track. Rig
 * supplies three clips that move the child "Arm", and each test using it creates a TestWorld
 * first, plays clips by name and steps frames. A step is a sixtieth of a second, so expected poses
 * follow from step counts. The smooth-track test needs no world, as it evaluates the track
 * directly.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Tests.Animation;

public sealed class ClipAnimationTests
{
    /// <summary>
    /// Idle and Grab hold constant poses, so any value between them comes from blending alone. Wave
    /// rises to 4 at one second and is back at 0 after two. Track paths must match the child's
    /// name.
    /// </summary>
    private static (GameObject Root, Transform Arm, ClipAnimation Animation) Rig()
    {
        var root = new GameObject("Worker");
        var arm = new GameObject("Arm", root.Transform).Transform;
        var animation = root.AddComponent<ClipAnimation>(a =>
        {
            // Nothing moves until a test calls Play.
            a.PlayAutomatically = false;
            a.AddClip(new AnimationClip("Idle", AnimationWrap.Loop)
                .Position("Arm", CurveInterpolation.Linear, (0f, Vector3.Zero), (1f, Vector3.Zero))
                .Rotation("Arm", CurveInterpolation.Linear, (0f, Vector3.Zero), (1f, Vector3.Zero)));
            a.AddClip(new AnimationClip("Grab")
                .Position("Arm", CurveInterpolation.Linear, (0f, new Vector3(10, 0, 0)), (2f, new Vector3(10, 0, 0)))
                .Rotation("Arm", CurveInterpolation.Linear, (0f, new Vector3(0, 90, 0)), (2f, new Vector3(0, 90, 0))));
            a.AddClip(new AnimationClip("Wave", AnimationWrap.Loop)
                .Position("Arm", CurveInterpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)), (2f, Vector3.Zero)));
        });
        return (root, arm, animation);
    }

    [Fact]
    public void Cross_fade_blends_half_and_half_at_its_midpoint_and_ends_on_the_new_clip()
    {
        using var t = new TestWorld();
        var (_, arm, animation) = Rig();
        animation.Play("Idle");
        t.Step(6);

        animation.CrossFade("Grab", 0.5f);
        // 15 steps are 0.25 s, half of the 0.5 s fade: X is halfway from 0 to 10 and the angle
        // halfway from 0 to 90. The old clip already no longer counts as playing.
        t.Step(15);

        Assert.Equal(5f, arm.LocalPosition.X, 3);
        Assert.Equal(45f, arm.LocalEulerAngles.Y, 1);
        Assert.True(animation.IsPlayingClip("Idle") is false);
        Assert.True(animation.IsPlayingClip("Grab"));

        // 35 steps since the fade began exceed its 30, while Grab, two seconds long, is still
        // running.
        t.Step(20);
        Assert.Equal(10f, arm.LocalPosition.X, 4);
        Assert.Equal(90f, arm.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Keys_interpolate_loops_wrap_and_once_clips_end_on_their_last_pose()
    {
        using var t = new TestWorld();
        var (_, arm, animation) = Rig();
        animation.Play("Wave");
        t.Step(30);
        Assert.Equal(2f, arm.LocalPosition.Y, 3);
        // 150 steps make 2.5 s, which wraps to 0.5 s in the two-second loop and gives the same
        // height of 2.
        t.Step(120);
        Assert.Equal(2f, arm.LocalPosition.Y, 3);
        Assert.True(animation.IsPlaying);

        animation.Play("Grab");
        // 2.5 s is past Grab's end at 2 s; it was given no wrap mode and so stops there, keeping
        // its last pose.
        t.Step(150);
        Assert.False(animation.IsPlaying);
        Assert.Equal(10f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Stop_holds_the_pose_and_play_by_unknown_name_is_refused()
    {
        using var t = new TestWorld();
        var (_, arm, animation) = Rig();
        animation.Play("Wave");
        t.Step(15);
        float held = arm.LocalPosition.Y;

        animation.Stop();
        t.Step(30);

        // Compared without tolerance, because a stopped animation must not touch the transform.
        Assert.Equal(held, arm.LocalPosition.Y);
        Assert.False(animation.IsPlaying);
        Assert.False(animation.Play("Dance"));
        Assert.True(t.Log.Contains("Dance", LogLevel.Warning));
        Assert.Equal(new[] { "Idle", "Grab", "Wave" }, animation.ClipNames);
    }

    [Fact]
    public void Smooth_tracks_pass_through_their_keys_without_corners()
    {
        var track = new AnimationTrack("", TrackProperty.LocalPosition, CurveInterpolation.Smooth)
            .AddKey(0f, Vector3.Zero).AddKey(1f, new Vector3(1, 0, 0)).AddKey(2f, new Vector3(3, 0, 0));
        Assert.Equal(1f, track.EvaluateVector(1f).X, 5);
        // Slopes are measured over 0.01 s on either side of the middle key. Straight segments
        // would give 1 and 2, so near-equal slopes show that the curve has no corner.
        float left = (track.EvaluateVector(1f).X - track.EvaluateVector(0.99f).X) / 0.01f;
        float right = (track.EvaluateVector(1.01f).X - track.EvaluateVector(1f).X) / 0.01f;
        Assert.Equal(left, right, 1);
        // Past the last key at 2 s the track keeps its final value.
        Assert.Equal(3f, track.EvaluateVector(5f).X);
        // The track already has a key at time 1, so another there is refused.
        Assert.Throws<ArgumentException>(() => track.AddKey(1f, Vector3.One));
    }
}
