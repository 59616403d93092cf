/*
 * Checks the road itself and its links: default segments, refreshing from anchors, closest-point
 * queries, conversion of stored roll angles, and the two-way connection between a road and its
 * anchors. A link is held on both sides, as road.start or road.end and as anchor.road, and the
 * tests check that SetRoad, Disconnect and Validate keep the two in step. RefreshEndPoints is what
 * carries anchor changes into the curve, so tests call it after each change and before reading
 * points.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class RoadTests
{
    /// <summary>Anchors at (0,0,0) facing +z and (0,0,10) facing −z with an empty road between them.</summary>
    private static (Road Road, RoadAnchor Start, RoadAnchor End) EmptyRoad(RoadWorld w)
    {
        // Each exit lies 2 from its centre, so centres at z = −2 and 12 put the anchors at 0 and
        // 10.
        var a = w.Junction("A", new Vector3(0, 0, -2), 2f, 0f);
        var b = w.Junction("B", new Vector3(0, 0, 12), 2f, 180f);
        var road = new GameObject("Road", w.Root.Transform).AddComponent<Road>();
        var start = RoadWorld.Exit(a, 0f);
        var end = RoadWorld.Exit(b, 180f);
        start.SetRoad(road, true);
        end.SetRoad(road, false);
        return (road, start, end);
    }

    private static RoadMeshGenerator Generated(Road road)
    {
        road.AddComponent<MeshRenderer>();
        var generator = road.AddComponent<RoadMeshGenerator>();
        generator.SourceMesh = MeshTestTiles.Quad(2f, 2f);
        generator.settings.SourceOrientation.Preset = "ENGINE";
        generator.GenerateRoadMesh();
        // Asserting this first means that a later false can only come from the step under test.
        Assert.True(generator.Valid);
        return generator;
    }

    [Fact]
    public void EmptyRoadBetweenAnchorsGetsAStraightDefaultSegment()
    {
        using var w = new RoadWorld();
        var (road, _, _) = EmptyRoad(w);

        road.RefreshEndPoints();

        // Each control point goes half the distance of 10 along its anchor's forward, so both meet
        // at z = 5.
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 5), new Vector3(0, 0, 10) }, road.points.Select(Round).ToArray());
        Assert.Equal(new[] { Vector3.UnitY, Vector3.UnitY }, road.normals.Select(Round).ToArray());
        Assert.Equal(10f, road.GetLength(), 3);
        Assert.Equal(1, road.NumSegments);
        Assert.Equal(road.points[3], road[-1]);
    }

    [Fact]
    public void RefreshChangesTheCurveOnlyWhenAnAnchorMoved()
    {
        using var w = new RoadWorld();
        var (road, _, end) = EmptyRoad(w);
        road.RefreshEndPoints();
        var generator = Generated(road);

        // Nothing has moved since the last refresh, so the mesh must stay valid; otherwise each
        // refresh would force a new mesh.
        road.RefreshEndPoints();
        Assert.True(generator.Valid);

        // This rolls the anchor about its own forward, leaving position and direction alone. Only
        // the normal changes, and that must count as a change. At 0.3 radians its tip moves by
        // about 0.3, well over the 0.1 asked for.
        end.Transform.Rotation = Quaternion.Concatenate(end.Transform.Rotation, Quaternion.CreateFromAxisAngle(end.Transform.Forward, 0.3f));
        road.RefreshEndPoints();
        Assert.False(generator.Valid);
        Assert.True(Vector3.Distance(Vector3.UnitY, road.normals[^1]) > 0.1f);
    }

    [Fact]
    public void AnchorsConnectOnceAndRefuseASecondRoad()
    {
        using var w = new RoadWorld();
        var (road, start, _) = EmptyRoad(w);
        // Setting the same road again is ignored, including the flag, so the anchor remains the
        // start.
        start.SetRoad(road, false);
        Assert.True(start.isStart);
        Assert.Equal(road, start.GetConnectedRoad(out bool isStart));
        Assert.True(isStart);

        var other = new GameObject("Other", w.Root.Transform).AddComponent<Road>();
        var e = Assert.Throws<InvalidOperationException>(() => start.SetRoad(other));
        Assert.Equal("Already connected to different road!", e.Message);
        // The refused call must throw before it touches the other road, or that road would keep a
        // one-sided link.
        Assert.Null(other.start);

        // Disconnect clears both sides, after which the anchor can take another road.
        start.Disconnect();
        Assert.Null(road.start);
        Assert.Null(start.road);
        start.SetRoad(other);
        Assert.Equal(start, other.start);
    }

    [Fact]
    public void AnchorDropsARoadThatNoLongerNamesIt()
    {
        using var w = new RoadWorld();
        var (road, start, _) = EmptyRoad(w);
        // This breaks the link from the road's side only; Validate notices that and clears the
        // anchor's side.
        road.start = null;
        start.Validate();
        Assert.Null(start.road);
    }

    [Fact]
    public void ClosestPointBesideAStraightRoadIsTheFootOfThePerpendicular()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 10f);

        // Samples lie 1 apart, at x = 4 and 5 here, so an answer of 4.5 shows that the position is
        // worked out between them.
        float d = road.GetMinDistance(new Vector3(4.5f, 0, 3), 1f, 1f, out var closest, out float along);

        Assert.Equal(3f, d, 4);
        Assert.Equal(4.5f, closest.X, 4);
        Assert.Equal(0f, closest.Z, 4);
        Assert.Equal(4.5f, along, 4);

        // The last factor weighs height. At 0 the 8 units up are ignored and the distance is 3; at
        // 1 it would be about 8.5.
        float flat = road.GetMinDistance(new Vector3(4.5f, 8, 3), 1f, 0f, out _, out _);
        Assert.Equal(3f, flat, 4);
        Assert.True(road.IsMaybeCloser(new Vector3(4.5f, 8, 3), 3.5f, 0f));
        Assert.False(road.IsMaybeCloser(new Vector3(4.5f, 0, 30), 3.5f, 1f));
    }

    [Fact]
    public void ClosestPointOnASingleSampleRoadIsThatSample()
    {
        using var w = new RoadWorld();
        var p = new Vector3(2, 0, 2);
        // Equal points leave one sample and no stretch to project onto, so the distance is taken
        // to that sample: 5 − 2 = 3.
        var road = w.Loose("Dot", p, p, p, p);

        float d = road.GetMinDistance(new Vector3(2, 0, 5), 1f, 1f, out var closest, out float along);

        Assert.Equal(3f, d, 4);
        Assert.Equal(p, closest);
        Assert.Equal(0f, along);
        Assert.Equal(0f, road.GetLength());
    }

    [Fact]
    public void OlderRollAnglesBecomeNormals()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 9f);
        // One angle per anchor. The refresh turns them into normals and empties the list, so they
        // are not applied a second time.
        road.angles.AddRange(new[] { 0f, 90f });

        road.RefreshEndPoints();

        Assert.Empty(road.angles);
        Assert.Equal(Vector3.UnitY, Round(road.normals[0]));
        // A roll of 90 degrees about +x turns up into −z.
        Assert.Equal(new Vector3(0, 0, -1), Round(road.normals[1]));
    }

    [Fact]
    public void EmptyRoadWithAnOlderAngleStillGetsItsDefaultSegment()
    {
        using var w = new RoadWorld();
        var road = new GameObject("Old", w.Root.Transform).AddComponent<Road>();
        // An angle with no points to belong to must not disturb the default segment, which is 4
        // long without anchors and has exactly two normals.
        road.angles.Add(15f);

        road.RefreshEndPoints();

        Assert.Equal(4, road.NumPoints);
        Assert.Equal(2, road.normals.Count);
        Assert.Equal(4f, road.GetLength(), 3);
    }

    [Fact]
    public void IntersectionCollectsActiveAnchorsAndItsRadius()
    {
        using var w = new RoadWorld();
        var junction = w.Junction("J", new Vector3(5, 0, 5), 4f, 0f, 90f, 180f);
        // Both changes come after the junction was made, so Validate has to collect again. Two of
        // three exits are active, at 6 and 4 from the centre, and the radius is the larger
        // distance.
        RoadWorld.Exit(junction, 90f).Transform.LocalPosition = new Vector3(6, 0, 0);
        RoadWorld.Exit(junction, 180f).GameObject.SetActive(false);

        junction.Validate();

        Assert.Equal(2, junction.AnchorPoints.Length);
        Assert.Equal(6f, junction.Radius, 4);
        Assert.Equal(junction, junction.AnchorPoints[0].Intersection);
    }

    /// <summary>
    /// Rounding to three decimals keeps float noise from failing exact comparisons, and adding 0f
    /// turns −0 into 0.
    /// </summary>
    internal static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
