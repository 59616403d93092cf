/*
 * Places every lamp and window by calculation from the tables below. Build first makes the shared
 * materials and the NightLights component, then walks LampPlaces to assemble a pole, arm, head and
 * point light for each place, and last lays rows of panes over the listed building faces.
 * LampPlaces steps along each road and asks Fits to drop places near a crossing or inside a
 * kept-off rectangle. The component receives the head and window materials plus the list of point
 * lights, so lamps and panes need no switching code of their own here.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The town's night lights: street lamps along the road grid (one side of each road, a lamp every
/// <see cref="LAMP_SPACING"/> m, none in a junction, on a building, a car park or the quay) and lit
/// windows on the fronts of the town's buildings, all switched by one <see cref="NightLights"/>.
/// </summary>
internal static class NightLightsBuilder
{
    internal const float LAMP_SPACING = 30f;
    internal const float LAMP_HEIGHT = 5.6f;
    /// <summary>
    /// A lamp stands KerbOffset from the road's centre line, so 1.6 m beyond the 4 m half width.
    /// </summary>
    private const float RoadHalfWidth = 4f;
    private const float KerbOffset = 5.6f;
    /// <summary>
    /// Used twice: it shortens each road's run at both ends, and with RoadHalfWidth added it gives
    /// the 14 m that Fits keeps free around a crossing road's centre line.
    /// </summary>
    private const float JunctionClearance = 10f;

    /// <summary>
    /// LampPlaces compares with -20 exactly to pick that road's side, so a change to this entry
    /// must be made there too.
    /// </summary>
    private static readonly float[] EastWestRoadsZ = [95f, -20f, -90f];
    private static readonly float[] NorthSouthRoadsX = [-110f, -25f, 105f];
    /// <summary>
    /// These bounds repeat the outermost road coordinates above; moving an outer road means
    /// changing both, or the lamp runs no longer match the grid.
    /// </summary>
    private const float GridMin = -110f;
    private const float GridMaxX = 105f;
    private const float GridMinZ = -90f;
    private const float GridMaxZ = 95f;

    /// <summary>Ground rectangles (x0, z0, x1, z1) a lamp must keep off: buildings, car parks, parking lanes, forecourts.</summary>
    private static readonly (float X0, float Z0, float X1, float Z1)[] KeepOff =
    [
        (-11f, -2f, 27f, 31f),
        (-8f, -16.5f, 50f, -12f),
        (9f, -28f, 47f, -23f),
        (-71f, 10f, -49f, 39f),
        (46f, -66f, 74f, -37f),
        (-92f, -75f, -58f, -45f),
        (-85f, -87f, -65f, -74f),
        (37f, 43f, 53f, 57f),
    ];

    /// <summary>Lit windows: centre of the face's window band, the face's outward normal, the band's width, the rows' heights.</summary>
    private static readonly (Vector3 Face, Vector3 Normal, float Width, float[] Rows)[] WindowFaces =
    [
        (new Vector3(8f, 0f, 7f), -Vector3.UnitZ, 30f, [7.6f]),
        (new Vector3(-60f, 0f, 23f), -Vector3.UnitZ, 15f, [5.6f]),
        (new Vector3(60f, 0f, -46f), Vector3.UnitZ, 21f, [4.2f, 8.4f]),
        (new Vector3(45f, 0f, 45f), -Vector3.UnitZ, 9f, [4.2f]),
        (new Vector3(45f, 0f, 55f), Vector3.UnitZ, 9f, [4.2f]),
        (new Vector3(-60f, 0f, 37f), Vector3.UnitZ, 15f, [5.6f]),
    ];

    public static NightLights Build(Transform town)
    {
        var root = new GameObject("NightLights", town);
        var lampHead = Material.CreateLit(new Color(0.95f, 0.9f, 0.75f), "StreetLampHead");
        var pole = Material.CreateLit(new Color(0.22f, 0.24f, 0.26f), "StreetLampPole");
        pole.SetFloat("_Glossiness", 0.5f);
        var window = Material.CreateLit(new Color(0.2f, 0.2f, 0.18f), "LitWindow");
        window.SetFloat("_Glossiness", 0.85f);
        // One head material and one window material serve all heads and panes, so a change to
        // either shows on all of them at once.
        var lights = root.AddComponent<NightLights>(n =>
        {
            n._lampHeadMaterial = lampHead;
            n._windowMaterial = window;
        });
        var poleMesh = PrimitiveMeshes.Cylinder(0.09f, LAMP_HEIGHT, 10);
        var armMesh = PrimitiveMeshes.Box(new Vector3(0.12f, 0.1f, 1.5f));
        var headMesh = PrimitiveMeshes.Box(new Vector3(0.42f, 0.14f, 0.7f));
        foreach (var (position, toRoad) in LampPlaces())
        {
            var lamp = new GameObject("StreetLamp", root.Transform);
            lamp.Transform.LocalPosition = position;
            // Turns the lamp's local +Z towards the road, which is why arm, head and light are
            // offset along +Z. For a direction of (-1, 0, 0) the angle is -90 degrees.
            lamp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toRoad.X, toRoad.Z));
            Part(lamp, "Pole", poleMesh, pole, new Vector3(0f, LAMP_HEIGHT / 2f, 0f));
            Part(lamp, "Arm", armMesh, pole, new Vector3(0f, LAMP_HEIGHT - 0.05f, 0.7f));
            Part(lamp, "Head", headMesh, lampHead, new Vector3(0f, LAMP_HEIGHT - 0.16f, 1.25f));
            var glow = new GameObject("Light", lamp.Transform);
            // The light hangs at 5.0 m, below the head's underside at about 5.37 m.
            glow.Transform.LocalPosition = new Vector3(0f, LAMP_HEIGHT - 0.6f, 1.3f);
            lights._lampLights.Add(glow.AddComponent<PointLight>(l =>
            {
                l.Color = new Color(1f, 0.8f, 0.5f);
                l.Intensity = 1.5f;
                l.Range = 15f;
            }));
        }
        var paneMesh = PrimitiveMeshes.Box(new Vector3(1.5f, 1.1f, 0.06f));
        foreach (var (face, normal, width, rows) in WindowFaces)
        {
            // A horizontal direction along the face, perpendicular to its normal; the panes are
            // spread on it.
            var along = Vector3.Cross(Vector3.UnitY, normal);
            // One pane per full 3 m of width, and at least one on a narrow face: 21 m gives 7.
            int count = Math.Max(1, (int)(width / 3f));
            foreach (float y in rows)
            {
                for (int i = 0; i < count; i++)
                {
                    // Centres the row on the face. With width 9 and 3 panes the offsets are -3, 0
                    // and 3.
                    float offset = (i - (count - 1) / 2f) * (width / count);
                    // The pane is 0.06 m thick, so moving its centre 0.04 m outwards leaves its
                    // back 0.01 m clear of the wall and avoids coplanar surfaces.
                    var pane = Part(root, "LitWindow", paneMesh, window, face + along * offset + normal * 0.04f + new Vector3(0f, y, 0f));
                    pane.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(normal.X, normal.Z));
                }
            }
        }
        return lights;
    }

    /// <summary>Where the lamps stand (feet on the ground) and which way their arms reach over the road.</summary>
    internal static IEnumerable<(Vector3 Position, Vector3 ToRoad)> LampPlaces()
    {
        foreach (float z in EastWestRoadsZ)
        {
            // The main road's north side is its parking lane; its lamps stand on the south side.
            float side = z == -20f ? -1f : 1f;
            // The run is x = -100, -70, -40 and so on up to 80. Fits then drops -100, which is
            // only 10 m from the road at -110.
            for (float x = GridMin + JunctionClearance; x <= GridMaxX - JunctionClearance; x += LAMP_SPACING)
            {
                var p = new Vector3(x, 0f, z + side * KerbOffset);
                if (Fits(p, crossing: NorthSouthRoadsX, along: x)) yield return (p, new Vector3(0f, 0f, -side));
            }
        }
        foreach (float x in NorthSouthRoadsX)
        {
            // Starts half a spacing further in than the clearance, giving z = -65, -35, -5, 25, 55
            // and 85; 85 is dropped for being 10 m from the road at 95.
            for (float z = GridMinZ + JunctionClearance + LAMP_SPACING / 2f; z <= GridMaxZ - JunctionClearance; z += LAMP_SPACING)
            {
                var p = new Vector3(x + KerbOffset, 0f, z);
                if (Fits(p, crossing: EastWestRoadsZ, along: z)) yield return (p, -Vector3.UnitX);
            }
        }
    }

    /// <summary>
    /// The parameter along is the lamp's coordinate on its own road, and crossing holds the centre
    /// lines of the perpendicular roads on that same axis.
    /// </summary>
    private static bool Fits(Vector3 p, float[] crossing, float along)
    {
        foreach (float c in crossing)
        {
            // A lamp exactly 14 m away would pass. At x = -40 the road at -25 is 15 m off, so that
            // place stays.
            if (MathF.Abs(along - c) < JunctionClearance + RoadHalfWidth) return false;
        }
        foreach (var (x0, z0, x1, z1) in KeepOff)
        {
            // Edges count as inside. On the -20 road the lamp at x = 20 falls at z = -25.6, within
            // the rectangle from (9, -28) to (47, -23), and is left out.
            if (p.X >= x0 && p.X <= x1 && p.Z >= z0 && p.Z <= z1) return false;
        }
        return true;
    }

    /// <summary>
    /// The position is relative to the parent; the new object is returned so that the caller can
    /// still turn it, as the panes need.
    /// </summary>
    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Set(mesh, material);
            r.ReceivesOutline = false;
        });
        return part;
    }
}
