/*
 * Checks the numbers that tweens produce, for each tween kind listed in s_kinds and for the ease
 * curves. A kind is a function that sets up a target, starts a linear one-second tween and hands
 * back two functions, one reading the current value and one giving the expected value at a
 * progress from 0 to 1. One theory runs through the kinds by name and compares the two at fixed
 * moments with AssertClose. A second theory holds the eases against a table of reference values.
 */
using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Tweening;

/// <summary>Values of every tween kind and every ease at 0, 25, 50 and 100 % of a one-second tween.</summary>
public sealed class TweenValueTests : IDisposable
{
    private const float Tolerance = 1e-3f;
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Has to be a class: the getter, the setter and the reading function capture the same instance
    /// and so see each other's changes.
    /// </summary>
    private sealed class Box
    {
        public float F;
        public Vector2 V2;
        public Vector3 V3;
        public Vector4 V4;
        public Color C;
        /// <summary>
        /// A default quaternion is all zeros, which is not a rotation, so the tween needs the
        /// identity to start from.
        /// </summary>
        public Quaternion Q = Quaternion.Identity;
    }

    /// <summary>A kind: makes a linear one-second tween and returns how to read the value and what it should be at a progress.</summary>
    private delegate (Func<float[]> Read, Func<float, float[]> Expected) Kind(TestWorld t);

