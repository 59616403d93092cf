using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// Builds a road network from its description when a scene loads, doing once what a scene editor
/// would have done and stored: in this order, the intersections (with their anchors), the roads (shaped
/// by the editing operations, then validated), the route graph, and the road meshes. Then the
/// navigator and its line. Faulty entries (an unknown junction or exit, an exit used twice) are
/// reported and left out; the rest of the network is built. Game thread, during a scene build.
/// </summary>
public static class RoadNetworkBuilder
{
    /// <summary>
    /// The layer of what is drawn for a view from above, as the navigation line lifted to 50 m is: the
    /// player's cameras leave it out, so the line does not hang in the sky over the town.
    /// </summary>
    public const int MAP_LAYER = 8;

    /// <summary>The town's network, relative to the content folder.</summary>
    public const string TOWN_DESCRIPTION_PATH = "Roads/town.json";

    /// <summary>The scene hook: builds the town's network into the scene being built; null (logged) when the description is missing or unreadable.</summary>
    public static RoadSystem? Build(Scene scene)
    {
        var text = Content.ReadText(TOWN_DESCRIPTION_PATH);
        if (text is null)
        {
            Log.Error($"Road network '{TOWN_DESCRIPTION_PATH}' was not found under {Content.Root}; the scene '{scene.Name}' has no roads.");
            return null;
        }
        if (!GameJson.TryDeserialize<RoadNetworkDescription>(text, out var description) || description is null)
        {
            Log.Error($"Road network '{TOWN_DESCRIPTION_PATH}' could not be read; the scene '{scene.Name}' has no roads.");
            return null;
        }
        return Build(description);
    }

    public static RoadSystem Build(RoadNetworkDescription description, Transform? parent = null)
    {
        var root = new GameObject(description.name, parent);
        var system = root.AddComponent<RoadSystem>();
        system.DistanceFactor = description.distanceFactor;
        var tileShape = description.tile;
        var asphalt = Material.CreateLit(RoadTileMeshes.ToColor(tileShape.asphaltColor), "Asphalt");
        var materials = new[]
        {
            asphalt,
            Material.CreateLit(RoadTileMeshes.ToColor(tileShape.centreLineColor), "Centre line"),
            Material.CreateLit(RoadTileMeshes.ToColor(tileShape.edgeLineColor), "Edge line"),
        };

        var byName = new Dictionary<string, Intersection>(StringComparer.Ordinal);
        foreach (var d in description.intersections)
        {
            if (byName.ContainsKey(d.name))
            {
                Log.Error($"Road network '{description.name}': junction '{d.name}' is described twice; the second is left out.");
                continue;
            }
            byName[d.name] = AddIntersection(root.Transform, d, tileShape, asphalt);
        }
        foreach (var intersection in byName.Values) intersection.Invalidate();

        var tile = RoadTileMeshes.CreateTile(tileShape);
        var generators = new List<RoadMeshGenerator>();
        foreach (var d in description.roads)
        {
            var road = AddRoad(root.Transform, d, byName, description.name);
            if (road is null) continue;
            road.AddComponent<MeshRenderer>().SharedMaterials = materials;
            road.AddComponent<MeshCollider>();
            var generator = road.AddComponent<RoadMeshGenerator>();
            generator.SourceMesh = tile;
            generator.settings.SourceOrientation.Preset = "ENGINE";
            generators.Add(generator);
            Shape(road, d);
            road.Validate();
        }

        system.ConstructGraph();

        foreach (var generator in generators)
        {
            generator.GenerateRoadMesh();
            generator.autoGenerate = true;
        }

        if (description.navigator is { } nav) AddNavigator(root.Transform, system, nav);
        return system;
    }

    /// <summary>The anchor object name of the exit at <paramref name="yaw"/> degrees.</summary>
    public static string ExitName(float yaw) => "Exit " + yaw.ToString("0.###", CultureInfo.InvariantCulture);

