using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.GameContent;

/// <summary>
/// The ground the player walks on and the harbour to drown in: solid slabs with their tops at y = 0
/// around a basin along the town's south edge, whose floor lies deep enough that a body walking off the
/// quay sinks past the full drown depth, and a water volume at the basin's surface.
/// </summary>
internal static class WaterfrontBuilder
{
    internal const float SLAB_THICKNESS = 1f;
    internal const float BASIN_MIN_Z = -195f;
    internal const float BASIN_MAX_Z = -105f;
    internal const float BASIN_FLOOR_Y = -6f;
    internal const float WATER_SURFACE_Y = -0.8f;
    internal const float BOLLARD_SPACING = 9f;

    private static readonly Color BasinColor = new(0.18f, 0.22f, 0.22f);
    private static readonly Color KerbColor = new(0.86f, 0.70f, 0.16f);
    private static readonly Color BollardColor = new(0.16f, 0.17f, 0.19f);

    /// <summary>Builds the ground of a square town of <paramref name="groundSize"/> metres and its water under <paramref name="town"/>.</summary>
    public static WaterObject Build(GameObject town, float groundSize, Color groundColor, Color waterColor)
    {
        var ground = new GameObject("Ground", town.Transform);
        float e = groundSize * 0.5f;
        var grass = Material.CreateLit(groundColor, "Ground");
        Slab(ground, "Land", grass, new Vector3(-e, 0f, BASIN_MAX_Z), new Vector3(e, 0f, e));
        Slab(ground, "FarShore", grass, new Vector3(-e, 0f, -e), new Vector3(e, 0f, BASIN_MIN_Z));
        Slab(ground, "BasinFloor", Material.CreateLit(BasinColor, "BasinFloor"), new Vector3(-e, BASIN_FLOOR_Y, BASIN_MIN_Z), new Vector3(e, BASIN_FLOOR_Y, BASIN_MAX_Z));

        var kerb = Material.CreateLit(KerbColor, "Kerb");
        Solid(ground, "QuayKerb", kerb, new Vector3(0f, 0.06f, BASIN_MAX_Z + 0.2f), new Vector3(groundSize, 0.12f, 0.4f), collide: false);
        var bollard = Material.CreateLit(BollardColor, "Bollard");
        var bollardMesh = PrimitiveMeshes.Cylinder(0.18f, 0.8f, 16);
        for (float x = -e + BOLLARD_SPACING * 0.5f; x < e; x += BOLLARD_SPACING)
        {
            var post = new GameObject("Bollard", ground.Transform);
            post.Transform.LocalPosition = new Vector3(x, 0.4f, BASIN_MAX_Z + 0.8f);
            post.AddComponent<MeshRenderer>().Set(bollardMesh, bollard);
            post.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.18f;
                c.Height = 0.8f;
            });
        }

        float depth = WATER_SURFACE_Y - BASIN_FLOOR_Y;
        return BuildWater(town, new Vector3(0f, WATER_SURFACE_Y, (BASIN_MIN_Z + BASIN_MAX_Z) * 0.5f),
            new Vector3(groundSize, depth, BASIN_MAX_Z - BASIN_MIN_Z), waterColor);
    }

    /// <summary>A water volume: its object sits at the surface, the trigger fills <paramref name="size"/> below it.</summary>
    public static WaterObject BuildWater(GameObject parent, Vector3 surfaceCentre, Vector3 size, Color color)
    {
        var water = new GameObject("Water", parent.Transform);
        water.Transform.Position = surfaceCentre;
        water.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Center = new Vector3(0f, -size.Y * 0.5f, 0f);
        });
        var surface = new GameObject("Surface", water.Transform);
        surface.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Plane(1f), Material.CreateLit(color, "Water"));
        surface.Transform.LocalScale = new Vector3(size.X, 1f, size.Z);
        return water.AddComponent<WaterObject>();
    }
    /// <summary>A slab of <see cref="SLAB_THICKNESS"/> whose top is at the corners' height, between two corners on the ground plane.</summary>
    private static void Slab(GameObject parent, string name, Material material, Vector3 minCorner, Vector3 maxCorner)
    {
        var size = new Vector3(maxCorner.X - minCorner.X, SLAB_THICKNESS, maxCorner.Z - minCorner.Z);
        var centre = new Vector3((minCorner.X + maxCorner.X) * 0.5f, minCorner.Y - SLAB_THICKNESS * 0.5f, (minCorner.Z + maxCorner.Z) * 0.5f);
        Solid(parent, name, material, centre, size, collide: true);
    }

    private static void Solid(GameObject parent, string name, Material material, Vector3 centre, Vector3 size, bool collide)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = centre;
        go.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(size), material);
        if (collide) go.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
