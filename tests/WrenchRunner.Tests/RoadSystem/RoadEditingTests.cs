/*
 * Checks the edits a road's curve allows: deleting, moving, inserting and appending points, and
 * turning its normals. Anchors sit at point indices divisible by 3 with two control points between
 * neighbours, so n segments have 3n + 1 points and n + 1 normals. Methods on points take a point
 * index, while those on normals and angles take an anchor index. Several tests edit the lists
 * directly and then call the method that restores the rules.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class RoadEditingTests
{
    /// <summary>
    /// Generates a mesh before the edit under test, so that a later Valid of false shows that the
    /// edit told the generator of a change.
    /// </summary>
    private static RoadMeshGenerator Watch(Road road)
    {
        road.AddComponent<MeshRenderer>();
        var generator = road.AddComponent<RoadMeshGenerator>();
        generator.SourceMesh = MeshTestTiles.Quad(2f, 2f);
        generator.settings.SourceOrientation.Preset = "ENGINE";
        generator.GenerateRoadMesh();
        return generator;
    }

    /// <summary>
    /// Seven points 2 apart along z: anchors at z = 0, 6 and 12, control points at 2, 4, 8 and 10.
    /// </summary>
    private static Road TwoSegments(RoadWorld w) => w.Loose("R", Vector3.Zero, new(0, 0, 2), new(0, 0, 4), new(0, 0, 6), new(0, 0, 8), new(0, 0, 10), new(0, 0, 12));

    [Fact]
    public void DeleteAnchorOnOneSegmentRemovesNothingButRefreshes()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 6f);
        var generator = Watch(road);

        // A road keeps at least one segment, so its four points stay, yet the call still
        // invalidates the mesh.
        road.DeleteAnchor(3);

        Assert.Equal(4, road.NumPoints);
        Assert.False(generator.Valid);
    }

    /// <summary>
    /// Deleting anchor 0 drops the first segment, so the road then starts at z = 6. Deleting the
    /// middle or last anchor also leaves one segment but keeps the start at 0. Indices 4 and 5 are
    /// control points, so nothing is removed.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 6f)]
    [InlineData(3, 4, 0f)]
    [InlineData(6, 4, 0f)]
    [InlineData(4, 7, 0f)]
    [InlineData(5, 7, 0f)]
    public void DeleteAnchorTakesOnlyAnchors(int index, int pointsLeft, float firstZ)
    {
        using var w = new RoadWorld();
        var road = TwoSegments(w);

        road.DeleteAnchor(index);

        Assert.Equal(pointsLeft, road.NumPoints);
        Assert.Equal(road.NumSegments + 1, road.normals.Count);
        Assert.Equal(firstZ, road.points[0].Z);
    }

    [Fact]
    public void ControlPointNextToAnAttachedStartOnlySlidesAlongItsForward()
    {
        using var w = new RoadWorld();
        var a = w.Junction("A", Vector3.Zero, 2f, 0f);
        var b = w.Junction("B", new Vector3(0, 0, 22), 2f, 180f);
        var road = w.Connect(RoadWorld.Exit(a, 0f), RoadWorld.Exit(b, 180f));
        // Automatic placement has to be off, since MovePoint ignores control points while it is
        // on.
        road.autoSetControlPoints = false;

        // The start is at z = 2 and faces +z. The target lies 7 behind it, so the point is held
        // 0.1 in front, at z = 2.1, and the sideways 3 is lost.
        road.MovePoint(1, new Vector3(3, 0, -5));
        Assert.Equal(new Vector3(0, 0, 2.1f), RoadTests.Round(road.points[1]));

        // An attached end belongs to its junction: it can be neither moved nor extended by a
        // further segment.
        road.MovePoint(0, new Vector3(5, 0, 5));
        Assert.Equal(new Vector3(0, 0, 2), RoadTests.Round(road.points[0]));
        road.AppendSegment(new Vector3(0, 0, -10), true);
        Assert.Equal(4, road.NumPoints);
    }

    [Fact]
    public void InnerControlPointMirrorsItsOppositeAtItsOldDistance()
    {
        using var w = new RoadWorld();
        var road = TwoSegments(w);

        // The point now lies at (1, 0, −1) from the anchor at z = 6. Its opposite turns to the
        // other side but keeps its distance of 2, landing near (−1.41, 0, 7.41).
        road.MovePoint(2, new Vector3(1, 0, 5));

        Assert.Equal(new Vector3(1, 0, 5), road.points[2]);
        var expected = new Vector3(0, 0, 6) - Vector3.Normalize(new Vector3(1, 0, -1)) * 2f;
        Assert.Equal(RoadTests.Round(expected), RoadTests.Round(road.points[4]));
        road.autoSetControlPoints = true;
        road.MovePoint(2, new Vector3(5, 0, 5));
        Assert.Equal(new Vector3(1, 0, 5), road.points[2]);
    }

    [Fact]
    public void InsertSegmentSplitsWithANewAnchor()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 9f);
        var pos = new Vector3(4, 0, 2);

        road.InsertSegment(pos, 0);

        Assert.Equal(7, road.NumPoints);
        Assert.Equal(pos, road.points[3]);
        Assert.Equal(3, road.normals.Count);
        // The new anchor gets a normal of its own, which must be of unit length and at right
        // angles to the curve there.
        Assert.Equal(0f, Vector3.Dot(road.normals[1], road.AnchorForward(1)), 4);
        Assert.Equal(1f, road.normals[1].Length(), 4);
    }

    [Fact]
    public void AppendedSegmentsContinueTheTangentAndAutoPlacementKeepsThemSmooth()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 9f);

        // The new control point continues the tangent from x = 9 by half the distance to the new
        // anchor: 9 + 9 / 2 = 13.5. The normal is stored as given, without being brought to unit
        // length.
        road.AppendSegment(new Vector3(18, 0, 0), false, new Vector3(0, 2, 0));
        Assert.Equal(7, road.NumPoints);
        Assert.Equal(new Vector3(0, 2, 0), road.normals[^1]);
        Assert.Equal(new Vector3(13.5f, 0, 0), RoadTests.Round(road.points[4]));

        // With true the segment goes in front of the start, so its default normal has to appear at
        // index 0.
        road.AppendSegment(new Vector3(-9, 0, 0), true);
        Assert.Equal(10, road.NumPoints);
        Assert.Equal(Vector3.UnitY, road.normals[0]);

        road.AutoSetControlPoints = true;
        // Only inner anchors are checked, as the two ends have a control point on one side only.
        for (int anchor = 3; anchor < road.NumPoints - 1; anchor += 3)
        {
            var before = Vector3.Normalize(road.points[anchor] - road.points[anchor - 1]);
            var after = Vector3.Normalize(road.points[anchor + 1] - road.points[anchor]);
            Assert.Equal(1f, Vector3.Dot(before, after), 4);
        }
        Assert.Equal(27f, road.GetLength(), 1);
    }

    [Fact]
    public void NormalsAndAnglesStayPerpendicularToTheCurve()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 9f);

        // The road runs along x, so the x part of (1, 1, 0) is removed and the rest scaled to
        // length 1.
        road.MoveNormal(1, new Vector3(1, 1, 0));
        Assert.Equal(Vector3.UnitY, RoadTests.Round(road.GetNormal(1)));

        road.MoveAngle(0, 30f);
        Assert.Equal(30f, road.GetAngle(0), 3);
        // Writing to the list bypasses that correction. FixNormals then drops the 3 along the road
        // and scales 4 to 1, giving +z.
        road.normals[1] = new Vector3(3, 0, 4);
        road.FixNormals();
        Assert.Equal(Vector3.UnitZ, RoadTests.Round(road.normals[1]));
    }

    [Fact]
    public void WorldRotationOfAnAnchorRoundTripsAndRefusesControlPoints()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 9f);
        // The road itself is turned so that world and local rotations differ; otherwise a missing
        // conversion would go unnoticed.
        road.Transform.Rotation = MathUtil.FromEulerDegrees(0, 30, 0);
        var q = MathUtil.FromEulerDegrees(10, 70, 20);

        RoadUtilities.SetRotationAtWorldSpace(road, 3, q);

        Assert.True(MathUtil.Angle(q, RoadUtilities.GetRotationAtWorldSpace(road, 3)) < 0.1f);
        // Index −1 counts from the end and means point 3 here, the same anchor.
        Assert.True(MathUtil.Angle(q, RoadUtilities.GetRotationAtWorldSpace(road, -1)) < 0.1f);
        // Index 4 is also past the last point, so this message shows that divisibility is checked
        // first.
        var e = Assert.Throws<ArgumentException>(() => RoadUtilities.SetRotationAtWorldSpace(road, 4, q));
        Assert.Equal("i must be divisible by 3", e.Message);
        Assert.Equal("i must be divisible by 3", Assert.Throws<ArgumentException>(() => RoadUtilities.GetRotationAtWorldSpace(road, 2)).Message);
    }
}
