/*
 * Checks how a navigator makes, trims and renews its route, and how the route is simplified into a
 * drawn line. The trimming tests put points straight into CurrentPoints and call the Remove
 * methods by hand. The others join two junctions by a straight road, build the network and step
 * the world, because the route is made while the world runs and not when Goal is assigned. The
 * last test needs no world, as the simplifier works on a plain list of points.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class NavigatorTests
{
    /// <summary>
    /// Lays a hand-made route along the x axis, so a point is known by its x alone. No road system
    /// is assigned, which leaves the trimming calls as the thing under test.
    /// </summary>
    private static RoadSystemNavigator Navigator(RoadWorld w, Vector3 position, params float[] routeX)
    {
        var go = new GameObject("Navigator");
        go.Transform.Position = position;
        var navigator = go.AddComponent<RoadSystemNavigator>();
        navigator.CurrentPoints = routeX.Select(x => new Bezier.OrientedPoint(new Vector3(x, 0, 0), Vector3.UnitX, Vector3.UnitY)).ToList();
        return navigator;
    }

    private static float[] Xs(RoadSystemNavigator n) => n.CurrentPoints.Select(p => p.position.X).ToArray();

    [Fact]
    public void PassedPointsAreDroppedFromTheFront()
    {
        using var w = new RoadWorld();
        // The point at 0.2 goes too, although it lies ahead of the object at 0: being this close
        // counts as reached.
        var n = Navigator(w, Vector3.Zero, -2f, -1f, 0.2f, 1f, 2f);
        n.RemovePointsBehind();
        Assert.Equal(new[] { 1f, 2f }, Xs(n));

        // A route of one point survives both trims, even with the goal exactly on that point, so
        // trimming does not empty it.
        var single = Navigator(w, Vector3.Zero, 5f);
        single.RemovePointsBehind();
        single.Goal = new Vector3(5, 0, 0);
        single.RemovePointsAhead();
        Assert.Equal(new[] { 5f }, Xs(single));
    }

    [Fact]
    public void PointsBeyondTheGoalAreDroppedFromTheEnd()
    {
        using var w = new RoadWorld();
        // The point on the goal itself is dropped along with the one beyond it, which leaves 9 as
        // the last.
        var n = Navigator(w, Vector3.Zero, 7f, 8f, 9f, 10f, 11f);
        n.Goal = new Vector3(10, 0, 0);
        n.RemovePointsAhead();
        Assert.Equal(new[] { 7f, 8f, 9f }, Xs(n));
    }

    [Fact]
    public void TrimmingUsesHalfTheRawStep()
    {
        using var w = new RoadWorld();
        var n = Navigator(w, Vector3.Zero, 0.03f, 0.5f);
        // Half of 0.05 is 0.025, so the point at 0.03 stays; a step raised to some larger minimum
        // first would lose it. With a step of 1 the limit is 0.5: 0.03 goes, while 0.5 lies
        // exactly on the limit and stays.
        n.GraphStepSize = 0.05f;
        n.RemovePointsBehind();
        Assert.Equal(new[] { 0.03f, 0.5f }, Xs(n));
        n.GraphStepSize = 1f;
        n.RemovePointsBehind();
        Assert.Equal(new[] { 0.5f }, Xs(n));
    }

    [Fact]
    public void NavigatorKeepsAFreshRouteAndTheLineDrawsItHigh()
    {
        using var w = new RoadWorld();
        var a = w.Junction("A", Vector3.Zero, 2f, 90f);
        var b = w.Junction("B", new Vector3(40, 0, 0), 2f, 270f);
        w.Connect(RoadWorld.Exit(a, 90f), RoadWorld.Exit(b, 270f));
        w.Build();
        var go = new GameObject("Navigator");
        // The road runs from x = 2 to x = 38, as each exit lies 2 from its junction's centre.
        // Starting at 5.5, the first point ahead is 6, and the last one before the goal at 30.2 is
        // 30.
        go.Transform.Position = new Vector3(5.5f, 0, 1);
        var navigator = go.AddComponent<RoadSystemNavigator>();
        navigator.currentRoadSystem = w.System;
        navigator.Goal = new Vector3(30.2f, 0, -1);
        var line = go.AddComponent<LineRenderer>();
        var updater = go.AddComponent<NavigationLineUpdater>();
        updater.navigator = navigator;

        w.Step(6);

        Assert.NotEmpty(navigator.CurrentPoints);
        Assert.Equal(6f, navigator.CurrentPoints[0].position.X, 3);
        Assert.Equal(30f, navigator.CurrentPoints[^1].position.X, 3);
        // The route from 6 to 30 is straight, so simplifying leaves only its two ends for the
        // line.
        Assert.Equal(2, line.PositionCount);
        Assert.All(line.GetPositions(), p => Assert.Equal(NavigationLineUpdater.LINE_HEIGHT, p.Y));
        Assert.Equal(updater.LineWidth, line.WidthMultiplier);

        navigator.Goal = new Vector3(12.2f, 0, -1);
        w.Step(4);
        Assert.Equal(12f, navigator.CurrentPoints[^1].position.X, 3);
    }

    [Fact]
    public void NavigatorMakesItsRouteAgainOnlyWhenAnEndMovesOrTheNetworkChanges()
    {
        using var w = new RoadWorld();
        var a = w.Junction("A", Vector3.Zero, 2f, 90f);
        var b = w.Junction("B", new Vector3(40, 0, 0), 2f, 270f);
        w.Connect(RoadWorld.Exit(a, 90f), RoadWorld.Exit(b, 270f));
        w.Build();
        var go = new GameObject("Navigator");
        go.Transform.Position = new Vector3(5.5f, 0, 1);
        var navigator = go.AddComponent<RoadSystemNavigator>();
        navigator.currentRoadSystem = w.System;
        navigator.Goal = new Vector3(30.2f, 0, -1);
        w.Step(6);
        // The list object itself is kept for comparison: Assert.Same would fail on a remade route
        // even if its points were equal.
        var route = navigator.CurrentPoints;
        Assert.NotEmpty(route);

        w.Step(30);
        Assert.Same(route, navigator.CurrentPoints);

        navigator.Goal = new Vector3(20.2f, 0, -1);
        w.Step(4);
        Assert.NotSame(route, navigator.CurrentPoints);
        Assert.Equal(20f, navigator.CurrentPoints[^1].position.X, 3);

        route = navigator.CurrentPoints;
        go.Transform.Position = new Vector3(10.5f, 0, 1);
        w.Step(4);
        Assert.NotSame(route, navigator.CurrentPoints);
        Assert.Equal(11f, navigator.CurrentPoints[0].position.X, 3);

        route = navigator.CurrentPoints;
        // Neither end moves here; building the network again is enough to replace the route.
        w.Build();
        w.Step(4);
        Assert.NotSame(route, navigator.CurrentPoints);
    }

    [Fact]
    public void NavigatorWithoutARoadSystemReportsAndStaysEmpty()
    {
        using var w = new RoadWorld();
        var navigator = new GameObject("Navigator").AddComponent<RoadSystemNavigator>();

        // Five steps give one log line, so the missing road system is reported once and not on
        // each step.
        w.Step(5);

        Assert.Empty(navigator.CurrentPoints);
        Assert.Equal(1, w.CountLog("no road system to route over"));
        Assert.Equal(float.PositiveInfinity, navigator.GetMinDistance(out Road? road, out _, out _));
        Assert.Null(road);
    }

    [Fact]
    public void CollinearRouteSimplifiesToItsEnds()
    {
        var points = Enumerable.Range(0, 30).Select(i => new Vector3(i, 0, 2 * i)).ToList();
        Assert.Equal(new[] { points[0], points[^1] }, PolylineSimplifier.Simplify(points, 0.1f));
        // Eleven points along x and ten along z make index 10 the corner at (10, 0, 0), the only
        // inner point further than the tolerance from a straight line.
        var corner = Enumerable.Range(0, 11).Select(i => new Vector3(i, 0, 0)).Concat(Enumerable.Range(1, 10).Select(i => new Vector3(10, 0, i))).ToList();
        Assert.Equal(new[] { corner[0], corner[10], corner[^1] }, PolylineSimplifier.Simplify(corner, 0.1f));
    }
}
