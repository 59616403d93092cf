using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// The town's parking lanes beyond the main road's first bays: asphalt strips along the road edges with
/// painted bays, one theft spawn point per bay. docs/town.md lists where each lane lies.
/// </summary>
internal static class TownParkingBuilder
{
    private const float LaneDepth = 3.1f;
    private const float BayLength = MainRoadBuilder.BAY_LENGTH;

    /// <summary>One lane: the first bay's centre on the ground, the direction the bays run along, how many.</summary>
    private sealed record Lane(string Name, Vector3 FirstBay, Vector3 Along, Vector3 Outward, int Bays);

    /// <summary>Each road is 8 m wide; a lane's bays are 1.75 m off the road edge, vehicles parked nose along the lane.</summary>
    private static readonly Lane[] Lanes =
    [
        // South side of the main road (z = -20), east of the roadside traffic parking.
        new("MainSouth", new Vector3(50f, 0f, -25.75f), Vector3.UnitX, -Vector3.UnitZ, 7),
        // South side of the north road (z = 95).
        new("NorthRoad", new Vector3(-8f, 0f, 89.25f), Vector3.UnitX, -Vector3.UnitZ, 8),
        // East side of the centre road (x = -25), between the main road and the north road.
        new("CentreEast", new Vector3(-19.25f, 0f, 25f), Vector3.UnitZ, Vector3.UnitX, 6),
    ];

    public static List<VehicleSpawnpoint> Build(Transform town)
    {
        var asphalt = Material.CreateLit(new Color(0.19f, 0.19f, 0.2f), "ParkingAsphalt");
        var paint = Material.CreateLit(new Color(0.92f, 0.92f, 0.88f), "RoadPaint");
        var parking = new GameObject("ParkingLanes", town);
        var points = new List<VehicleSpawnpoint>();
        foreach (var lane in Lanes)
        {
            var root = new GameObject("Parking_" + lane.Name, parking.Transform);
            float length = lane.Bays * BayLength;
            var centre = lane.FirstBay + lane.Along * (length - BayLength) / 2f;
            bool alongX = MathF.Abs(lane.Along.X) > 0.5f;
            var size = alongX ? new Vector3(length, MainRoadBuilder.STREET_TOP_Y, LaneDepth) : new Vector3(LaneDepth, MainRoadBuilder.STREET_TOP_Y, length);
            Slab(root.Transform, "ParkingLane", centre + Vector3.UnitY * MainRoadBuilder.STREET_TOP_Y / 2f, size, asphalt, collide: true);
            float lineY = MainRoadBuilder.STREET_TOP_Y + 0.005f;
            var outerLine = centre + lane.Outward * (LaneDepth / 2f - 0.1f) + Vector3.UnitY * lineY;
            Slab(root.Transform, "BayLine", outerLine, alongX ? new Vector3(length, 0.01f, 0.12f) : new Vector3(0.12f, 0.01f, length), paint, collide: false);
            float yaw = MathF.Atan2(lane.Along.X, lane.Along.Z) * MathUtil.Rad2Deg;
            for (int i = 0; i <= lane.Bays; i++)
            {
                var divider = lane.FirstBay + lane.Along * (i - 0.5f) * BayLength + Vector3.UnitY * lineY;
                Slab(root.Transform, "BayDivider", divider, alongX ? new Vector3(0.12f, 0.01f, LaneDepth - 0.3f) : new Vector3(LaneDepth - 0.3f, 0.01f, 0.12f), paint, collide: false);
                if (i == lane.Bays) break;
                var ground = lane.FirstBay + lane.Along * i * BayLength;
                points.Add(MainRoadBuilder.Spawnpoint(root.Transform, $"Spawnpoint_{lane.Name}_{i + 1}", ground, yaw));
            }
        }
        return points;
    }

    private static void Slab(Transform parent, string name, Vector3 position, Vector3 size, Material material, bool collide)
    {
        var slab = new GameObject(name, parent);
        slab.Transform.Position = position;
        slab.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(size), material);
        if (collide) slab.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
