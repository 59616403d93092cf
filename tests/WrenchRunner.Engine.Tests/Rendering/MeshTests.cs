/*
 * Checks the engine's mesh code without drawing anything: the geometry of built-in primitives, the
 * rules of the Mesh arrays and sub-meshes, MeshBuilder, MeshChunks and the per-renderer mesh copy.
 * The winding tests share one idea: the unnormalised face normal of a triangle follows its index
 * order, so its dot product with a known outward direction is positive when the triangle faces
 * out. Make turns a case name into a mesh of fixed size, and the bounds cases depend on those
 * sizes. The tests keep no shared state.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> ClosedPrimitives => new() { "box", "wedge", "cylinder", "sphere", "capsule" };

    /// <summary>
    /// The bounds cases repeat these sizes as literals, so change both together. The 2 given to the
    /// capsule is its whole height with the caps, since its bounds are expected to be 2 high and
    /// not 3.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => PrimitiveMeshes.Box(new Vector3(2, 1, 3)),
        "wedge" => PrimitiveMeshes.Wedge(new Vector3(1, 1, 2)),
        "cylinder" => PrimitiveMeshes.Cylinder(0.5f, 2f, 12),
        "sphere" => PrimitiveMeshes.Sphere(0.5f, 12, 8),
        "capsule" => PrimitiveMeshes.Capsule(0.5f, 2f, 12, 8),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedPrimitives))]
    public void Closed_primitives_wind_every_triangle_outward_and_normals_agree(string name)
    {
        var mesh = Make(name);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        // This counts indices, not triangles: 12 indices are four triangles, the fewest that can
        // close a solid.
        Assert.True(t.Length >= 12);
        Assert.Equal(v.Length, n.Length);
        // The mean of the vertices lies inside each of these convex solids (the wedge's slope passes through its box centre).
        var centre = v.Aggregate(Vector3.Zero, (a, b) => a + b) / v.Length;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormalUnnormalised(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            Assert.True(face.Length() > 1e-7f, $"{name}: degenerate triangle {i / 3}");
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // For the box of width 2, a triangle on the right side has its centroid at x = 1 and
            // the centre at 0, so a normal along +X gives a positive product. Swapping two indices
            // turns the normal to -X and the product negative.
            Assert.True(Vector3.Dot(face, centroid - centre) > 0f, $"{name}: triangle {i / 3} faces inward");
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, n[t[i + k]].Length(), 3);
                // Smooth normals on round shapes lean away from the flat face, so equality would
                // be too strict. A limit of 0.2 allows about 78 degrees between them.
                Assert.True(Vector3.Dot(Vector3.Normalize(face), n[t[i + k]]) > 0.2f, $"{name}: normal disagrees with triangle {i / 3}");
            }
        }
    }

    /// <summary>
    /// Round shapes reach their full width only if vertices lie on the axes. Twelve segments step
    /// by 30 degrees, so a ring that starts on one axis also meets the other at 90.
    /// </summary>
    [Theory]
    [InlineData("box", 2f, 1f, 3f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    public void Primitive_bounds_match_their_size(string name, float x, float y, float z)
    {
        var size = Make(name).Bounds.Size;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
        Assert.Equal(Vector3.Zero, Make(name).Bounds.Center);
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_minus_z()
    {
        static Vector3 FirstFace(Mesh m)
        {
            var v = m.Vertices;
            var t = m.Triangles;
            return Vector3.Normalize(Mesh.FaceNormalUnnormalised(v[t[0]], v[t[1]], v[t[2]]));
        }
        Assert.Equal(1f, FirstFace(PrimitiveMeshes.Plane(4f, 3)).Y, 4);
        Assert.Equal(-1f, FirstFace(PrimitiveMeshes.Quad()).Z, 4);
        // Three subdivisions per side give four vertices per side, so 4 * 4 = 16.
        Assert.Equal(16, PrimitiveMeshes.Plane(4f, 3).VertexCount);
    }

    [Fact]
    public void Recalculated_normals_of_a_flat_box_are_its_face_normals()
    {
        var box = PrimitiveMeshes.Box(1f);
        var expected = box.Normals;
        // Emptying the normals first means that the old values cannot pass for recalculated ones.
        // This works because the expected array was read beforehand.
        box.Normals = Array.Empty<Vector3>();
        box.RecalculateNormals();
        var actual = box.Normals;
        // Corners shared between sides would average to a diagonal such as (0.58, 0.58, 0.58),
        // about 0.9 away from a face normal, so this also shows that the sides have their own
        // vertices.
        for (int i = 0; i < expected.Length; i++) Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-5f);
    }

    [Fact]
    public void Tangents_are_perpendicular_to_normals()
    {
        var sphere = PrimitiveMeshes.Sphere();
        sphere.RecalculateTangents();
        var n = sphere.Normals;
        var t = sphere.Tangents;
        for (int i = 0; i < n.Length; i++)
        {
            var tangent = new Vector3(t[i].X, t[i].Y, t[i].Z);
            Assert.Equal(0f, Vector3.Dot(n[i], tangent), 3);
            // W holds a sign and not a length, which is why it is compared exactly.
            Assert.True(t[i].W is 1f or -1f);
        }
    }

    [Fact]
    public void Sub_meshes_hold_their_own_indices_and_bad_indices_are_refused()
    {
        // Four vertices make 0 to 3 the valid indices, which is why 4 is refused below.
        var mesh = new Mesh { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One } };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 2, 1 }, 0);
        mesh.SetIndices(new[] { 0, 3 }, MeshTopology.Lines, 1);
        Assert.Equal(new[] { 0, 2, 1 }, mesh.GetTriangles(0));
        // Sub-mesh 1 holds lines, so asking it for triangles gives an empty array, and its indices
        // are also left out of Triangles.
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal(MeshTopology.Lines, mesh.GetTopology(1));
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
        var outside = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 4 }, 0));
        Assert.Contains("Index 4", outside.Message);
        // Two indices are refused because a triangle list needs a multiple of three.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetIndices(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetUVs(8, new[] { Vector2.Zero }));
    }

    [Fact]
    public void Arrays_are_copies_so_changes_need_an_assignment_and_bump_the_version()
    {
        var mesh = PrimitiveMeshes.Box(1f);
        var vertices = mesh.Vertices;
        vertices[0] = new Vector3(10, 10, 10);
        Assert.NotEqual(vertices[0], mesh.Vertices[0]);
        int version = mesh.Version;
        mesh.Vertices = vertices;
        Assert.True(mesh.Version > version);
        // Assigning the vertices also brings the bounds up to date, with no separate call.
        Assert.Equal(10f, mesh.Bounds.Max.X, 3);
    }

    [Fact]
    public void Builder_append_keeps_parts_facing_out_even_under_a_mirroring_transform()
    {
        var b = new MeshBuilder();
        // A scale of -1 on one axis reverses the winding, so Append has to swap the index order to
        // keep the sides facing out. The mirror applies before the translation, which puts the
        // centre at x = 3; the other order would put it at -3.
        b.Append(PrimitiveMeshes.Box(1f), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        b.UseSubMesh(1).Append(PrimitiveMeshes.Box(1f), Vector3.Zero, Quaternion.Identity, Vector3.One);
        var mesh = b.ToMesh("parts");
        Assert.Equal(2, mesh.SubMeshCount);
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);
        var centre = new Vector3(3, 0, 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormalUnnormalised(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - centre) > 0f);
        }
    }

    /// <summary>
    /// A plane with 300 subdivisions has 301 * 301 = 90601 vertices, and one with 20 has 441, which
    /// needs at least five chunks of 100.
    /// </summary>
    [Theory]
    [InlineData(300, MeshChunks.MaxVertices)]
    [InlineData(20, 100)]
    public void Splitting_keeps_every_triangle_in_order_within_the_vertex_limit(int subdivisions, int limit)
    {
        var mesh = PrimitiveMeshes.Plane(10f, subdivisions);
        var chunks = MeshChunks.Split(mesh, 0, limit);
        Assert.True(chunks.Count >= 2);
        var original = mesh.Triangles;
        var vertices = mesh.Vertices;
        int k = 0;
        foreach (var chunk in chunks)
        {
            Assert.True(chunk.SourceVertices.Length <= limit);
            Assert.Equal(chunk.SourceVertices.Length, chunk.SourceVertices.Distinct().Count());
            foreach (var local in chunk.Indices)
            {
                // A chunk index points into SourceVertices, which in turn points into the source
                // mesh. Because k runs on across chunks, a lost, repeated or reordered corner
                // shifts the comparison.
                Assert.Equal(vertices[original[k++]], vertices[chunk.SourceVertices[local]]);
            }
        }
        Assert.Equal(original.Length, k);
    }

    [Fact]
    public void Mesh_renderer_copies_the_mesh_on_first_instance_read()
    {
        using var t = new TestWorld();
        var shared = PrimitiveMeshes.Box(1f);
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.SharedMesh = shared;
        var own = r.Mesh!;
        Assert.NotSame(shared, own);
        // Collapsing the copy to zero vectors would also flatten the shared bounds if the two
        // meshes used the same data. The vertex count stays the same so that the indices remain
        // valid.
        own.Vertices = new Vector3[shared.VertexCount];
        Assert.NotEqual(0, shared.Bounds.Size.X);
        Assert.Same(own, r.Mesh);
    }
}
