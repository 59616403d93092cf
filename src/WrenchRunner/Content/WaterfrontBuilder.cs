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

        BuildHarbour(ground);

        float depth = WATER_SURFACE_Y - BASIN_FLOOR_Y;
        return BuildWater(town, new Vector3(0f, WATER_SURFACE_Y, (BASIN_MIN_Z + BASIN_MAX_Z) * 0.5f),
            new Vector3(groundSize, depth, BASIN_MAX_Z - BASIN_MIN_Z), waterColor);
    }

    /// <summary>Where the wooden pier leaves the quay (its middle), and how far it reaches into the basin.</summary>
    internal const float PIER_X = 30f;
    internal const float PIER_LENGTH = 22f;
    internal const float PIER_WIDTH = 3f;

    /// <summary>
    /// What makes the quay a harbour: a concrete apron along its middle stretch with stacked shipping
    /// containers at its west end, a wooden pier on piles with two boats moored along it, and a crane.
    /// The apron, pier, containers and boats' hulls are solid; the quay at x = 0 stays clear to the water.
    /// </summary>
    private static void BuildHarbour(GameObject ground)
    {
        var harbour = new GameObject("Harbour", ground.Transform);
        var concrete = Material.CreateLit(new Color(0.5f, 0.5f, 0.48f), "QuayApron");
        Solid(harbour, "Apron", concrete, new Vector3(0f, 0.01f, BASIN_MAX_Z + 4.5f), new Vector3(120f, 0.02f, 8f), collide: false);

        // Containers two high at the apron's west end, in the colours of shipping lines.
        var colours = new[] { new Color(0.7f, 0.2f, 0.14f), new Color(0.14f, 0.33f, 0.55f), new Color(0.2f, 0.45f, 0.3f), new Color(0.8f, 0.55f, 0.15f), new Color(0.45f, 0.47f, 0.5f) };
        var steel = colours.Select(c => Material.CreateLit(c, "Container")).ToArray();
        var ribs = colours.Select(c => Material.CreateLit(c * 0.8f, "ContainerRib")).ToArray();
        var size = new Vector3(6.1f, 2.6f, 2.45f);
        int n = 0;
        for (int column = 0; column < 4; column++)
        {
            for (int level = 0; level < (column == 2 ? 1 : 2); level++)
            {
                var at = new Vector3(-52f + column * 6.4f, 0.02f + size.Y * (level + 0.5f), BASIN_MAX_Z + 5.5f + (level == 1 ? 0.15f : 0f));
                int paint = n++ % colours.Length;
                Solid(harbour, "Container", steel[paint], at, size, collide: true);
                // Ribs along the sides read as corrugated steel.
                for (int rib = 0; rib < 9; rib++)
                {
                    Solid(harbour, "ContainerRib", ribs[paint],
                        at + new Vector3(-size.X / 2f + 0.35f + rib * 0.675f, 0f, -size.Z / 2f - 0.02f), new Vector3(0.12f, size.Y - 0.2f, 0.04f), collide: false);
                }
            }
        }

        // The pier: a deck of planks flush with the quay on two rows of piles down to the basin floor.
        var wood = Material.CreateLit(new Color(0.45f, 0.33f, 0.22f), "PierDeck");
        var pile = Material.CreateLit(new Color(0.25f, 0.19f, 0.13f), "PierPile");
        var deckCentre = new Vector3(PIER_X, -0.1f, BASIN_MAX_Z - PIER_LENGTH / 2f);
        Solid(harbour, "PierDeck", wood, deckCentre, new Vector3(PIER_WIDTH, 0.2f, PIER_LENGTH), collide: true);
        for (int i = 0; i < 6; i++)
        {
            float z = BASIN_MAX_Z - 1.5f - i * (PIER_LENGTH - 2f) / 5f;
            foreach (float side in new[] { -1f, 1f })
            {
                var post = new GameObject("PierPile", harbour.Transform);
                post.Transform.LocalPosition = new Vector3(PIER_X + side * (PIER_WIDTH / 2f - 0.15f), (BASIN_FLOOR_Y + 0.4f) / 2f, z);
                post.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Cylinder(0.16f, 0.4f - BASIN_FLOOR_Y, 10), pile);
            }
        }
        Boat(harbour, new Vector3(PIER_X - PIER_WIDTH / 2f - 1.6f, 0f, BASIN_MAX_Z - 8f), new Color(0.92f, 0.92f, 0.9f), new Color(0.15f, 0.3f, 0.55f));
        Boat(harbour, new Vector3(PIER_X + PIER_WIDTH / 2f + 1.7f, 0f, BASIN_MAX_Z - 15f), new Color(0.75f, 0.2f, 0.16f), new Color(0.9f, 0.88f, 0.8f));

        // A quay crane beside the containers: two legs, a tower and its jib over the water.
        var crane = Material.CreateLit(new Color(0.92f, 0.66f, 0.12f), "Crane");
        var craneAt = new Vector3(-30f, 0f, BASIN_MAX_Z + 3f);
        Solid(harbour, "CraneLegWest", crane, craneAt + new Vector3(-1.6f, 3f, 0f), new Vector3(0.5f, 6f, 0.5f), collide: true);
        Solid(harbour, "CraneLegEast", crane, craneAt + new Vector3(1.6f, 3f, 0f), new Vector3(0.5f, 6f, 0.5f), collide: true);
        Solid(harbour, "CranePortal", crane, craneAt + new Vector3(0f, 6.2f, 0f), new Vector3(3.9f, 0.5f, 0.8f), collide: false);
        Solid(harbour, "CraneTower", crane, craneAt + new Vector3(0f, 9f, 0f), new Vector3(0.8f, 5.2f, 0.8f), collide: false);
        Solid(harbour, "CraneCab", Material.CreateLit(new Color(0.3f, 0.32f, 0.35f), "CraneCab"), craneAt + new Vector3(0f, 10.8f, 1.1f), new Vector3(1.6f, 1.4f, 1.4f), collide: false);
        Solid(harbour, "CraneJib", crane, craneAt + new Vector3(0f, 11.8f, -7f), new Vector3(0.6f, 0.5f, 16f), collide: false);
        Solid(harbour, "CraneCable", Material.CreateLit(new Color(0.1f, 0.1f, 0.1f), "CraneCable"), craneAt + new Vector3(0f, 7.6f, -13f), new Vector3(0.05f, 8.4f, 0.05f), collide: false);
    }

    /// <summary>A small boat afloat at the basin's surface, bow to the south: hull, a white cabin, a solid deck.</summary>
    private static void Boat(GameObject parent, Vector3 at, Color hull, Color cabin)
    {
        var boat = new GameObject("Boat", parent.Transform);
        boat.Transform.LocalPosition = new Vector3(at.X, WATER_SURFACE_Y, at.Z);
        var b = new MeshBuilder();
        b.Append(PrimitiveMeshes.Box(new Vector3(2.4f, 1.1f, 5.6f)), Matrix4x4.CreateTranslation(0f, 0.25f, 0f));
        // The bow: a wedge whose tall end meets the hull.
        b.Append(PrimitiveMeshes.Wedge(new Vector3(2.4f, 1.1f, 1.6f)), Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0.25f, -3.6f));
        b.UseSubMesh(1);
        b.Append(PrimitiveMeshes.Box(new Vector3(1.8f, 1.2f, 2f)), Matrix4x4.CreateTranslation(0f, 1.4f, 0.8f));
        boat.AddComponent<MeshRenderer>().Set(b.ToMesh("Boat"), Material.CreateLit(hull, "BoatHull"), Material.CreateLit(cabin, "BoatCabin"));
        boat.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2.4f, 1.1f, 7f);
            c.Center = new Vector3(0f, 0.25f, -0.7f);
        });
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