    private static Intersection AddIntersection(Transform parent, RoadNetworkDescription.IntersectionDescription d, RoadNetworkDescription.RoadTileDescription tile, Material asphalt)
    {
        var go = new GameObject(d.name, parent);
        go.Transform.Position = ToVector(d.position);
        go.AddComponent<MeshRenderer>().Set(RoadTileMeshes.CreateJunction(tile, d.exitDistance), asphalt);
        var junctionMesh = go.GetComponent<MeshRenderer>()!.SharedMesh!;
        go.AddComponent<MeshCollider>().SetMesh(junctionMesh.Vertices, junctionMesh.Triangles);
        foreach (var yaw in d.exits)
        {
            var exit = new GameObject(ExitName(yaw), go.Transform);
            var rotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
            exit.Transform.LocalRotation = rotation;
            exit.Transform.LocalPosition = Vector3.Transform(Vector3.UnitZ, rotation) * d.exitDistance;
            exit.AddComponent<RoadAnchor>();
        }
        return go.AddComponent<Intersection>();
    }

    private static Road? AddRoad(Transform parent, RoadNetworkDescription.RoadDescription d, Dictionary<string, Intersection> byName, string network)
    {
        var from = FindExit(byName, d.from, d.fromExit);
        var to = FindExit(byName, d.to, d.toExit);
        string name = $"Road {d.from}:{ExitName(d.fromExit)} to {d.to}:{ExitName(d.toExit)}";
        if (from is null || to is null || from == to)
        {
            Log.Error($"Road network '{network}': {name} names a missing or repeated junction exit; it is left out.");
            return null;
        }
        if (from.road is not null || to.road is not null)
        {
            Log.Error($"Road network '{network}': {name} starts or ends at an exit another road already uses; it is left out.");
            return null;
        }
        var road = new GameObject(name, parent).AddComponent<Road>();
        road.autoSetControlPoints = d.autoSetControlPoints;
        from.SetRoad(road, true);
        to.SetRoad(road, false);
        return road;
    }

    /// <summary>One segment between the two anchors, split at each inner anchor in order.</summary>
    private static void Shape(Road road, RoadNetworkDescription.RoadDescription d)
    {
        road.Clear();
        road.RefreshEndPoints(false);
        for (int i = 0; i < d.via.Count; i++) road.InsertSegment(road.Transform.InverseTransformPoint(ToVector(d.via[i])), i);
    }

    private static RoadAnchor? FindExit(Dictionary<string, Intersection> byName, string junction, float yaw)
    {
        if (!byName.TryGetValue(junction, out var intersection)) return null;
        var child = intersection.Transform.Find(ExitName(yaw));
        return child?.GameObject.GetComponent<RoadAnchor>();
    }

    private static void AddNavigator(Transform parent, RoadSystem system, RoadNetworkDescription.NavigatorDescription d)
    {
        var go = new GameObject("Navigator", parent) { Layer = MAP_LAYER };
        go.Transform.Position = ToVector(d.position);
        var navigator = go.AddComponent<RoadSystemNavigator>();
        navigator.currentRoadSystem = system;
        navigator.Goal = ToVector(d.goal);
        navigator.GraphStepSize = d.graphStepSize;
        navigator.MinDistanceYScale = d.minDistanceYScale;
        navigator.MinDistanceToRoadToConnect = d.minDistanceToRoadToConnect;
        var line = go.AddComponent<LineRenderer>();
        line.Width = 1f;
        line.Color = RoadTileMeshes.ToColor(d.lineColor);
        line.SharedMaterial = new Material(Shader.Unlit, "Navigation line") { Color = RoadTileMeshes.ToColor(d.lineColor) };
        var updater = go.AddComponent<NavigationLineUpdater>();
        updater.navigator = navigator;
        updater.Tolerance = d.tolerance;
        updater.LineWidth = d.lineWidth;
        updater.Validate();
    }

    private static Vector3 ToVector(float[] xyz) => xyz.Length >= 3 ? new Vector3(xyz[0], xyz[1], xyz[2]) : Vector3.Zero;
}
