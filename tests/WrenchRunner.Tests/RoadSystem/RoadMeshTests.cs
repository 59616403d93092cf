/*
 * Checks how a tile mesh is repeated along a road, bent to its curve and cut at its end, and how
 * tiles are turned from one axis convention to another. Most tests make a road in a RoadWorld,
 * attach a generator through the Generator helper, call GenerateRoadMesh and read the result from
 * the road's MeshRenderer. The helper only sets things up, so there is no mesh until generation
 * runs. The clipping and conversion tests call those steps directly.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.RoadNetwork;

namespace WrenchRunner.Tests.RoadSystemTests;

public sealed class RoadMeshTests
{
    /// <summary>
    /// The ENGINE preset must be set because the settings start as BLENDER, which would swap the
    /// test tile's y and z. The renderer and the collider are added first, as generation fills
    /// both.
    /// </summary>
    private static RoadMeshGenerator Generator(Road road, Mesh tile, Vector2? uvOffset = null)
    {
        road.AddComponent<MeshRenderer>();
        road.AddComponent<MeshCollider>();
        var generator = road.AddComponent<RoadMeshGenerator>();
        generator.SourceMesh = tile;
        generator.settings.SourceOrientation.Preset = "ENGINE";
        if (uvOffset is { } offset) generator.settings.uvOffset = offset;
        return generator;
    }

    private static Mesh GeneratedMesh(Road road) => road.GetComponent<MeshRenderer>()!.SharedMesh!;

    /// <summary>
    /// The cut copy keeps its vertices beyond the cut in the list although no triangle uses them,
    /// so extents are measured over referenced vertices only.
    /// </summary>
    private static IEnumerable<Vector3> UsedVertices(Mesh mesh) => mesh.Triangles.Distinct().Select(i => mesh.Vertices[i]);

    [Fact]
    public void TileRepeatsAlongTheRoadAndTheLastCopyIsCutAtTheRoadsEnd()
    {
        using var w = new RoadWorld();
        // The control points lie at thirds of the 5 units. Tiles 2 long then cover 0 to 2 and 2 to
        // 4, and the third copy, from 4 to 6, is cut at 5.
        var road = w.Loose("R", Vector3.Zero, new Vector3(0, 0, 5f / 3f), new Vector3(0, 0, 10f / 3f), new Vector3(0, 0, 5));
        Assert.Equal(6, road.GetEvenlySpacedPoints(1f).Length);
        var generator = Generator(road, MeshTestTiles.Quad(2f, 2f));

        generator.GenerateRoadMesh();

        var mesh = GeneratedMesh(road);
        Assert.True(generator.Valid);
        // Two whole copies of 4 vertices, then the tile again plus one cut vertex per cut edge (3).
        Assert.Equal(4 + 4 + 4 + 3, mesh.VertexCount);
        // A whole copy has 6 indices. In the cut copy one triangle keeps two corners and becomes
        // two triangles, the other keeps one corner and stays one: 3 triangles, 9 indices.
        Assert.Equal(2 * 6 + 3 * 3, mesh.Triangles.Length);
        var used = UsedVertices(mesh).ToList();
        Assert.Equal(0f, used.Min(v => v.Z), 4);
        Assert.Equal(5f, used.Max(v => v.Z), 4);
        var collider = road.GetComponent<MeshCollider>()!;
        Assert.Equal(mesh.Triangles.Length, collider.Indices.Count);
        Assert.Equal(mesh.Bounds.Max.Z, collider.Vertices.Where((_, i) => collider.Indices.Contains(i)).Max(v => v.Z), 4);
    }

    [Fact]
    public void RoadShorterThanOneTileIsCoveredByTheCutCopyAlone()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 1.5f);
        // The tile is 4 long and the road 1.5, so no whole copy fits.
        var generator = Generator(road, MeshTestTiles.Quad(2f, 4f));

        generator.GenerateRoadMesh();

        var used = UsedVertices(GeneratedMesh(road)).ToList();
        Assert.Equal(1.5f, used.Max(v => v.X), 4);
        Assert.Equal(0f, used.Min(v => v.X), 4);
        // Bent along +x, the tile's width runs across the road, along z.
        Assert.Equal(2f, used.Max(v => v.Z) - used.Min(v => v.Z), 4);
    }

    [Fact]
    public void EachCutEdgeMakesOneVertexPerClippingCall()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 3f);
        var generator = Generator(road, MeshTestTiles.Quad(2f, 2f));
        var vertices = new List<Vector3>(MeshTestTiles.Quad(2f, 2f).Vertices);
        // There are eight UV channels, of which only the first is filled; clipping must leave the
        // empty ones empty instead of adding entries for the cut vertices.
        var uvs = Enumerable.Range(0, 8).Select(c => c == 0 ? new List<Vector2>(MeshTestTiles.Quad(2f, 2f).Uv) : new List<Vector2>()).ToArray();
        var indices = new List<int> { 0, 2, 1, 0, 3, 2 };

        // The plane z = 1 crosses both sides and the diagonal. Both triangles share the diagonal,
        // but its cut vertex is made once, so 4 vertices become 7 and not 8.
        generator.ClipMeshZ(vertices, ref indices, uvs, 1f);

        Assert.Equal(7, vertices.Count);
        Assert.Equal(9, indices.Count);
        Assert.Equal(7, uvs[0].Count);
        Assert.All(uvs.Skip(1), c => Assert.Empty(c));
        Assert.All(indices, i => Assert.True(vertices[i].Z <= 1f + 1e-5f));
        // The cut on the shared diagonal lies half-way along it, and so does its UV.
        int diagonal = Enumerable.Range(4, 3).Single(i => MathF.Abs(vertices[i].X) < 1e-5f);
        Assert.Equal(new Vector2(0.5f, 0.5f), uvs[0][diagonal]);
    }

    [Fact]
    public void UvOffsetShiftsWholeCopiesByYAndTheCutCopyByBoth()
    {
        using var w = new RoadWorld();
        var road = w.Loose("R", Vector3.Zero, new Vector3(0, 0, 5f / 3f), new Vector3(0, 0, 10f / 3f), new Vector3(0, 0, 5));
        var generator = Generator(road, MeshTestTiles.Quad(2f, 2f), new Vector2(0.5f, 1f));

        generator.GenerateRoadMesh();

        // Each copy starts with the tile's 4 vertices, so entries 0, 4 and 8 are the same corner
        // in copies 0, 1 and 2. Whole copy 1 moves by 1 × 1 in y and ignores the x offset, while
        // cut copy 2 moves by 2 × (0.5, 1) = (1, 2).
        var uv = GeneratedMesh(road).Uv;
        Assert.Equal(new Vector2(0, 0), uv[0]);
        Assert.Equal(new Vector2(0, 1), uv[4]);
        Assert.Equal(new Vector2(1f, 2f), uv[8]);
    }

    [Fact]
    public void DegenerateInputsNeitherHangNorCrash()
    {
        using var w = new RoadWorld();
        // All z values are 0, so repeating this tile would never advance along the road. The
        // generator has to report it and stay invalid.
        var flatTile = new Mesh("Flat") { Vertices = new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) } };
        flatTile.Triangles = new[] { 0, 1, 2 };
        var road = w.StraightX("R", Vector3.Zero, 10f);
        var generator = Generator(road, flatTile);

        generator.GenerateRoadMesh();
        Assert.False(generator.Valid);
        Assert.Equal(1, w.CountLog("its tile has no length along z"));

        // Four equal points make a road of length 0. That counts as a valid result with an empty
        // mesh, not as an error.
        var p = new Vector3(3, 0, 3);
        var point = w.Loose("Point", p, p, p, p);
        var pointGenerator = Generator(point, MeshTestTiles.Quad(2f, 2f));
        pointGenerator.GenerateRoadMesh();
        Assert.True(pointGenerator.Valid);
        Assert.Equal(0, GeneratedMesh(point).VertexCount);
    }

    [Fact]
    public void AutomaticGenerationFollowsCurveChanges()
    {
        using var w = new RoadWorld();
        var road = w.StraightX("R", Vector3.Zero, 6f);
        var generator = Generator(road, MeshTestTiles.Quad(2f, 2f));

        // Switching this on generates at once, with no call to GenerateRoadMesh, and each later
        // move in this test is followed by a new mesh.
        generator.AutoGenerate = true;
        Assert.True(generator.Valid);
        road.MovePoint(3, new Vector3(9, 0, 0));
        Assert.True(generator.Valid);
        Assert.Equal(9f, GeneratedMesh(road).Bounds.Max.X, 3);

        // From here an edit only marks the mesh as out of date.
        generator.AutoGenerate = false;
        road.MovePoint(3, new Vector3(12, 0, 0));
        Assert.False(generator.Valid);
    }

    [Fact]
    public void BlenderTilesTurnIntoEngineAxesWithReversedWinding()
    {
        var mesh = new Mesh("T") { Vertices = new[] { new Vector3(1, 2, 3), new Vector3(0, 0, 0), new Vector3(1, 0, 0) } };
        mesh.Triangles = new[] { 0, 1, 2 };
        var blender = MeshConversion.MeshOrientation.Presets["BLENDER"];
        var engine = MeshConversion.MeshOrientation.Presets["ENGINE"];

        // The copy takes the transform that should change nothing, which leaves the original to
        // compare with and to convert afterwards.
        var same = MeshConversion.CopyMesh(mesh);
        MeshConversion.TransformMesh(same, engine, engine);
        Assert.Equal(mesh.Vertices, same.Vertices);
        Assert.Equal(mesh.Triangles, same.Triangles);

        // With no target given, the result is in engine axes. Swapping y and z turns (1, 2, 3)
        // into (1, 3, 2) and mirrors the shape, so the winding is reversed to keep the faces
        // pointing outwards. Normals, never assigned here, are filled in too.
        MeshConversion.TransformMesh(mesh, blender);
        Assert.Equal(new Vector3(1, 3, 2), mesh.Vertices[0]);
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
    }

    [Fact]
    public void PresetNamesReadBackAndUnknownNamesChangeNothing()
    {
        // This combination matches no preset, so it reads back as CUSTOM, and the unknown name
        // after it leaves the handedness as it was.
        var o = new MeshConversion.MeshOrientation(MeshConversion.MeshOrientation.AxisDirection.Z_POSITIVE, MeshConversion.MeshOrientation.AxisDirection.Y_POSITIVE, true);
        Assert.Equal("CUSTOM", o.Preset);
        o.Preset = "SOMETHING";
        Assert.True(o.isRightHanded);
        o.Preset = "ENGINE";
        Assert.False(o.isRightHanded);
        Assert.Equal("ENGINE", o.Preset);
        Assert.Equal("BLENDER", new RoadMeshGenerator.RoadMeshSettings().SourceOrientation.Preset);
        // A value outside the enum gives the zero vector instead of an exception.
        Assert.Equal(Vector3.Zero, MeshConversion.ToVector((MeshConversion.MeshOrientation.AxisDirection)9));
    }
}
