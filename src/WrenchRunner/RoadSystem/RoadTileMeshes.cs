using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>
/// The procedural meshes of the town's roads, in the engine's axes: the road tile (x across, y up, z
/// along, from z = 0 to its length) with sub-meshes asphalt, centre line and edge lines, and the flat
/// square of a junction. Game thread.
/// </summary>
public static class RoadTileMeshes
{
    public const int ASPHALT_SUBMESH = 0;
    public const int CENTRE_LINE_SUBMESH = 1;
    public const int EDGE_LINE_SUBMESH = 2;

    public static float RoadWidth(RoadNetworkDescription.RoadTileDescription tile) => tile.lanes * tile.laneWidth + 2f * tile.shoulderWidth;

    public static Mesh CreateTile(RoadNetworkDescription.RoadTileDescription tile)
    {
        float half = RoadWidth(tile) * 0.5f;
        float top = tile.surfaceHeight;
        float bottom = top - tile.depth;
        float length = tile.length;
        var b = new MeshBuilder();

        b.UseSubMesh(ASPHALT_SUBMESH);
        b.AddQuad(new Vector3(-half, top, 0f), new Vector3(half, top, 0f), new Vector3(half, top, length), new Vector3(-half, top, length), Vector3.UnitY);
        b.AddQuad(new Vector3(half, top, 0f), new Vector3(half, bottom, 0f), new Vector3(half, bottom, length), new Vector3(half, top, length), Vector3.UnitX);
        b.AddQuad(new Vector3(-half, top, 0f), new Vector3(-half, top, length), new Vector3(-half, bottom, length), new Vector3(-half, bottom, 0f), -Vector3.UnitX);

        float markTop = top + tile.markingHeight;
        float mw = tile.markingWidth * 0.5f;
        b.UseSubMesh(CENTRE_LINE_SUBMESH);
        float dash = Math.Clamp(tile.dashLength, 0f, length);
        if (tile.lanes > 1 && dash > 0f) FlatStrip(b, 0f, mw, markTop, 0f, dash);

        b.UseSubMesh(EDGE_LINE_SUBMESH);
        float edge = half - tile.edgeLineInset;
        FlatStrip(b, -edge, mw, markTop, 0f, length);
        FlatStrip(b, edge, mw, markTop, 0f, length);
        return b.ToMesh("Road tile");
    }

    /// <summary>A square of asphalt centred on the junction, large enough to hold every exit's road end.</summary>
    public static Mesh CreateJunction(RoadNetworkDescription.RoadTileDescription tile, float exitDistance)
    {
        float half = MathF.Max(exitDistance, RoadWidth(tile) * 0.5f);
        // A hair above the road tops, so a road end under the square does not flicker.
        float top = tile.surfaceHeight + tile.markingHeight * 0.25f;
        float bottom = tile.surfaceHeight - tile.depth;
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-half, top, -half), new Vector3(half, top, -half), new Vector3(half, top, half), new Vector3(-half, top, half), Vector3.UnitY);
        var corners = new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(half, 0, half), new Vector3(-half, 0, half) };
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % 4];
            var outward = Vector3.Normalize((a + c) * 0.5f);
            b.AddQuad(a with { Y = top }, c with { Y = top }, c with { Y = bottom }, a with { Y = bottom }, outward);
        }
        return b.ToMesh("Junction");
    }

    public static Color ToColor(float[] rgb) => rgb.Length >= 3 ? new Color(rgb[0], rgb[1], rgb[2]) : Color.Gray;

    private static void FlatStrip(MeshBuilder b, float centreX, float halfWidth, float y, float z0, float z1) =>
        b.AddQuad(new Vector3(centreX - halfWidth, y, z0), new Vector3(centreX + halfWidth, y, z0), new Vector3(centreX + halfWidth, y, z1), new Vector3(centreX - halfWidth, y, z1), Vector3.UnitY);
}
