/*
 * Checks that RoadNetworkBuilder turns a description into junctions, roads, meshes and a graph. It
 * is used in two ways: with a scene, inside the setup callback that runs on LoadScene, and with a
 * description object built in the test. Faults in the data are logged and the entry is left out,
 * so the tests look at the log as well as at the objects.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class RoadNetworkBuilderTests
{
    [Fact]
    public void TownIsBuiltWithMeshesCollidersGraphAndALiveNavigator()
    {
        using var w = new RoadWorld();
        w.World.Scenes.Register("Town", scene => RoadNetworkBuilder.Build(scene));
        w.World.LoadScene("Town");

        // The RoadWorld helper has a road system of its own, which must be left out to find the
        // one the scene built.
        var system = w.World.Objects.Select(o => o.GetComponent<RoadSystem>()).Single(s => s is not null && s != w.System)!;
        Assert.Equal(0, w.Log.Lines.Count(l => l.Level >= LogLevel.Warning));
        Assert.Equal(14, system.Roads.Count);
        // The graph has a node for each exit and one more for the junction itself, so a junction
        // with three exits adds four.
        Assert.Equal(system.Intersections.Sum(i => i.AnchorPoints.Length + 1), system.graph.nodes.Count);
        Assert.All(system.Roads, road =>
        {
            Assert.NotNull(road.start);
            Assert.NotNull(road.end);
            var generator = road.GetComponent<RoadMeshGenerator>()!;
            Assert.True(generator.Valid);
            var mesh = road.GetComponent<MeshRenderer>()!.SharedMesh!;
            Assert.Equal(3, mesh.SubMeshCount);
            Assert.True(mesh.GetTriangles(0).Length > 0, road.Name);
            Assert.Equal(mesh.Triangles.Length, road.GetComponent<MeshCollider>()!.Indices.Count);
            // Asphalt lies on the ground, its top a few centimetres up.
            Assert.InRange(mesh.Bounds.Max.Y, 0.05f, 0.1f);
        });
        // Every junction exit is used by exactly one road.
        Assert.All(system.Intersections.SelectMany(i => i.AnchorPoints), a => Assert.NotNull(a.road));

        var navigator = w.World.Objects.Select(o => o.GetComponent<RoadSystemNavigator>()).Single(n => n is not null)!;
        // The route is made while the world steps, so CurrentPoints is read only afterwards.
        w.Step(10);
        Assert.NotEmpty(navigator.CurrentPoints);
        // The route consists of spaced samples and stops near the goal, not exactly on it, hence
        // the tolerance.
        Assert.True(Vector3.Distance(navigator.CurrentPoints[^1].position, navigator.Goal) < 1.5f);
        var line = navigator.GetComponent<LineRenderer>()!;
        Assert.True(line.PositionCount >= 3, "the route to the goal turns at least once");

        // The line lies at 50 m for a view from above; a player's camera does not draw it into the sky.
        var eye = new GameObject("Eye");
        eye.Transform.Position = navigator.Transform.Position + new Vector3(0f, 1.6f, 0f);
        var camera = eye.AddComponent<Camera>(c => c.CullingMask = LayerMask.All.Without(RoadNetworkBuilder.MAP_LAYER));
        var draws = new DrawList();
        RenderWorld.Of(w.World).CollectDraws(camera, draws);
        Assert.DoesNotContain(line, draws.Lines);
        // Without this the check on the line would also pass for a camera that draws nothing at
        // all.
        Assert.NotEmpty(draws.Opaque);
    }

    [Fact]
    public void FaultyEntriesAreReportedAndLeftOut()
    {
        using var w = new RoadWorld();
        // Three entries are faulty: the third junction repeats the name A, the second road uses
        // exits the first has taken, and the third road names an exit and a junction that do not
        // exist. Two junctions and one road remain.
        var description = new RoadNetworkDescription
        {
            intersections =
            {
                new() { name = "A", position = new[] { 0f, 0f, 0f }, exits = new[] { 90f } },
                new() { name = "B", position = new[] { 40f, 0f, 0f }, exits = new[] { 270f } },
                new() { name = "A", position = new[] { 0f, 0f, 50f }, exits = new[] { 90f } },
            },
            roads =
            {
                new() { from = "A", fromExit = 90f, to = "B", toExit = 270f },
                new() { from = "A", fromExit = 90f, to = "B", toExit = 270f },
                new() { from = "A", fromExit = 45f, to = "Z", toExit = 0f },
            },
        };

        var system = RoadNetworkBuilder.Build(description);

        Assert.Single(system.Roads);
        Assert.Equal(2, system.Intersections.Count);
        Assert.Equal(1, w.CountLog("is described twice"));
        Assert.Equal(1, w.CountLog("another road already uses"));
        Assert.Equal(1, w.CountLog("missing or repeated junction exit"));
        // The centres are 40 apart and the exits take 7 at each end, leaving 26. This also shows
        // that the first A was kept, not the one at z = 50.
        Assert.Equal(26f, system.Roads[0].GetLength(), 1);
    }

    [Fact]
    public void MissingDescriptionLeavesTheSceneWithoutRoads()
    {
        using var w = new RoadWorld();
        // Content.Root is static and shared with other tests, so it is put back in the finally
        // block even when an assertion fails.
        var root = Content.Root;
        try
        {
            Content.Root = w.DataDirectory;
            // This assertion runs only once the scene loads; the log check at the end proves that
            // the builder was really called.
            w.World.Scenes.Register("Empty", scene => Assert.Null(RoadNetworkBuilder.Build(scene)));
            w.World.LoadScene("Empty");
        }
        finally
        {
            Content.Root = root;
        }
        Assert.Equal(1, w.CountLog("was not found"));
    }
}
