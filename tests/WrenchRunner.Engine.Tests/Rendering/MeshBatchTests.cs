/*
 * Tests the merging of many renderers under a MeshBatch into shared meshes, and the draw lists
 * built from them. Nearly every test builds a small hierarchy, calls Collect, which does the
 * batch's bookkeeping and fills the draw list for the camera, and then inspects both. A renderer
 * present at the first collection is merged at once. One that changes later is drawn by itself
 * until it has stayed unchanged for a number of collections, so the number of Collect calls
 * between two checks is part of each test.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Tests.Rendering;

/// <summary>
/// xUnit makes a new instance for each test case, so the world, camera and draw list in these
/// fields start fresh and are disposed after the case.
/// </summary>
public sealed class MeshBatchTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly RenderWorld _render;
    private readonly Camera _camera;
    private readonly DrawList _draws = new();

    public MeshBatchTests()
    {
        _render = RenderWorld.Of(_t.World);
        var eye = new GameObject("Eye");
        // The camera keeps its default rotation and looks along +Z, so objects near the origin are
        // about 12 units ahead and anything below z = -12 is behind it.
        eye.Transform.Position = new Vector3(0f, 2f, -12f);
        _camera = eye.AddComponent<Camera>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Runs the collection once per simulated frame without stepping the world. The same DrawList
    /// is refilled and returned each time, so a result kept in a variable changes with the next
    /// call; read from it what you need before collecting again.
    /// </summary>
    private DrawList Collect(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _render.CollectDraws(_camera, _draws);
        return _draws;
    }

    /// <summary>
    /// The position is local to the parent, and the size is that of the box mesh while the scale
    /// stays 1. The material is used as given, so two boxes passed the same one share it.
    /// </summary>
    private static MeshRenderer Box(Transform parent, string name, Vector3 position, Material material, float size = 1f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.AddComponent<MeshRenderer>().Set(PrimitiveMeshes.Box(size), material);
    }

    private static Material Lit(Color color, float gloss)
    {
        var m = Material.CreateLit(color);
        m.SetFloat(Surface.GlossinessProperty, gloss);
        return m;
    }

    /// <summary>A car-like object: two painted panels, a lamp, two equal panes and one tinted pane under a batch.</summary>
    private (MeshBatch Batch, MeshRenderer[] Parts) Car()
    {
        var root = new GameObject("Car");
        var batch = root.AddComponent<MeshBatch>();
        var red = new Material(Shader.Vehicle);
        red.SetColor(Surface.PartColorProperty, new Color(0.8f, 0.1f, 0.1f));
        var lamp = Lit(Color.White, 0.3f);
        lamp.SetColor(Surface.EmissionProperty, new Color(0.4f, 0.4f, 0.3f));
        var tinted = new Material(Shader.Glass) { Color = new Color(0.2f, 0.2f, 0.2f, 0.6f) };
        var parts = new[]
        {
            Box(root.Transform, "Door", new Vector3(-1f, 0f, 0f), red),
            Box(root.Transform, "Tyre", new Vector3(1f, 0f, 0f), Lit(new Color(0.05f, 0.05f, 0.05f), 0.1f)),
            Box(root.Transform, "Lamp", new Vector3(0f, 1f, 0f), lamp, 0.3f),
            Box(root.Transform, "PaneA", new Vector3(-0.5f, 1.5f, 0f), new Material(Shader.Glass), 0.5f),
            Box(root.Transform, "PaneB", new Vector3(0.5f, 1.5f, 0f), new Material(Shader.Glass), 0.5f),
            Box(root.Transform, "Tinted", new Vector3(0f, 2f, 0f), tinted, 0.5f),
        };
        // The order of the parts matters to the tests: 0 is the door, 1 the tyre and 2 the lamp.
        return (batch, parts);
    }

    private static Vector2[] UvChannel1(Mesh mesh) => mesh.GetUVs(1);

    [Fact]
    public void Intact_renderers_draw_as_one_sub_mesh_per_surface_with_tint_and_gloss_in_the_vertices()
    {
        var (batch, parts) = Car();
        var draws = Collect();

        // Merging has two sides that must agree: the batch's count and each renderer's MergedInto.
        Assert.Equal(parts.Length, batch.MergedCount);
        Assert.All(parts, p => Assert.Same(batch, p.MergedInto));
        // A draw without a renderer belongs to a batch.
        Assert.All(draws.Opaque.Concat(draws.Transparent), d => Assert.Null(d.Renderer));
        // Paint and rubber differ only in tint and gloss: one sub-mesh; the lamp glows: its own.
        Assert.Equal(2, draws.Opaque.Count);
        Assert.All(draws.Opaque, d => Assert.True(d.Surface.VertexTint));
        // The two clear panes are equal and share; the tinted one blends differently and stays apart.
        Assert.Equal(2, draws.Transparent.Count);
        Assert.All(draws.Transparent, d => Assert.False(d.Surface.VertexTint));
        // Draws answers true for a merged renderer as well, although no item names it.
        Assert.All(parts, p => Assert.True(draws.Draws(p)));

        var mesh = Assert.Single(batch.Meshes);
        var colors = mesh.Colors;
        Assert.Contains(Color32.FromColor(new Color(0.8f, 0.1f, 0.1f)), colors);
        Assert.Contains(Color32.FromColor(new Color(0.05f, 0.05f, 0.05f)), colors);
        // The first component of the second UV channel carries the gloss per vertex. The tyre
        // gives 0.1 and the lamp 0.3; the other two values come from materials that set none.
        var gloss = UvChannel1(mesh).Select(u => u.X).Distinct().OrderBy(g => g).ToArray();
        Assert.Equal(new[] { 0f, 0.1f, 0.3f, 0.5f }, gloss);
        // The merged mesh keeps every part where it was.
        Assert.Equal(new Vector3(-1.5f, -0.5f, -0.5f), mesh.Bounds.Min);
        // The highest part is the tinted pane at y = 2 with a size of 0.5, which gives 2.25.
        Assert.Equal(new Vector3(1.5f, 2.25f, 0.5f), mesh.Bounds.Max);
    }

    [Fact]
    public void A_lamp_glowing_in_its_own_colour_joins_the_paints_sub_mesh_with_its_glow_in_the_vertices()
    {
        var root = new GameObject("Car");
        var batch = root.AddComponent<MeshBatch>();
        var amber = new Color(0.9f, 0.5f, 0.1f);
        var lamp = Lit(amber, 0.3f);
        // The glow is the tint times 0.35, so a single number per vertex can describe it. That is
        // what lets the lamp share a sub-mesh with the door.
        lamp.SetColor(Surface.EmissionProperty, amber * 0.35f);
        Box(root.Transform, "Door", new Vector3(-1f, 0f, 0f), Lit(new Color(0.2f, 0.3f, 0.8f), 0.5f));
        Box(root.Transform, "Lamp", new Vector3(1f, 0f, 0f), lamp, 0.3f);

        var draw = Assert.Single(Collect().Opaque);
        Assert.True(draw.Surface.VertexTint);
        // The surface itself must not glow, or the door in the same sub-mesh would light up too.
        Assert.Equal(Color.Black, draw.Surface.Emission);
        var mesh = Assert.Single(batch.Meshes);
        // The second component of the UV channel carries the glow factor: 0 for the door and 0.35
        // for the lamp.
        var glows = UvChannel1(mesh).Select(u => u.Y).Distinct().OrderBy(g => g).ToArray();
        Assert.Equal(2, glows.Length);
        Assert.Equal(0f, glows[0]);
        Assert.Equal(0.35f, glows[1], 4);
    }

    /// <summary>
    /// In the second row 0.315 / 0.9, 0.175 / 0.5 and 0.035 / 0.1 all give 0.35. An expected value
    /// of -1 stands for null, meaning that no single factor fits the three channels.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.5f, 0.1f, 0f, 0f, 0f, 0f)]
    [InlineData(0.9f, 0.5f, 0.1f, 0.315f, 0.175f, 0.035f, 0.35f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.4f, 0.4f, 0.4f, 2f)]
    // Not the tint scaled: a white lamp with a warm glow, and a glow on a black tint.
    [InlineData(1f, 1f, 1f, 0.4f, 0.4f, 0.3f, -1f)]
    [InlineData(0f, 0f, 0f, 0.1f, 0.1f, 0.1f, -1f)]
    public void The_emission_scale_is_the_factor_that_turns_the_tint_into_the_emission(float r, float g, float b, float er, float eg, float eb, float expected)
    {
        var surface = new Surface(new Color(r, g, b), null, new Color(er, eg, eb), 0.3f, false, false, false, RenderMode.Opaque, 0);
        if (expected < 0f) Assert.Null(surface.EmissionScale);
        else Assert.Equal(expected, surface.EmissionScale!.Value, 4);
    }

    /// <summary>
    /// Each row names a change made to the door and tells whether the door is still drawn
    /// afterwards. A new name here needs a matching case in the test's switch, or nothing is
    /// changed and the row fails.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "moved", true },
        { "material property", true },
        { "own materials", true },
        { "shared materials", true },
        { "vertex edit", true },
        { "another mesh", true },
        { "far stand-in", true },
        { "switched off", false },
        { "destroyed", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_renderer_that_changes_leaves_the_merge_at_once_and_joins_again_when_it_stays_unchanged(string change, bool stillDrawn)
    {
        var (batch, parts) = Car();
        var door = parts[0];
        Collect();
        // Taken before the change, to compare the merged mesh with later.
        int vertices = batch.Meshes.Single().VertexCount;
        switch (change)
        {
            case "moved":
                door.Transform.LocalPosition += new Vector3(0f, 0f, 3f);
                break;
            case "material property":
                door.SharedMaterial!.SetColor(Surface.PartColorProperty, Color.Green);
                break;
            case "own materials":
                // Reading the property is the change: it replaces the shared materials with the
                // renderer's own copies.
                _ = door.Materials;
                break;
            case "shared materials":
                door.SharedMaterials = [Lit(Color.Blue, 0.2f)];
                break;
            case "vertex edit":
                var edited = door.Mesh!;
                // The scaled array is assigned back as a whole. The number of vertices stays the
                // same, so the counts checked after rejoining still hold.
                edited.Vertices = edited.Vertices.Select(v => v * 1.5f).ToArray();
                break;
            case "another mesh":
                door.SharedMesh = PrimitiveMeshes.Box(2f);
                break;
            case "far stand-in":
                door.FarMesh = PrimitiveMeshes.Box(0.5f);
                break;
            case "switched off":
                door.GameObject.SetActive(false);
                break;
            case "destroyed":
                Component.Destroy(door.GameObject);
                // Unlike switching off, destruction needs a step to be carried out before the next
                // collection.
                _t.Step();
                break;
        }

        // This one collection has to notice the change, rebuild the merge without the door and,
        // where it is still visible, draw the door by itself, so that no frame shows it twice or
        // not at all.
        var draws = Collect();
        Assert.False(batch.IsMerged(door));
        Assert.Null(door.MergedInto);
        Assert.Equal(parts.Length - 1, batch.MergedCount);
        // A box has 24 vertices, four for each of its six faces, so exactly the door's share is
        // gone.
        Assert.Equal(vertices - 24, batch.Meshes.Single().VertexCount);
        Assert.Equal(stillDrawn, draws.Opaque.Any(d => ReferenceEquals(d.Renderer, door)));
        Assert.Equal(stillDrawn, draws.Draws(door));

        // Together with the collection above this makes RejoinFrames in a row, at which point the
        // door must still be out. The two that follow take it over the limit.
        Collect(MeshBatch.RejoinFrames - 1);
        Assert.False(batch.IsMerged(door));
        Collect(2);
        Assert.Equal(stillDrawn, batch.IsMerged(door));
        Assert.Equal(stillDrawn ? vertices : vertices - 24, batch.Meshes.Single().VertexCount);
        Assert.DoesNotContain(Collect().Opaque, d => d.Renderer is not null);
        // Read from the field, which the collection on the line before has just refilled.
        Assert.Equal(stillDrawn, _draws.Draws(door));
    }

    [Fact]
    public void The_merge_shows_a_rejoined_renderer_as_it_is_now()
    {
        var (batch, parts) = Car();
        Collect();
        parts[0].Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
        // Position and paint change while the door is merged, so stale copies of either would show
        // up in the mesh after it rejoins.
        parts[0].SharedMaterial!.SetColor(Surface.PartColorProperty, new Color(0f, 0.6f, 0f));
        Collect(MeshBatch.RejoinFrames + 2);
        Assert.True(batch.IsMerged(parts[0]));
        var mesh = batch.Meshes.Single();
        // Half a unit left of the new centre at x = -4.
        Assert.Equal(-4.5f, mesh.Bounds.Min.X, 4);
        Assert.Contains(Color32.FromColor(new Color(0f, 0.6f, 0f)), mesh.Colors);
        Assert.DoesNotContain(Color32.FromColor(new Color(0.8f, 0.1f, 0.1f)), mesh.Colors);
    }

    [Fact]
    public void A_renderer_that_keeps_moving_stays_out_until_it_rests_and_a_new_one_waits_its_turn()
    {
        var (batch, parts) = Car();
        Collect();
        var door = parts[0];
        for (int i = 0; i < MeshBatch.RejoinFrames * 2; i++)
        {
            // The angle alternates between 10 and 20 degrees, so each frame brings a real change
            // and restarts the wait. Twice RejoinFrames is long enough for the door to rejoin if
            // the wait did not restart.
            door.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 10f + i % 2 * 10f, 0f);
            Collect();
            Assert.False(batch.IsMerged(door));
        }
        // Added after the first merge, so it waits like a changed renderer instead of being taken
        // in at once. The door has come to rest by now, and both may join in the same run.
        var glow = Box(batch.Transform, "Glow", new Vector3(0f, -1f, 0f), Lit(Color.Red, 0.2f));
        Collect(MeshBatch.RejoinFrames + 1);
        Assert.True(batch.IsMerged(door));
        Assert.True(batch.IsMerged(glow));

        // Setting the same pose again (a tween's last frame, a reset) is no change.
        int merges = batch.MergeCount;
        // The setter runs, but the pose has the same value, so neither the membership nor the
        // merge count may change.
        door.Transform.LocalRotation = door.Transform.LocalRotation;
        Collect();
        Assert.True(batch.IsMerged(door));
        Assert.Equal(merges, batch.MergeCount);
    }

    /// <summary>
    /// Merged vertices are stored in the batch's own space, so moving the whole object just changes
    /// the world matrix of its draws. The unchanged merge count shows that no mesh was rebuilt.
    /// </summary>
    [Fact]
    public void Moving_the_batch_object_moves_the_merged_mesh_without_merging_again()
    {
        var (batch, _) = Car();
        Collect();
        int merges = batch.MergeCount;
        batch.Transform.Position = new Vector3(3f, 0f, 5f);
        batch.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 30f, 0f);
        var draws = Collect();
        Assert.Equal(merges, batch.MergeCount);
        Assert.All(draws.Opaque, d => Assert.Equal(batch.Transform.LocalToWorldMatrix, d.World));
    }

    /// <summary>
    /// A Rigidbody can move its subtree independently of the batch, so the load stays out and draws
    /// itself. A nested batch takes the renderers below it, so the axle belongs to the inner one.
    /// </summary>
    [Fact]
    public void Renderers_under_a_rigid_body_or_a_nested_batch_are_not_merged_by_the_batch_above()
    {
        var (batch, _) = Car();
        var truck = new GameObject("Truck", batch.Transform);
        truck.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var load = Box(truck.Transform, "Load", Vector3.Zero, Lit(Color.White, 0.2f));
        var trailer = new GameObject("Trailer", batch.Transform);
        var inner = trailer.AddComponent<MeshBatch>();
        var axle = Box(trailer.Transform, "Axle", Vector3.Zero, Lit(Color.White, 0.2f));
        // Runs past the rejoin wait, so that a renderer still outside is excluded by rule and not
        // just waiting its turn.
        var draws = Collect(MeshBatch.RejoinFrames + 2);
        Assert.Null(load.MergedInto);
        Assert.Contains(draws.Opaque, d => ReferenceEquals(d.Renderer, load));
        Assert.Same(inner, axle.MergedInto);
        Assert.Equal(1, inner.MergedCount);
    }

    [Fact]
    public void Switching_the_batch_off_hands_every_renderer_back()
    {
        var (batch, parts) = Car();
        Collect();
        batch.Enabled = false;
        var draws = Collect();
        Assert.All(parts, p => Assert.Null(p.MergedInto));
        Assert.All(parts, p => Assert.Contains(draws.Opaque.Concat(draws.Transparent), d => ReferenceEquals(d.Renderer, p)));
        batch.Enabled = true;
        // A batch switched on again merges in a single collection, without the wait that applies
        // to a changed renderer.
        Collect();
        Assert.Equal(parts.Length, batch.MergedCount);
    }

    /// <summary>
    /// A negative scale on one axis mirrors a mesh and reverses the winding of its triangles, so
    /// the merge has to turn them back for mirrored parts while turned and scaled ones keep theirs.
    /// </summary>
    [Fact]
    public void Merged_triangles_face_the_way_their_normals_point_under_turned_scaled_and_mirrored_parts()
    {
        var root = new GameObject("Root");
        var batch = root.AddComponent<MeshBatch>();
        var material = Lit(Color.White, 0.2f);
        var turned = Box(root.Transform, "Turned", new Vector3(2f, 0f, 0f), material);
        turned.Transform.LocalRotation = MathUtil.FromEulerDegrees(20f, 45f, 10f);
        var scaled = Box(root.Transform, "Scaled", new Vector3(-2f, 0f, 0f), material);
        scaled.Transform.LocalScale = new Vector3(3f, 0.5f, 1f);
        var mirrored = Box(root.Transform, "Mirrored", new Vector3(0f, 3f, 0f), material);
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // The batch object is mirrored as well. The merged mesh lives in its local space, so this
        // scale must not influence the stored triangles.
        root.Transform.LocalScale = new Vector3(1f, 1f, -2f);
        Collect();

        var mesh = batch.Meshes.Single();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tris = mesh.GetTriangles(0);
        // Three boxes of 12 triangles, with 36 indices each, share one material and so one
        // sub-mesh.
        Assert.Equal(3 * 36, tris.Length);
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The face normal comes from the order of the corners and the stored normal from the
            // vertex data. A positive dot product means they agree; a triangle without area would
            // fail too.
            var face = Mesh.FaceNormalUnnormalised(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]]);
            Assert.True(Vector3.Dot(face, n[tris[i]]) > 0f, $"triangle {i / 3} faces away from its normal");
        }
    }

    /// <summary>
    /// With cells of 20 units the boxes at z = 0, 500 and -40 fall into three cells, each culled as
    /// a whole. The camera at z = -12 sees the first, has the second out of range and the third
    /// behind it.
    /// </summary>
    [Fact]
    public void Cells_are_culled_apart_and_a_far_cell_is_left_out()
    {
        var root = new GameObject("Town");
        var batch = root.AddComponent<MeshBatch>(b => b.CellSize = 20f);
        var near = Box(root.Transform, "Near", new Vector3(0f, 0f, 0f), Lit(Color.White, 0.2f));
        var far = Box(root.Transform, "Far", new Vector3(0f, 0f, 500f), Lit(Color.White, 0.2f));
        var behind = Box(root.Transform, "Behind", new Vector3(0f, 0f, -40f), Lit(Color.White, 0.2f));
        var draws = Collect();
        Assert.Equal(3, batch.CellCount);
        Assert.True(draws.Draws(near));
        Assert.False(draws.Draws(far));
        Assert.False(draws.Draws(behind));
        Assert.Equal(2, draws.Culled);
        Assert.Equal(1, draws.Merged);
    }

    /// <summary>
    /// The depths are created out of order. From z = -12 the opaque order must be -5, 0, 5, 20, and
    /// the panes come the other way round, so that nearer glass blends over what lies behind it.
    /// </summary>
    [Fact]
    public void Opaque_draws_come_front_to_back_and_transparent_ones_back_to_front()
    {
        var material = Lit(Color.White, 0.2f);
        var glass = new Material(Shader.Glass);
        // There is no MeshBatch on this root, so each renderer gives a draw of its own to sort.
        var root = new GameObject("Loose");
        foreach (float z in new[] { 5f, -5f, 20f, 0f })
        {
            Box(root.Transform, "Box", new Vector3(0f, 0f, z), material);
            Box(root.Transform, "Pane", new Vector3(2f, 0f, z), glass);
        }
        var draws = Collect();
        Assert.Equal(draws.Opaque.Select(d => d.Distance).Order(), draws.Opaque.Select(d => d.Distance));
        Assert.Equal(draws.Transparent.Select(d => d.Distance).OrderDescending(), draws.Transparent.Select(d => d.Distance));
    }

    /// <summary>
    /// Beyond the far distance a cell draws the coarse stand-ins (an empty one draws nothing there) and
    /// its members still count as drawn; up close the full meshes; a renderer given another far mesh
    /// leaves the merge like any other change.
    /// </summary>
    [Fact]
    public void Far_cells_draw_the_coarse_stand_ins_and_near_cells_the_full_meshes()
    {
        var (batch, parts) = Car();
        batch.FarDistance = 30f;
        var coarse = PrimitiveMeshes.Box(0.5f);
        parts[1].FarMesh = coarse;
        parts[2].FarMesh = new Mesh("Nothing");
        int Triangles(DrawList d) => d.Opaque.Sum(i => i.Mesh.GetTriangles(i.SubMesh).Length / 3);
        int boxTriangles = PrimitiveMeshes.Box(1f).Triangles.Length / 3;

        var near = Collect();
        Assert.Equal(parts.Length, batch.MergedCount);
        // Counted now, because the next collection refills the same list that near refers to.
        int nearTriangles = Triangles(near);
        Assert.Equal(2, near.Opaque.Count);

        // The move puts the car about 72 units from the camera, beyond the far distance of 30.
        batch.Transform.Position = new Vector3(0f, 0f, 60f);
        var far = Collect();
        Assert.Equal(parts.Length, batch.MergedCount);
        Assert.Equal(parts.Length, far.Merged);
        // The lamp's sub-mesh is gone (its stand-in is empty); the door and the coarse tyre remain.
        Assert.Single(far.Opaque);
        // With boxes of 12 triangles, 36 near ones lose 12 for the lamp, and the tyre's 12 are
        // replaced by 12 coarse ones, which leaves 24.
        Assert.True(Triangles(far) == nearTriangles - PrimitiveMeshes.Box(0.3f).Triangles.Length / 3 - boxTriangles + coarse.Triangles.Length / 3,
            $"far draws {Triangles(far)} triangles, near {nearTriangles}");
        Assert.Equal(new Vector3(-1.5f, -0.5f, -0.5f), far.Opaque[0].Mesh.Bounds.Min);

        parts[1].FarMesh = null;
        Collect();
        Assert.False(batch.IsMerged(parts[1]));
        Assert.True(Collect().Draws(parts[1]));
    }

    [Fact]
    public void Distant_cells_draw_the_coarsest_stand_ins_falling_back_to_the_far_ones_then_the_full_meshes()
    {
        var (batch, parts) = Car();
        batch.FarDistance = 30f;
        batch.DistantDistance = 80f;
        var coarse = PrimitiveMeshes.Box(0.5f);
        parts[0].FarMesh = coarse;
        parts[0].DistantMesh = new Mesh("Nothing");
        parts[1].FarMesh = coarse;
        int Triangles(DrawList d) => d.Opaque.Sum(i => i.Mesh.GetTriangles(i.SubMesh).Length / 3);
        int box = PrimitiveMeshes.Box(1f).Triangles.Length / 3, lamp = PrimitiveMeshes.Box(0.3f).Triangles.Length / 3;

        Assert.Equal(2 * box + lamp, Triangles(Collect()));
        batch.Transform.Position = new Vector3(0f, 0f, 60f);
        Assert.Equal(2 * coarse.Triangles.Length / 3 + lamp, Triangles(Collect()));
        // The door draws nothing, the tyre its far stand-in, the lamp (with neither) its mesh.
        batch.Transform.Position = new Vector3(0f, 0f, 120f);
        var distant = Collect();
        Assert.Equal(parts.Length, distant.Merged);
        // The tyre's coarse box and the lamp's full one give 12 + 12 = 24 triangles.
        Assert.Equal(coarse.Triangles.Length / 3 + lamp, Triangles(distant));

        // A changed distant stand-in is a change like any other: the renderer leaves and draws on its own.
        parts[0].DistantMesh = coarse;
        Collect();
        Assert.False(batch.IsMerged(parts[0]));
    }

    /// <summary>
    /// Checks the three kinds of entry in a draw list: a batch, a loose renderer and a line. They
    /// are hidden together by the mask and come back together.
    /// </summary>
    [Fact]
    public void A_camera_draws_only_the_layers_of_its_culling_mask_and_a_batch_by_its_own_layer()
    {
        const int hidden = 9;
        var (batch, _) = Car();
        var loose = Box(new GameObject("Loose").Transform, "Crate", new Vector3(3f, 0f, 0f), Lit(Color.White, 0.2f));
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f) });
        // Just the batch object gets the layer and its parts keep theirs, so the car can disappear
        // only if the batch's own layer decides.
        foreach (var go in new[] { batch.GameObject, loose.GameObject, line.GameObject }) go.Layer = hidden;

        _camera.CullingMask = LayerMask.All.Without(hidden);
        // Collected twice, so the second frame must not bring anything back by drawing the parts
        // one by one.
        var none = Collect(2);
        Assert.Empty(none.Opaque);
        Assert.Empty(none.Transparent);
        Assert.Empty(none.Lines);

        _camera.CullingMask = LayerMask.All;
        var all = Collect();
        // The item is matched through its batch, as merged draws name no renderer.
        Assert.Contains(all.Opaque, d => d.Batch == batch);
        Assert.True(all.Draws(loose));
        Assert.Contains(line, all.Lines);
    }
}
