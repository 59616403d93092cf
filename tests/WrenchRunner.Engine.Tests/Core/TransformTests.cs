/*
 * Checks the rotation convention and the parent-child arithmetic of Transform against poses worked
 * out by hand. Tests build one or more GameObjects, set angles in degrees, positions or parents,
 * and compare the outcome through Near; the last one expects an exception instead. The TestWorld
 * in _t is made before a test body runs, because a new GameObject joins the current world, and
 * Dispose takes it down afterwards.
 */
using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The distance must be strictly below the tolerance, so a NaN component fails as well. Angle
    /// checks pass 1e-2 because they compare degrees after a trip through a rotation, which loses
    /// more precision than positions do.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward to +x
    [InlineData(90, 0, 0, 0, -1, 0)]   // positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    public void Euler_angles_turn_forward_by_the_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = new GameObject("a");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    /// <summary>
    /// Angles are compared as plain numbers, so 359.5 read back as -0.5 would fail. The pitches
    /// keep away from 90 and 270, where one rotation has many Euler triples and no single answer
    /// could be expected.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(80, 45, 120)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var go = new GameObject("a");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), go.Transform.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Negative_euler_angles_are_read_in_range()
    {
        var go = new GameObject("a");
        go.Transform.EulerAngles = new Vector3(-10, -90, 0);
        Near(new Vector3(350, 270, 0), go.Transform.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Roll_turns_right_towards_up()
    {
        var go = new GameObject("a");
        go.Transform.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, go.Transform.Right);
    }

    [Fact]
    public void Child_pose_follows_parent_and_round_trips_points()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale applies first, then rotation, then position: local (0, 0, 1) doubles to (0, 0, 2),
        // the 90 degree yaw turns it to (2, 0, 0), and adding (10, 0, 0) gives (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformDirection(parent.Transform.TransformDirection(Vector3.UnitZ)));
    }

    [Fact]
    public void SetParent_keeps_or_resets_the_world_pose()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.EulerAngles = new Vector3(0, 45, 0);
        var kept = new GameObject("k");
        kept.Transform.Position = new Vector3(1, 2, 3);
        var reset = new GameObject("r");
        reset.Transform.LocalPosition = new Vector3(1, 2, 3);

        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        reset.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Near(Vector3.Zero, kept.Transform.EulerAngles, 1e-2f);
        // To keep facing world yaw 0 under a parent at yaw 45, the child needs local yaw -45,
        // which reads back as 315.
        Near(new Vector3(0, 315, 0), kept.Transform.LocalEulerAngles, 1e-2f);
        Near(new Vector3(1, 2, 3), reset.Transform.LocalPosition);
        Assert.Equal(new[] { "k", "r" }, parent.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Same(reset.Transform, parent.Transform.GetChild(1));
        Assert.Same(kept.Transform, parent.Transform.Find("k"));
        Assert.Null(parent.Transform.Find("missing"));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // b is already a child of a, so accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
