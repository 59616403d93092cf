/*
 * Checks the sampling of cubic Bezier chains into evenly spaced points, the conversion between a
 * roll angle and a normal, and the evaluation of curves and their derivatives. Most inputs are
 * simple enough to work out by hand, and comparisons are rounded where floating point could drift.
 * The static methods share no state; only the overload with bounds and boxes writes to its
 * caller's arguments.
 */
using System.Numerics;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class BezierTests
{
    /// <summary>
    /// The control points are evenly spaced on a line, so the curve is 3 long and moves at constant
    /// speed.
    /// </summary>
    private static readonly Vector3[] s_straight = { Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3) };

    [Fact]
    public void StraightSegmentIsSampledOneUnitApartWithOneBox()
    {
        var bounds = AxisAlignedBox.Empty;
        var boxes = new List<AxisAlignedBox>();
        // Each segment adds one box to the list and widens the bounds, which start empty, so for a
        // single segment the two must be equal.
        var s = Bezier.GetEvenlySpacedPoints(s_straight, new[] { Vector3.UnitY, Vector3.UnitY }, ref bounds, boxes, 1f);

        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, s.Select(p => MathF.Round(p.position.Z, 4)).ToArray());
        Assert.All(s, p =>
        {
            Assert.Equal(0f, p.position.X, 5);
            Assert.Equal(Vector3.UnitZ, p.forward);
            Assert.Equal(Vector3.UnitY, p.normal);
        });
        var box = Assert.Single(boxes);
        Assert.Equal(0f, box.Min.Z, 4);
        Assert.Equal(3f, box.Max.Z, 4);
        Assert.Equal(box, bounds);
    }

    [Fact]
    public void NormalTwistsInProportionToDistanceAndEndsOnTheNextAnchorNormal()
    {
        var s = Bezier.GetEvenlySpacedPoints(s_straight, new[] { Vector3.UnitY, Vector3.UnitX }, 1f);

        Assert.Equal(Vector3.UnitX, s[^1].normal);
        // Point 1 of 3 has turned a third of the way, 30 degrees from up towards +x.
        float angle = RoadMath.SignedAngle(Vector3.UnitY, s[1].normal, Vector3.UnitZ);
        Assert.InRange(angle, -31f, -29f);
        Assert.InRange(RoadMath.SignedAngle(Vector3.UnitY, s[2].normal, Vector3.UnitZ), -61f, -59f);
    }

    [Fact]
    public void TooFewNormalsAndBadSpacingAreRefused()
    {
        // A chain needs one normal per anchor, which is one more than its segments.
        var e = Assert.Throws<ArgumentException>(() => Bezier.GetEvenlySpacedPoints(s_straight, new[] { Vector3.UnitY }, 1f));
        Assert.Equal("not enough normals!", e.Message);
        var normals = new[] { Vector3.UnitY, Vector3.UnitY };
        Assert.Throws<ArgumentOutOfRangeException>(() => Bezier.GetEvenlySpacedPoints(s_straight, normals, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Bezier.GetEvenlySpacedPoints(s_straight, normals, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Bezier.GetEvenlySpacedPoints(s_straight, normals, 1f, 0f));
    }

    [Fact]
    public void ZeroLengthChainGivesItsStartPoint()
    {
        var p = new Vector3(4, 0, 4);
        // Seven points make two segments, as neighbours share an anchor, hence three normals. With
        // no length to divide by, the normal must still not become NaN.
        var s = Bezier.GetEvenlySpacedPoints(new[] { p, p, p, p, p, p, p }, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, 1f);

        var only = Assert.Single(s);
        Assert.Equal(p, only.position);
        Assert.False(float.IsNaN(only.normal.X));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 35f)]
    [InlineData(1f, 0f, 1f, -80f)]
    [InlineData(-1f, 0.3f, 0f, 120f)]
    public void AngleAndNormalAreInverse(float fx, float fy, float fz, float angle)
    {
        // The forward vector is passed without being normalized; the methods have to cope with any
        // length.
        var forward = new Vector3(fx, fy, fz);
        var normal = Bezier.NormalFromAngle(forward, angle);

        Assert.Equal(1f, normal.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(normal, Vector3.Normalize(forward)), 4);
        Assert.Equal(angle, Bezier.AngleFromNormal(forward, normal), 2);
    }

    [Fact]
    public void VerticalForwardHasNoRoll()
    {
        // Along the vertical there is no up direction to measure roll from, so the angle is 0 and
        // the normal is the zero vector, which callers must not treat as a unit vector.
        Assert.Equal(0f, Bezier.AngleFromNormal(Vector3.UnitY, Vector3.UnitX));
        Assert.Equal(Vector3.Zero, Bezier.NormalFromAngle(Vector3.UnitY, 30f));
    }

    [Fact]
    public void EvaluationClampsTAndHitsTheEnds()
    {
        Vector3 a = Vector3.Zero, b = new(1, 2, 0), c = new(3, 2, 0), d = new(4, 0, 0);
        Assert.Equal(a, Bezier.EvaluateCubic(a, b, c, d, -1f));
        Assert.Equal(d, Bezier.EvaluateCubic(a, b, c, d, 2f));
        // At one half the weights are 1, 3, 3 and 1 eighths: x = (0 + 3 + 9 + 4) / 8 = 2 and y =
        // (6 + 6) / 8 = 1.5.
        Assert.Equal(new Vector3(2, 1.5f, 0), Bezier.EvaluateCubic(a, b, c, d, 0.5f));
        // T is clamped to 0 here too, which leaves the start tangent, 3 * (1, 2, 0) = (3, 6, 0).
        Assert.Equal(3f * (b - a), Bezier.DeriveCubic(a, b, c, d, -5f));
        Assert.Equal(2f * (c - b), Bezier.DeriveQuadratic(a, b, c, 1f));
    }
}
