/*
 * Drives a CharacterController through small scenes and checks where it stops, what it reports
 * touching and whether it counts as grounded. Player builds the capsule, and Walk turns a velocity
 * into one Move per frame, followed by a world step. Move does the collision work and returns
 * flags for the sides that were hit; IsGrounded is read afterwards. The tests supply the downward
 * motion themselves, usually 2 units per second, because grounding depends on being pressed onto
 * the floor.
 */
using System.Numerics;
using static WrenchRunner.Engine.Tests.Physics.PhysicsScene;

namespace WrenchRunner.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// Velocities are multiplied by this to get the displacement for one Move call.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Half the height equals the centre offset, so Transform.Position is the lowest point of the
    /// capsule. The height checks below rely on that: standing on the ground means y near 0.
    /// </summary>
    private static CharacterController Player(Vector3 feet)
    {
        var go = new GameObject("Player");
        go.Transform.Position = feet;
        // Origin at the feet, as the game's player is built.
        return go.AddComponent<CharacterController>(c =>
        {
            c.Height = 1.8f;
            c.Radius = 0.4f;
            c.Center = new Vector3(0, 0.9f, 0);
            c.StepOffset = 0.3f;
            c.SlopeLimit = 45f;
        });
    }

    private static void Walk(TestWorld t, CharacterController cc, Vector3 velocity, float seconds)
    {
        // Rounding matters because the division may land just under a whole number; truncating
        // could then drop a frame. For example, 0.5 s gives 30 frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            // The constant downward part keeps the capsule against the floor. Callers pass only
            // the horizontal velocity they want.
            cc.Move((velocity + new Vector3(0, -2f, 0)) * Frame);
            t.Step();
        }
    }

    [Fact]
    public void Stands_on_the_ground_and_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var t = new TestWorld();
        Ground();
        Box("Wall", new Vector3(2, 1, 0), new Vector3(1, 2, 20));
        var cc = Player(new Vector3(0, 0.5f, 0));

        // The player starts 0.5 above the ground and can sink up to 1 unit in this time, so it
        // must land rather than pass through.
        Walk(t, cc, Vector3.Zero, 0.5f);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, -0.001f, 0.03f);

        // 45 degrees into the wall: the x part is stopped, the z part keeps going.
        var flags = CollisionFlags.None;
        for (int i = 0; i < 120; i++)
        {
            flags = cc.Move(new Vector3(3, -2f, 3) * Frame);
            t.Step();
        }
        var p = cc.Transform.Position;
        // The wall's near face is at x = 1.5 and the radius is 0.4, so the centre must stop at
        // 1.1. It may stay up to 0.05 short but must not go in.
        Assert.InRange(p.X, 1.5f - 0.4f - 0.05f, 1.5f - 0.4f + 0.001f);
        // Two seconds at 3 units per second allow 6 along z, so passing 5 means the wall barely
        // slowed the slide.
        Assert.True(p.Z > 5f, $"slid to {p}");
        Assert.True(flags.HasFlag(CollisionFlags.Sides) && flags.HasFlag(CollisionFlags.Below), flags.ToString());
        Assert.True(cc.IsGrounded);
    }

    /// <summary>
    /// The step offset is 0.3, so 0.28 tests just inside the limit and 0.45 is the first height
    /// that must block.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.8f, false)]
    public void Climbs_a_step_within_its_offset_but_not_one_above_it(float stepHeight, bool climbs)
    {
        using var t = new TestWorld();
        Ground();
        Box("Step", new Vector3(0, stepHeight / 2f, 5), new Vector3(4, stepHeight, 6));
        var cc = Player(Vector3.Zero);

        Walk(t, cc, new Vector3(0, 0, 3), 1.5f);

        var p = cc.Transform.Position;
        if (climbs)
        {
            // The step's front face is at z = 2. Being past 2.5 puts the capsule's centre clearly
            // on top and not hanging at the edge.
            Assert.True(p.Z > 2.5f, $"stopped at {p}");
            Assert.Equal(stepHeight, p.Y, 1);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            // Blocked by the front face, the centre stops one radius short, at z = 1.6, and the
            // feet stay on the ground.
            Assert.InRange(p.Z, 2f - 0.4f - 0.05f, 2f - 0.4f + 0.001f);
            Assert.InRange(p.Y, -0.001f, 0.03f);
        }
    }

    /// <summary>
    /// The slope limit is 45 degrees, so the first two ramps must be climbed and the 60 degree one
    /// must not.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_under_its_limit_and_stays_grounded(float degrees, bool walkable)
    {
        using var t = new TestWorld();
        Ground();
        var ramp = new GameObject("Ramp");
        // A long slab tilted about x, rising towards +z, its lower edge near z = 2.
        float angle = degrees * MathUtil.Deg2Rad;
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        // Places the slab's centre so that the lower edge of its top face lies exactly at y = 0, z
        // = 2, whatever the angle. That edge is 5 back along the length and 0.5 up through the
        // thickness from the centre, and the sine and cosine terms cancel that rotated offset.
        ramp.Transform.Position = new Vector3(0, MathF.Sin(angle) * 5f - MathF.Cos(angle) * 0.5f, 2 + MathF.Cos(angle) * 5f + MathF.Sin(angle) * 0.5f);
        ramp.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 1, 10));
        var cc = Player(Vector3.Zero);

        int groundedFrames = 0, frames = 0;
        for (int i = 0; i < 150; i++)
        {
            cc.Move(new Vector3(0, -2f, 2.5f) * Frame);
            t.Step();
            // Counts only frames beyond the foot of the ramp, so grounding on the flat floor
            // cannot hide a loss of contact on the slope.
            if (cc.Transform.Position.Z > 3f)
            {
                frames++;
                if (cc.IsGrounded) groundedFrames++;
            }
        }

        var p = cc.Transform.Position;
        if (walkable)
        {
            Assert.True(p.Y > 1f, $"climbed to {p}");
            Assert.Equal(frames, groundedFrames);
            // Without this, a player that never reached the ramp would pass the equality above
            // with 0 = 0.
            Assert.True(frames > 60);
        }
        else
        {
            Assert.True(p.Y < 0.5f, $"climbed to {p}");
            Assert.True(p.Z < 2.5f, $"reached {p}");
        }
    }

    [Fact]
    public void A_teleport_sticks_and_a_disabled_controller_neither_moves_nor_blocks()
    {
        using var t = new TestWorld();
        Ground();
        var cc = Player(Vector3.Zero);
        Walk(t, cc, new Vector3(1, 0, 0), 0.5f);

        // The jump comes after real walking, so a controller that kept its own old position would
        // pull the player back on the next Move.
        cc.Transform.Position = new Vector3(10, 0, 10);
        Walk(t, cc, Vector3.Zero, 0.2f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), cc.Transform.Position) < 0.03f, $"at {cc.Transform.Position}");

        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(5, 0, 0)));
        Assert.True(Vector3.Distance(new Vector3(10, 0, 10), cc.Transform.Position) < 0.03f);
        // The ray still hits the ground under the player, so the test is on the name of what was
        // hit, not on whether there was a hit.
        Assert.False(Engine.Physics.Raycast(new Vector3(10, 5, 10), -Vector3.UnitY, out var hit) && hit.GameObject.Name == "Player");

        cc.Enabled = true;
        // Frames are run after enabling before the ray expects to find the capsule again.
        t.Step(2);
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 5, 10), -Vector3.UnitY, out hit) && hit.GameObject.Name == "Player");
    }

    [Fact]
    public void Pushes_out_of_a_box_it_was_teleported_into_and_enters_triggers()
    {
        using var t = new TestWorld();
        Ground();
        Box("Crate", new Vector3(0.5f, 0.5f, 0), Vector3.One);
        var zone = Box("Zone", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<TriggerLog>();
        var cc = Player(Vector3.Zero);

        // The crate spans x from 0 to 1, so the capsule at x = 0 is 0.4 deep in it. A tiny move is
        // enough to make the controller resolve the overlap.
        cc.Move(new Vector3(0, -0.01f, 0));
        // The probe is 0.02 smaller than the capsule's radius, so touching the crate is allowed
        // but remaining inside it is not.
        Assert.True(Engine.Physics.OverlapSphere(cc.Transform.Position + new Vector3(0, 0.9f, 0), 0.38f, ~0, TriggerQuery.Ignore).All(c => c.GameObject.Name != "Crate"));

        Walk(t, cc, new Vector3(0, 0, 4), 1.5f);
        // The zone covers z from 4 to 6, so the walk spends many frames inside it, yet only one
        // enter call may arrive.
        Assert.Equal(1, log.Enters);
    }

    [Fact]
    public void Stays_grounded_walking_down_a_slope_and_a_ceiling_stops_an_upward_move()
    {
        using var t = new TestWorld();
        Ground();
        var ramp = new GameObject("Ramp");
        float angle = 30f * MathUtil.Deg2Rad;
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        ramp.Transform.Position = new Vector3(0, MathF.Sin(angle) * 5f - MathF.Cos(angle) * 0.5f, 2 + MathF.Cos(angle) * 5f + MathF.Sin(angle) * 0.5f);
        ramp.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 1, 10));
        // At z = 8 the ramp's surface is about 3.46 high (6 * tan 30), so the player starts just
        // above it and settles quickly.
        var cc = Player(new Vector3(0, 3.5f, 8f));
        Walk(t, cc, Vector3.Zero, 0.3f);
        Assert.True(cc.IsGrounded);

        int airborne = 0;
        var trace = new System.Text.StringBuilder();
        for (int i = 0; i < 90; i++)
        {
            // Going down at 3 units per second the slope drops about 1.73 per second, which the
            // downward 2 just covers. With less, the capsule would leave the surface between
            // frames.
            var f = cc.Move(new Vector3(0, -2f, -3f) * Frame);
            // Keeps only the first six frames, enough to show in the failure message how contact
            // was lost.
            if (i < 6) trace.Append($"{f} {cc.Transform.Position}; ");
            t.Step();
            if (!cc.IsGrounded) airborne++;
        }
        Assert.True(airborne == 0, trace.ToString());
        Assert.True(cc.Transform.Position.Z < 4f, $"at {cc.Transform.Position}");

        Box("Ceiling", new Vector3(20, 2.5f, 0), new Vector3(4, 0.4f, 4));
        cc.Transform.Position = new Vector3(20, 0, 0);
        Walk(t, cc, Vector3.Zero, 0.2f);
        // The ceiling's underside is at 2.3 and the head at about 1.8, so a move of 1 must be cut
        // to about 0.5.
        var flags = cc.Move(new Vector3(0, 1f, 0));
        Assert.True(flags.HasFlag(CollisionFlags.Above), flags.ToString());
        Assert.InRange(cc.Transform.Position.Y + 1.8f, 2.2f, 2.3f);
    }
}