    /// <summary>
    /// The functions run only when a test calls them, so their objects and tweens are made while
    /// that test's world exists. To cover a new kind, add an entry; KindNames picks it up.
    /// </summary>
    private static readonly Dictionary<string, Kind> s_kinds = new()
    {
        ["float"] = _ =>
        {
            var b = new Box { F = 10f };
            Tweens.To(() => b.F, v => b.F = v, 50f, 1f).SetEase(Ease.Linear);
            return (() => [b.F], p => [10f + 40f * p]);
        },
        ["Vector2"] = _ =>
        {
            var b = new Box { V2 = new(1, 2) };
            Tweens.To(() => b.V2, v => b.V2 = v, new Vector2(5, -2), 1f).SetEase(Ease.Linear);
            return (() => [b.V2.X, b.V2.Y], p => [1 + 4 * p, 2 - 4 * p]);
        },
        ["Vector3"] = _ =>
        {
            var b = new Box();
            Tweens.To(() => b.V3, v => b.V3 = v, new Vector3(4, 8, -12), 1f).SetEase(Ease.Linear);
            return (() => [b.V3.X, b.V3.Y, b.V3.Z], p => [4 * p, 8 * p, -12 * p]);
        },
        ["Vector4"] = _ =>
        {
            var b = new Box { V4 = Vector4.One };
            Tweens.To(() => b.V4, v => b.V4 = v, new Vector4(3, 1, -1, 5), 1f).SetEase(Ease.Linear);
            return (() => [b.V4.X, b.V4.Y, b.V4.Z, b.V4.W], p => [1 + 2 * p, 1, 1 - 2 * p, 1 + 4 * p]);
        },
        ["Color"] = _ =>
        {
            var b = new Box { C = new Color(1, 0, 0, 1) };
            Tweens.To(() => b.C, v => b.C = v, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
            return (() => [b.C.R, b.C.G, b.C.B, b.C.A], p => [1 - p, 0, p, 1 - p]);
        },
        ["Quaternion"] = _ =>
        {
            var b = new Box();
            Tweens.To(() => b.Q, v => b.Q = v, MathUtil.FromEulerDegrees(0, 90, 0), 1f).SetEase(Ease.Linear);
            // Compares the direction the rotation gives to the Z axis rather than the quaternion's
            // components, since q and -q are the same rotation.
            return (() => Components(Vector3.Transform(Vector3.UnitZ, b.Q)), p => Forward(90 * p));
        },
        ["MoveTo"] = _ =>
        {
            var (parent, child) = ParentAndChild();
            child.MoveTo(new Vector3(12, 4, 0), 1f).SetEase(Ease.Linear);
            // The tween works in world space: the child starts at X 2 because of its parent and
            // reaches 12, so halfway it is at 7.
            return (() => Components(child.Position), p => [2 + 10 * p, 4 * p, 0]);
        },
        ["LocalMoveTo"] = _ =>
        {
            var (_, child) = ParentAndChild();
            child.LocalMoveTo(new Vector3(0, 0, 8), 1f).SetEase(Ease.Linear);
            // The local position starts at 0 although the child stands at X 2 in the world, so the
            // parent's offset must not show up here.
            return (() => Components(child.LocalPosition), p => [0, 0, 8 * p]);
        },
        ["MoveYTo"] = _ =>
        {
            var (_, child) = ParentAndChild();
            child.MoveYTo(-4f, 1f).SetEase(Ease.Linear);
            // X has to stay at 2: a move along one axis leaves the others alone.
            return (() => Components(child.Position), p => [2, -4 * p, 0]);
        },
        ["LocalMoveXTo"] = _ =>
        {
            var (_, child) = ParentAndChild();
            child.LocalMoveXTo(4f, 1f).SetEase(Ease.Linear);
            // Reads the world position of a local move, so the parent's 2 is added to the local 4
            // * p.
            return (() => Components(child.Position), p => [2 + 4 * p, 0, 0]);
        },
        ["RotateTo"] = _ =>
        {
            var go = new GameObject("r");
            go.Transform.RotateTo(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
            return (() => Components(go.Transform.Forward), p => Forward(90 * p));
        },
        ["LocalRotateTo the short way"] = _ =>
        {
            var go = new GameObject("r");
            go.Transform.LocalEulerAngles = new Vector3(0, 300, 0);
            go.Transform.LocalRotateTo(new Vector3(0, 20, 0), 1f).SetEase(Ease.Linear);
            // From 300 to 20 degrees the short way is 80 forward through 360, not 280 back;
            // halfway the yaw is 340.
            return (() => Components(go.Transform.Forward), p => Forward(300 + 80 * p));
        },
        ["LocalRotateBy the whole way"] = _ =>
        {
            var go = new GameObject("r");
            go.Transform.LocalRotateBy(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
            // A turn by 270 degrees must go the whole way: halfway it is at 135, where a shortest
            // path would be at -45.
            return (() => Components(go.Transform.Forward), p => Forward(270 * p));
        },
        ["ScaleTo uniform"] = _ =>
        {
            var go = new GameObject("s");
            go.Transform.ScaleTo(3f, 1f).SetEase(Ease.Linear);
            return (() => Components(go.Transform.LocalScale), p => [1 + 2 * p, 1 + 2 * p, 1 + 2 * p]);
        },
        ["ScaleTo vector"] = _ =>
        {
            var go = new GameObject("s");
            go.Transform.ScaleTo(new Vector3(0, 1, 5), 1f).SetEase(Ease.Linear);
            return (() => Components(go.Transform.LocalScale), p => [1 - p, 1, 1 + 4 * p]);
        },
        ["ScaleZTo"] = _ =>
        {
            var go = new GameObject("s");
            go.Transform.LocalScale = new Vector3(2, 2, 2);
            go.Transform.ScaleZTo(4000f, 1f).SetEase(Ease.Linear);
            // The large end value makes rounding errors grow as well, which is why AssertClose
            // widens its tolerance with the expected value.
            return (() => Components(go.Transform.LocalScale), p => [2, 2, 2 + 3998 * p]);
        },
        ["JumpTo"] = _ =>
        {
            var go = new GameObject("j");
            go.Transform.JumpTo(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
            // The height is a parabola, 4 * p * (1 - p), times the jump height of 2: 1.5 at a
            // quarter, 2 at the middle and 0 at both ends.
            return (() => Components(go.Transform.Position), p => [4 * p, 2 * 4 * p * (1 - p), 0]);
        },
        ["LocalJumpTo with two hops"] = _ =>
        {
            var (_, child) = ParentAndChild();
            child.LocalJumpTo(new Vector3(0, 0, 4), 1f, 2, 1f).SetEase(Ease.Linear);
            // Two hops: each half of the tween is one parabola of height 1.
            return (() => Components(child.LocalPosition), p =>
            {
                // The progress within the current hop: at p = 0.25, u is 0.5 and the height is 1;
                // at p = 0.5, u is back to 0 and the object touches down between the hops.
                float u = p * 2 % 1;
                return [0, p >= 1 ? 0 : 4 * u * (1 - u), 4 * p];
            });
        },
    };

    /// <summary>
    /// Passes names instead of the functions themselves, because xUnit can serialize strings and so
    /// list each kind as a test case of its own.
    /// </summary>
    public static TheoryData<string> KindNames => new(s_kinds.Keys);

    [Theory]
    [MemberData(nameof(KindNames))]
    public void Every_kind_reads_its_start_and_reaches_25_50_and_100_percent(string kind)
    {
        var (read, expected) = s_kinds[kind](_t);
        // A step of zero seconds lets the tween start and read its start value without moving on,
        // so that 0% can be checked.
        _t.World.Step(0f);
        AssertClose(expected(0f), read(), kind + " at 0%");
        // 15, 15 and 30 frames bring the one-second tween to 25, 50 and 100%.
        _t.Step(15);
        AssertClose(expected(0.25f), read(), kind + " at 25%");
        _t.Step(15);
        AssertClose(expected(0.5f), read(), kind + " at 50%");
        _t.Step(30);
        AssertClose(expected(1f), read(), kind + " at 100%");
        // A finished tween must also leave the system, not just stop changing its value.
        Assert.Equal(0, _t.World.GetOrAddSystem<TweenSystem>().ActiveCount);
    }

    // Reference values of the standard ease curves at 25 % and 50 %.
    [Theory]
    [InlineData(Ease.Linear, 0.250000f, 0.500000f)]
    [InlineData(Ease.InSine, 0.076120f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.382683f, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.146447f, 0.500000f)]
    [InlineData(Ease.InQuad, 0.062500f, 0.250000f)]
    [InlineData(Ease.OutQuad, 0.437500f, 0.750000f)]
    [InlineData(Ease.InOutQuad, 0.125000f, 0.500000f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125000f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875000f)]
    [InlineData(Ease.InOutCubic, 0.062500f, 0.500000f)]
    [InlineData(Ease.InQuart, 0.003906f, 0.062500f)]
    [InlineData(Ease.OutQuart, 0.683594f, 0.937500f)]
    [InlineData(Ease.InOutQuart, 0.031250f, 0.500000f)]
    [InlineData(Ease.InQuint, 0.000977f, 0.031250f)]
    [InlineData(Ease.OutQuint, 0.762695f, 0.968750f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.500000f)]
    [InlineData(Ease.InExpo, 0.005524f, 0.031250f)]
    [InlineData(Ease.OutExpo, 0.823223f, 0.968750f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.500000f)]
    [InlineData(Ease.InCirc, 0.031754f, 0.133975f)]
    [InlineData(Ease.OutCirc, 0.661438f, 0.866025f)]
    [InlineData(Ease.InOutCirc, 0.066987f, 0.500000f)]
    [InlineData(Ease.InBack, -0.064137f, -0.087698f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087697f)]
    [InlineData(Ease.InOutBack, -0.099682f, 0.500000f)]
    [InlineData(Ease.InElastic, -0.005524f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.911612f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.011969f, 0.500000f)]
    [InlineData(Ease.InBounce, 0.027344f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.472656f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.117188f, 0.500000f)]
    public void Every_ease_passes_its_reference_values(Ease ease, float at25, float at50)
    {
        // Starts at a value the tween does not have at 0%, so the first check proves that the
        // setter was called.
        float value = -1f;
        // The getter is fixed at 0, so the value is the eased position times 100. InQuad at 25%
        // gives 0.0625, hence 6.25, while OutBack at 50% gives about 108.77: the overshoot must
        // come through unclamped.
        Tweens.To(() => 0f, v => value = v, 100f, 1f).SetEase(ease);
        _t.World.Step(0f);
        Assert.Equal(0f, value, Tolerance);
        _t.Step(15);
        // After the scaling by 100, a tolerance of 0.01 checks the curve itself to 0.0001.
        Assert.Equal(at25 * 100f, value, 0.01f);
        _t.Step(15);
        Assert.Equal(at50 * 100f, value, 0.01f);
        _t.Step(30);
        Assert.Equal(100f, value, Tolerance);
    }

    [Fact]
    public void The_default_ease_is_OutQuad()
    {
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        _t.Step(15);
        // OutQuad at a quarter is 1 - 0.75 * 0.75 = 0.4375; a linear tween would be at 0.25.
        Assert.Equal(0.4375f, value, Tolerance);
    }

    /// <summary>
    /// Offsets the parent by 2 along X so that world and local positions differ, and a kind working
    /// in the wrong space gives wrong numbers. The child itself starts at local zero.
    /// </summary>
    private static (Transform Parent, Transform Child) ParentAndChild()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(2, 0, 0);
        var child = new GameObject("child", parent.Transform);
        return (parent.Transform, child.Transform);
    }

    private static float[] Components(Vector3 v) => [v.X, v.Y, v.Z];

    /// <summary>
    /// The direction in which an object with this yaw faces: 0 degrees gives +Z and 90 gives +X.
    /// Sine and cosine repeat after a full turn, so angles such as 380 need no wrapping.
    /// </summary>
    private static float[] Forward(float yawDegrees)
    {
        float a = yawDegrees * MathUtil.Deg2Rad;
        return [MathF.Sin(a), 0, MathF.Cos(a)];
    }

    /// <summary>
    /// Checks the lengths first, so a mismatch between the two functions of a kind fails clearly
    /// before any indexing.
    /// </summary>
    private static void AssertClose(float[] expected, float[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // The tolerance is absolute up to a size of 1 and relative above it: an expected 4000
            // may be off by 4, while an expected 0 still allows 0.001.
            float scale = MathF.Max(1f, MathF.Abs(expected[i]));
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= Tolerance * scale,
                $"{what}: component {i} is {actual[i]}, expected {expected[i]}");
        }
    }
}
