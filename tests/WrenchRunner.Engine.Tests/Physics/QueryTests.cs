/*
 * Checks what rays, sphere overlaps and box overlaps find, and how layer masks and the trigger
 * option filter the results. Most scenes are static boxes queried straight after being built, with
 * no step in between, so new colliders must be visible at once. Only the test of a moved collider
 * advances time. Expected distances come from box faces, the centre minus half the size, not from
 * centres.
 */
using System.Numerics;
using static WrenchRunner.Engine.Tests.Physics.PhysicsScene;
using PhysicsQueries = WrenchRunner.Engine.Physics;

namespace WrenchRunner.Engine.Tests.Physics;

public sealed class QueryTests
{
    private const int WallLayer = 8;
    private const int FarLayer = 9;

    /// <summary>
    /// Three boxes stand in line: a trigger on layer 0, then Near on 8 and Far on 9. Default gives
    /// the same result as Collide here, and the mask for layer 3 matches none of them, so nothing
    /// is hit.
    /// </summary>
    [Theory]
    [InlineData(~0, TriggerQuery.Ignore, "Near")]
    [InlineData(~0, TriggerQuery.Collide, "Trigger")]
    [InlineData(~0, TriggerQuery.Default, "Trigger")]
    [InlineData(1 << FarLayer, TriggerQuery.Collide, "Far")]
    [InlineData(1 << 3, TriggerQuery.Collide, null)]
    public void Ray_hits_the_nearest_collider_the_mask_and_trigger_option_allow(int mask, TriggerQuery triggers, string? expected)
    {
        using var t = new TestWorld();
        Box("Trigger", new Vector3(0, 0, 3), new Vector3(2, 2, 0.5f), trigger: true);
        Box("Near", new Vector3(0, 0, 6), new Vector3(2, 2, 0.5f), layer: WallLayer);
        Box("Far", new Vector3(0, 0, 9), new Vector3(2, 2, 0.5f), layer: FarLayer);

        // The direction has length 5 on purpose: the distance must still be in world units, 2.75
        // to the trigger and not 0.55.
        bool hit = PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ * 5f, out var info, 100f, mask, triggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.GameObject.Name);
        // Each box is 0.5 thick, so its near face is 0.25 before its centre.
        float face = expected switch { "Trigger" => 2.75f, "Near" => 5.75f, _ => 8.75f };
        Assert.Equal(face, info.Distance, 3);
        Assert.Equal(new Vector3(0, 0, face), info.Point);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, info.Normal) < 1e-3f, $"normal {info.Normal}");
    }

    [Fact]
    public void Ray_stops_at_max_distance_ignores_a_volume_around_its_origin_and_lists_all_hits_in_order()
    {
        using var t = new TestWorld();
        // This box encloses the ray's origin. If it counted, the first cast below would hit and
        // the list would hold a third entry.
        Box("Around", Vector3.Zero, new Vector3(1, 1, 1));
        Box("A", new Vector3(0, 0, 4), Vector3.One);
        Box("B", new Vector3(0, 0, 8), Vector3.One);

        // A's near face is at 3.5, so a limit of 3 falls short and 4 reaches it.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, 3f));
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 4f));
        Assert.Equal("A", hit.GameObject.Name);

        var all = PhysicsQueries.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new[] { "A", "B" }, all.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Colliders_being_destroyed_or_disabled_leave_queries_at_once()
    {
        using var t = new TestWorld();
        var wall = Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var other = Box("Other", new Vector3(0, 0, 8), Vector3.One);

        // No step follows, so the wall must vanish from queries as soon as it is marked for
        // destruction. The Enabled switch below is held to the same rule in both directions.
        GameObject.Destroy(wall);
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Other", hit.GameObject.Name);

        other.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ));
        other.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Sphere_overlap_finds_exactly_the_touching_colliders()
    {
        using var t = new TestWorld();
        Box("Inside", new Vector3(0.5f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        // Its underside is at y = 1.4, just inside the radius of 1.5, although its centre lies
        // outside.
        Box("Touching", new Vector3(0, 1.9f, 0), Vector3.One);
        // Inside the query's bounding box but past the sphere's surface at the corner.
        Box("Corner", new Vector3(1.75f, 1.75f, 1.75f), new Vector3(0.5f, 0.5f, 0.5f));
        // Far from the sphere in every sense, unlike the box before it, whose nearest corner (1.5,
        // 1.5, 1.5) is about 2.6 away and only touches the bounding box.
        Box("Away", new Vector3(5, 0, 0), Vector3.One);
        Box("Volume", new Vector3(-1, 0, 0), Vector3.One, trigger: true);

        // Names are sorted so the check does not depend on the order in which the overlap reports
        // them.
        var solid = PhysicsQueries.OverlapSphere(Vector3.Zero, 1.5f, ~0, TriggerQuery.Ignore).Select(c => c.GameObject.Name).Order();
        Assert.Equal(new[] { "Inside", "Touching" }, solid);

        Span<Collider?> buffer = new Collider?[8];
        int count = PhysicsQueries.OverlapSphere(Vector3.Zero, 1.5f, buffer, ~0, TriggerQuery.Collide);
        Assert.Equal(3, count);
        Assert.Contains(buffer[..count].ToArray(), c => c!.GameObject.Name == "Volume");

        // With room for one result the call returns 1, the number written, and must not overrun
        // the buffer though more colliders match.
        Span<Collider?> small = new Collider?[1];
        Assert.Equal(1, PhysicsQueries.OverlapSphere(Vector3.Zero, 1.5f, small));
    }

    [Fact]
    public void Box_overlap_respects_orientation_and_mask()
    {
        using var t = new TestWorld();
        Box("OnAxis", new Vector3(1.8f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        Box("Diagonal", new Vector3(1.2f, 0, 1.2f), new Vector3(0.2f, 0.2f, 0.2f), layer: 7);

        // The size argument is half extents: the box reaches x = 2 and so finds the collider at
        // 1.8. Read as full size it would end at 1 and miss.
        var straight = PhysicsQueries.OverlapBox(Vector3.Zero, new Vector3(2, 0.5f, 0.1f), Quaternion.Identity).Select(c => c.GameObject.Name);
        Assert.Equal(new[] { "OnAxis" }, straight);

        // Turning by -45 degrees about y swings the long axis from +x to between +x and +z, ending
        // near (1.41, 0, 1.41). That covers Diagonal and leaves OnAxis outside.
        var turned = PhysicsQueries.OverlapBox(Vector3.Zero, new Vector3(2, 0.5f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f));
        Assert.Equal(new[] { "Diagonal" }, turned.Select(c => c.GameObject.Name));
        // The same turned box with layer 7 masked out finds nothing, so the mask alone removes
        // Diagonal.
        Assert.Empty(PhysicsQueries.OverlapBox(Vector3.Zero, new Vector3(2, 0.5f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f), ~(1 << 7)));
    }

    [Fact]
    public void Moved_static_colliders_are_seen_after_the_next_fixed_step()
    {
        using var t = new TestWorld();
        var wall = Box("Wall", new Vector3(0, 0, 5), Vector3.One);

        wall.Transform.Position = new Vector3(10, 0, 5);
        // Two frames of 1/60 s contain at least one 0.02 s fixed step, in which the moved
        // transform is picked up.
        t.Step(2);

        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(PhysicsQueries.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ));
    }

    [Fact]
    public void Layer_names_build_masks_and_unknown_names_are_refused()
    {
        // Names are registered through a static call, so no world is needed here.
        LayerMask.SetLayerName(12, "Interactable");
        var mask = LayerMask.GetMask("Interactable", "Default");
        Assert.True(mask.Contains(12));
        Assert.True(mask.Contains(0));
        Assert.False(mask.Contains(2));
        Assert.Equal(12, LayerMask.NameToLayer("Interactable"));
        // The name differs by one letter from the registered one. Throwing exposes such a typo,
        // where an empty mask would silently match nothing.
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Interactible"));
    }
}
