/*
 * Checks rigid bodies and colliders by running small scenes and reading where things end up. Each
 * test opens its own TestWorld first, builds objects with the PhysicsScene builders, advances
 * time, and then asserts on transforms, velocities, ray hits or logged calls. Time moves by
 * seconds through World.StepSeconds, or by single frames through t.Step where the relation between
 * frames and 0.02 s fixed steps matters. A body has two poses here: Transform.Position is what a
 * frame shows and Rigidbody.Position is the simulated one, and some tests compare the two.
 */
using System.Numerics;
using static WrenchRunner.Engine.Tests.Physics.PhysicsScene;

namespace WrenchRunner.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_thrown_box_lands_and_comes_to_rest()
    {
        using var t = new TestWorld();
        Ground();
        var box = DynamicBox("Box", new Vector3(0, 2, 0), Vector3.One, mass: 2f);
        // With mass 2 the impulse gives a starting velocity of (2, 1.5, 0), so the box is thrown
        // sideways as well as up.
        box.AddForce(new Vector3(4, 3, 0), ForceMode.Impulse);

        t.World.StepSeconds(1f);
        Assert.True(box.Transform.Position.X > 1f, $"moved {box.Transform.Position}");
        t.World.StepSeconds(5f);

        var p = box.Transform.Position;
        // The ground's top is y = 0, so a unit box on a face rests with its centre at 0.5; 0.03
        // either way allows for contact softness.
        Assert.InRange(p.Y, 0.47f, 0.53f);
        Assert.True(box.Velocity.Length() < 0.05f, $"velocity {box.Velocity}");
        // Resting on a face: the body's up axis lies on a world axis.
        float tilt = MathUtil.Angle(Vector3.Transform(Vector3.UnitY, box.Transform.Rotation), Vector3.UnitY) % 90f;
        // The remainder after 90 folds the face-down poses together: an angle of 91 gives 1 and
        // 179.5 gives 89.5, so both ends of the range count as flat. A box balanced on an edge,
        // near 45, fails.
        Assert.True(tilt < 2f || tilt > 88f, $"tilt {tilt}");
        var still = box.Transform.Position;
        t.World.StepSeconds(1f);
        // Low velocity at one instant could be the top of a bounce, so the position is compared
        // across another second.
        Assert.True(Vector3.Distance(still, box.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_holds_still_until_switched_to_dynamic_then_falls()
    {
        using var t = new TestWorld();
        Ground();
        var box = DynamicBox("Box", new Vector3(0, 3, 0), Vector3.One);
        box.IsKinematic = true;

        t.World.StepSeconds(1f);
        Assert.Equal(3f, box.Transform.Position.Y, 4);

        // A kinematic body is moved through its transform. The check below reads box.Position, the
        // simulated pose, to prove that the move reached the simulation and was not undone by it.
        box.Transform.Position = new Vector3(1, 4, 0);
        t.Step(2);
        Assert.Equal(new Vector3(1, 4, 0), box.Position);

        box.IsKinematic = false;
        t.World.StepSeconds(0.5f);
        // Half a second of falling from y = 4 must take the box below 3.2. A body that stayed
        // kinematic after the switch would still be at 4.
        Assert.True(box.Transform.Position.Y < 3.2f, $"fell to {box.Transform.Position.Y}");
        t.World.StepSeconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.53f);
        Assert.Equal(1f, box.Transform.Position.X, 1);
    }

    [Fact]
    public void Setting_the_transform_of_a_dynamic_body_teleports_it_at_the_next_step()
    {
        using var t = new TestWorld();
        Ground();
        var box = DynamicBox("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        // The box rests for a second first, so the teleport is tried on a settled body rather than
        // one still in motion.
        t.World.StepSeconds(1f);

        box.Transform.Position = new Vector3(5, 0.5f, 5);
        t.Step(3);

        Assert.True(Vector3.Distance(new Vector3(5, 0.5f, 5), box.Transform.Position) < 0.02f, $"at {box.Transform.Position}");
        // The ray asks the collision world itself, so this fails if the transform moved but the
        // collider stayed at the old place.
        Assert.True(Physics_Raycast_Down(new Vector3(5, 3, 5), out var hit) && hit.GameObject.Name == "Box");
    }

    /// <summary>
    /// The class is reached as Engine.Physics because a bare Physics would bind to the enclosing
    /// test namespace of that name.
    /// </summary>
    private static bool Physics_Raycast_Down(Vector3 from, out RaycastHit hit) => Engine.Physics.Raycast(from, -Vector3.UnitY, out hit);

    [Fact]
    public void Collision_enter_reaches_both_sides_once_per_contact()
    {
        using var t = new TestWorld();
        var ground = Ground();
        // Both logs are attached before time advances, so the first contact cannot be missed. The
        // box's underside starts 1 unit above the ground.
        var groundLog = ground.AddComponent<CollisionLog>();
        var box = DynamicBox("Box", new Vector3(0, 1.5f, 0), Vector3.One);
        var boxLog = box.GameObject.AddComponent<CollisionLog>();

        t.World.StepSeconds(3f);

        // Single also fails on a second entry, so three seconds of falling and resting must yield
        // one enter call and no repeats while contact lasts.
        var hit = Assert.Single(boxLog.Enters);
        Assert.Equal("Ground", hit.GameObject.Name);
        // The normal points towards the receiver: up for the box and, as checked last, down for
        // the ground. The relative velocity seen by the box is downward, the speed it had on
        // impact.
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        Assert.True(hit.RelativeVelocity.Y < -2f, $"relative {hit.RelativeVelocity}");
        Assert.Equal("Box", Assert.Single(groundLog.Enters).GameObject.Name);
        Assert.True(Assert.Single(groundLog.Enters).Normal.Y < -0.9f);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var t = new TestWorld();
        var ground = Ground();
        ground.Layer = 3;
        var box = DynamicBox("Box", new Vector3(0, 1, 0), Vector3.One);
        box.GameObject.Layer = 4;
        Engine.Physics.IgnoreLayerCollision(3, 4);
        var log = box.GameObject.AddComponent<CollisionLog>();

        t.World.StepSeconds(1f);

        // The box starts half a unit above the ground, so a centre below -1 means it went through
        // the slab, not merely into it.
        Assert.True(box.Transform.Position.Y < -1f);
        Assert.Empty(log.Enters);
        // The pair was set as (3, 4) and is asked for as (4, 3), so the setting must not depend on
        // argument order.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(4, 3));
    }

    [Fact]
    public void Child_colliders_ride_on_the_parent_body()
    {
        using var t = new TestWorld();
        Ground();
        var root = new GameObject("Cart");
        root.Transform.Position = new Vector3(0, 2, 0);
        // Child positions are world positions, so the two parts sit one unit either side of the
        // root and at its height.
        Box("Left", new Vector3(-1, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: root.Transform);
        Box("Right", new Vector3(1, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: root.Transform);
        // The body is added after the child colliders, so it has to find and take over colliders
        // that already exist below it.
        var rb = root.AddComponent<Rigidbody>();

        t.World.StepSeconds(3f);

        Assert.Same(rb, root.Transform.Find("Left")!.GameObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The root has no collider of its own. Its children are 0.5 high and level with it, so it
        // comes to rest at 0.25.
        Assert.InRange(root.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 3, 0), -Vector3.UnitY, out var hit) && hit.GameObject.Name == "Right");
    }

    [Fact]
    public void Overlapping_static_colliders_sleep_at_once_and_keep_no_pairs_while_a_falling_box_still_lands_on_them()
    {
        using var t = new TestWorld();
        Ground();
        // A stack of overlapping parts, as a parked vehicle's part boxes overlap one another and the ground.
        var parts = Enumerable.Range(0, 30).Select(i => Box($"Part {i}", new Vector3(i * 0.05f, 0.5f, 0), Vector3.One).GetComponent<BoxCollider>()!).ToList();
        // The parts span centres from x = 0 to 1.45 with their tops at y = 1. The box starts above
        // the middle, clear of them during the first check.
        var box = DynamicBox("Box", new Vector3(0.7f, 3f, 0), Vector3.One);
        var physics = PhysicsSystem.For(t.World);

        // Three fixed steps: a static body was awake for a whole second before.
        t.World.StepSeconds(0.06f);
        Assert.All(parts, p => Assert.False(p.HostBody!.IsActive));
        // Thirty overlapping parts could form hundreds of pairs with one another. None may be
        // stored, since two static colliders have nothing to solve and the cost would grow with
        // the square of the part count.
        Assert.Equal(0, physics.Jitter.DynamicTree.HashSetInfo.Count);

        t.World.StepSeconds(3f);
        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.55f);
        // Once landed, the box is the only dynamic body, so it can pair with at most the 30 parts
        // and the ground, 31 in total. At least one pair must exist to hold it up.
        Assert.InRange(physics.Jitter.DynamicTree.HashSetInfo.Count, 1, parts.Count + 1);
    }

    [Fact]
    public void Destroying_a_body_takes_its_parts_out_without_new_bodies_and_removing_only_the_body_leaves_them_static()
    {
        using var t = new TestWorld();
        var car = Cart("Car", x: 0f, parts: 20);
        var cart = Cart("Cart", x: 10f, parts: 3);
        // The step comes before the counters are read, so bodies made while the scene settles
        // belong to the baseline.
        t.Step();
        var physics = PhysicsSystem.For(t.World);
        long made = physics.BodiesCreated;
        int colliders = physics.ColliderCount;

        GameObject.Destroy(car);
        t.Step();
        // If the dying root released its children one by one, each might be given a static body
        // just before being destroyed. An unchanged count rules that out.
        Assert.Equal(made, physics.BodiesCreated);
        Assert.Equal(colliders - 20, physics.ColliderCount);

        Component.Destroy(cart.GetComponent<Rigidbody>());
        t.Step();
        // With only the Rigidbody gone, the three colliders live on and each needs a static body
        // of its own, hence made + 3.
        Assert.Equal(made + 3, physics.BodiesCreated);
        var part = cart.Transform.GetChild(2).GameObject.GetComponent<BoxCollider>()!;
        Assert.Null(part.AttachedRigidbody);
        // Parts are 0.2 wide and 0.3 apart, so a ray straight down over this one cannot hit a
        // neighbour instead.
        Assert.True(Engine.Physics.Raycast(part.Transform.Position + new Vector3(0, 2, 0), -Vector3.UnitY, out var hit));
        Assert.Same(part, hit.Collider);

        static GameObject Cart(string name, float x, int parts)
        {
            var root = new GameObject(name);
            root.Transform.Position = new Vector3(x, 2, 0);
            for (int i = 0; i < parts; i++) Box($"{name} part {i}", new Vector3(x + i * 0.3f, 2, 0), new Vector3(0.2f, 0.2f, 0.2f), parent: root.Transform);
            // Kinematic is set in the setup callback, since the scene has no ground and a dynamic
            // cart would fall away.
            root.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);
            return root;
        }
    }

    [Fact]
    public void Fixed_steps_of_bodies_moving_through_a_trigger_allocate_nothing()
    {
        using var t = new TestWorld();
        Ground();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true).AddComponent<StayCounter>();
        for (int i = 0; i < 5; i++) DynamicBox($"Box {i}", new Vector3(i - 2, 1.5f, 0), Vector3.One * 0.5f);
        var physics = PhysicsSystem.For(t.World);
        // Warm-up of 180 frames lets the boxes land and lets first-use costs, such as compiling
        // methods and growing lists, happen before measuring.
        t.Step(180);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // The physics system is called directly, so allocations by the rest of a world frame
            // stay out of the count. The counter covers the current thread only.
            physics.OnFixedStep(0.02f);
            physics.OnAfterFixedStep();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: the zone must have received stay calls. The count includes
        // those from the warm-up.
        Assert.True(zone.Stays > 0);
    }

    /// <summary>
    /// Counts with an integer because TriggerLog builds a string per call, which would itself break
    /// the zero-allocation check.
    /// </summary>
    private sealed class StayCounter : Component, ITriggerHandler
    {
        public int Stays { get; private set; }

        public void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void A_box_lands_on_a_triangle_mesh_floor_that_rays_also_hit()
    {
        using var t = new TestWorld();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, 1, 0);
        // A 10 by 10 square of two triangles sharing the diagonal x = z, both wound so that the
        // cross product of their edges points up. The box at (1, 1) lands across that shared edge,
        // while the ray at (-3, -1) meets the second triangle.
        var mesh = new Mesh("floor")
        {
            Vertices = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        floor.AddComponent<MeshCollider>(c => c.SetMesh(mesh));
        var box = DynamicBox("Box", new Vector3(1, 3, 1), Vector3.One);

        t.World.StepSeconds(3f);

        Assert.InRange(box.Transform.Position.Y, 1.47f, 1.53f);
        Assert.True(Engine.Physics.Raycast(new Vector3(-3, 4, -1), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.GameObject.Name);
        Assert.Equal(3f, hit.Distance, 3);
        // Indices 1 and 2 point past the single vertex, so the mesh must be refused when it is
        // set.
        Assert.Throws<ArgumentOutOfRangeException>(() => floor.GetComponent<MeshCollider>()!.SetMesh([Vector3.Zero], [0, 1, 2]));
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None)]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    public void Interpolated_bodies_move_every_frame_and_fixed_steps_still_see_the_true_pose(RigidbodyInterpolation mode)
    {
        using var t = new TestWorld();
        var box = DynamicBox("Box", Vector3.Zero, Vector3.One);
        // Without gravity the motion is along x at a steady 6 units per second, so uneven frame
        // movement can only come from how poses are shown.
        box.UseGravity = false;
        box.Interpolation = mode;
        box.Velocity = new Vector3(6, 0, 0);
        t.Step(6);

        var steps = new List<float>();
        float last = box.Transform.Position.X;
        for (int i = 0; i < 30; i++)
        {
            t.Step();
            steps.Add(box.Transform.Position.X - last);
            last = box.Transform.Position.X;
        }

        if (mode == RigidbodyInterpolation.None)
        {
            // A frame of 1/60 s is shorter than a 0.02 s fixed step, so without interpolation some
            // frames contain no step and show no movement.
            Assert.Contains(steps, d => d == 0f);
            return;
        }
        // At 6 units per second a 1/60 s frame should show 0.1 units. Half as much either way is
        // tolerated, which still excludes a standstill.
        Assert.All(steps, d => Assert.InRange(d, 0.1f * 0.5f, 0.1f * 1.5f));
        // One step behind the simulation at most.
        Assert.InRange(box.Position.X - box.Transform.Position.X, 0f, 6f * 0.02f + 1e-3f);

        // Smoothing between the old and new pose would put the body partway up, so the simulated
        // position must be at the target height.
        box.Transform.Position = new Vector3(0, 5, 0);
        t.Step();
        Assert.True(box.Position.Y > 4.9f, "a teleport is not smoothed away");
    }

    /// <summary>
    /// The push is 4 on a mass of 4. VelocityChange ignores mass and gives 4; Impulse divides by it
    /// and gives 1; Force also scales by the 0.02 s step, 4 / 4 * 0.02 = 0.02; Acceleration scales
    /// by the step but ignores mass, 4 * 0.02 = 0.08.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 4f)]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.Force, 0.02f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    public void Force_modes_change_velocity_by_their_own_rule(ForceMode mode, float expectedSpeed)
    {
        using var t = new TestWorld();
        var box = DynamicBox("Box", Vector3.Zero, Vector3.One, mass: 4f);
        box.UseGravity = false;
        // Drag and gravity would alter the speed as well, so both are off and the result is due to
        // the push alone.
        box.Drag = 0f;
        box.AngularDrag = 0f;
        t.Step(2);

        box.AddForce(new Vector3(4, 0, 0), mode);
        // Forces act in the next fixed step; impulses at once. Two frames hold exactly one fixed step.
        t.Step(2);

        Assert.Equal(expectedSpeed, box.Velocity.X, 2);
    }
}
