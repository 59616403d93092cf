using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

/// <summary>
/// A fresh world with a log sink for road tests, and small networks built in code: junctions with
/// exits at given yaw angles, roads between exits (optionally through inner anchors), loose roads
/// from explicit points, and the root road system that collects them. Disposed with the test.
/// </summary>
internal sealed class RoadWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public RoadWorld()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "wr-roads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Log = new MemoryLogSink();
        Engine.Log.AddSink(Log);
        World = new World(new WorldOptions { DataDirectory = DataDirectory, RandomSeed = 7 });
        Root = new GameObject("Roads");
        System = Root.AddComponent<RoadSystem>();
    }

    public World World { get; }

    public string DataDirectory { get; }

    public MemoryLogSink Log { get; }

    public GameObject Root { get; }

    public RoadSystem System { get; }

    /// <summary>A junction at <paramref name="position"/> with one anchor per yaw (0 = +z), <paramref name="exitDistance"/> from the centre.</summary>
    public Intersection Junction(string name, Vector3 position, float exitDistance, params float[] exits)
    {
        var go = new GameObject(name, Root.Transform);
        go.Transform.Position = position;
        foreach (var yaw in exits)
        {
            var exit = new GameObject(RoadNetworkBuilder.ExitName(yaw), go.Transform);
            var rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
            exit.Transform.LocalRotation = rotation;
            exit.Transform.LocalPosition = Vector3.Transform(Vector3.UnitZ, rotation) * exitDistance;
            exit.AddComponent<RoadAnchor>();
        }
        var intersection = go.AddComponent<Intersection>();
        intersection.Validate();
        return intersection;
    }

    public static RoadAnchor Exit(Intersection intersection, float yaw) =>
        intersection.Transform.Find(RoadNetworkBuilder.ExitName(yaw))!.GameObject.GetComponent<RoadAnchor>()!;

    /// <summary>A road from one exit to another: one segment, split at each inner anchor, control points placed automatically.</summary>
    public Road Connect(RoadAnchor from, RoadAnchor to, params Vector3[] via)
    {
        var road = new GameObject($"Road {from.Name}-{to.Name}", Root.Transform).AddComponent<Road>();
        road.autoSetControlPoints = true;
        from.SetRoad(road, true);
        to.SetRoad(road, false);
        road.RefreshEndPoints(false);
        for (int i = 0; i < via.Length; i++) road.InsertSegment(via[i], i);
        road.Validate();
        return road;
    }

    /// <summary>A road without anchors from explicit points (3 × segments + 1) with upright normals.</summary>
    public Road Loose(string name, params Vector3[] points)
    {
        var road = new GameObject(name, Root.Transform).AddComponent<Road>();
        road.points.AddRange(points);
        for (int i = 0; i <= points.Length / 3; i++) road.normals.Add(Vector3.UnitY);
        road.OnCurveChanged(false);
        return road;
    }

    /// <summary>A straight loose road along +x from <paramref name="from"/>, <paramref name="length"/> long.</summary>
    public Road StraightX(string name, Vector3 from, float length) =>
        Loose(name, from, from + new Vector3(length / 3f, 0, 0), from + new Vector3(2f * length / 3f, 0, 0), from + new Vector3(length, 0, 0));

    public void Build() => System.ConstructGraph();

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public int CountLog(string fragment) => Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        World.Dispose();
        Engine.Log.RemoveSink(Log);
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
