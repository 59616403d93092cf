/*
 * Checks cameras from projection to selection: mapping between world and screen, the choice of
 * main and drawing camera, frustum culling, noise shake, and the bounds arithmetic that culling
 * relies on. The tests that need a camera open a TestWorld first and then build it with
 * MakeCamera, which registers it by adding the component. The expected pixel values rest on a 1280
 * by 720 screen with Y growing downwards and a vertical view of 60 degrees. Selection tests depend
 * on the order in which cameras are made and switched, so their statements can't be reordered.
 */
using System.Numerics;

namespace WrenchRunner.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Cameras carry the main tag unless told otherwise. Pose and tag are set before the component
    /// is added, so the camera starts with its final values.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Projection_puts_forward_at_the_centre_up_at_the_top_and_right_at_the_right()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z of a screen point is the depth along the view direction in world units, not a 0 to 1
        // depth value.
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < 360f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640f);
        // A point at the top edge of a 60 degree view.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(30f * MathUtil.Deg2Rad) * 10f, 10));
        Assert.Equal(0f, top.Y, 2);
        // A point behind the camera is recognised by its negative depth.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 135f, 0f)]
    [InlineData(-35f, 290f, 10f)]
    public void Screen_and_world_points_round_trip_and_rays_pass_through_the_pixel(float pitch, float yaw, float roll)
    {
        using var t = new TestWorld();
        var cam = MakeCamera(new Vector3(3, 2, -4), new Vector3(pitch, yaw, roll));
        // The target is 7 ahead, 1.5 right and 0.5 down in the camera's own axes. Half the view
        // height there is 7 * tan 30° = 4.04, so it lands near pixel (774, 405) for each rotation,
        // in the lower right quarter.
        var target = cam.Transform.Position + cam.Transform.Forward * 7f + cam.Transform.Right * 1.5f - cam.Transform.Up * 0.5f;
        var screen = cam.WorldToScreenPoint(target);
        Assert.InRange(screen.X, 640f, 1280f);
        Assert.InRange(screen.Y, 360f, 720f);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(target, back) < 1e-3f, $"{target} vs {back}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = target - ray.Origin;
        // Projects the target onto the ray to find the ray's nearest point. The formula holds
        // because the direction has unit length; the distance left over is how far the ray misses.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toTarget, ray.Direction);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f);
        // Rays start on the near plane, not at the camera's position.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
    }

    /// <summary>
    /// An untagged camera serves as main when no tagged one exists, and stays cached when a tagged
    /// one appears. The cache is given up when the cached camera is disabled or destroyed, and the
    /// search that follows prefers the tag.
    /// </summary>
    [Fact]
    public void Main_camera_is_cached_prefers_the_tag_and_is_found_again_when_destroyed()
    {
        using var t = new TestWorld();
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(other, Camera.Main);
        var main = MakeCamera(Vector3.One, Vector3.Zero);
        Assert.Same(other, Camera.Main);
        other.Enabled = false;
        Assert.Same(main, Camera.Main);
        other.Enabled = true;
        Assert.Same(main, Camera.Main);
        GameObject.Destroy(main.GameObject);
        // The destruction is carried out by the step, after which the remaining untagged camera is
        // found again.
        t.Step();
        Assert.Same(other, Camera.Main);
    }

    [Fact]
    public void The_frame_is_drawn_from_the_deepest_camera_then_the_one_switched_on_last()
    {
        using var t = new TestWorld();
        var render = RenderWorld.Of(t.World);
        var player = MakeCamera(Vector3.Zero, Vector3.Zero);
        var vehicle = MakeCamera(Vector3.One, Vector3.Zero, tag: "Untagged");
        Assert.Same(vehicle, render.RenderCamera);
        vehicle.GameObject.SetActive(false);
        Assert.Same(player, render.RenderCamera);
        // The player is switched on again before the vehicle is, so at equal depth the vehicle
        // still wins as the latest.
        player.Enabled = false;
        player.Enabled = true;
        vehicle.GameObject.SetActive(true);
        Assert.Same(vehicle, render.RenderCamera);
        // Depth outranks the order of switching on.
        player.Depth = 1f;
        Assert.Same(player, render.RenderCamera);
        Assert.Same(player, Camera.Main);
    }

    /// <summary>
    /// A yaw of 90 degrees turns the view towards +X, so the boxes' X is their distance ahead and Z
    /// is sideways.
    /// </summary>
    [Fact]
    public void Frustum_culls_boxes_behind_beside_and_beyond()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        cam.FarClipPlane = 100f;
        var frustum = cam.GetFrustum();
        Assert.True(frustum.Intersects(new Bounds(new Vector3(10, 0, 0), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(-10, 0, 0), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(150, 0, 0), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(10, 0, 30), Vector3.One)));
        // Same centre as the rejected box, but 50 deep it spans z from 5 to 55. Half the view
        // width at distance 10 is about 10.3, so its near end is visible: the extents count, not
        // the centre.
        Assert.True(frustum.Intersects(new Bounds(new Vector3(10, 0, 30), new Vector3(1, 1, 50))));
        // This box ends at x = 0.025, in front of the near plane.
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0.02f, 0, 0), new Vector3(0.01f, 0.01f, 0.01f))));
    }

    [Fact]
    public void Noise_shakes_the_drawn_rotation_only_while_its_gains_are_up()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        t.Step(10);
        Assert.Equal(Quaternion.Identity, cam.NoiseRotation);
        cam.NoiseAmplitudeGain = 1f;
        cam.NoiseFrequencyGain = 2f;
        var angles = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            t.Step();
            // Measures the angle between the drawn rotation and the transform's, which noise
            // leaves alone.
            angles.Add(MathUtil.Angle(cam.RenderRotation, cam.Transform.Rotation));
        }
        Assert.True(angles.Max() > 0.1f && angles.Max() < 2f, $"max shake {angles.Max()}");
        // More than 20 different angles in 30 frames show a continuing motion rather than a fixed
        // offset.
        Assert.True(angles.Distinct().Count() > 20);
        // Picking through the screen centre must still aim along the transform while the noise is
        // running.
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(1f, ray.Direction.Z, 5);
        // Taking the gain to zero ends the shake at once, with no step in between.
        cam.NoiseAmplitudeGain = 0f;
        Assert.Equal(Quaternion.Identity, cam.NoiseRotation);
    }

    [Fact]
    public void Bounds_transform_and_ray_intersection()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 1, 1));
        // With row vectors the left matrix applies first: a quarter turn about Y swaps the X and Z
        // sizes, then the box moves up by 5.
        var turned = b.Transform(Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 5, 0));
        Assert.Equal(1f, turned.Size.X, 4);
        Assert.Equal(2f, turned.Size.Z, 4);
        Assert.Equal(5f, turned.Center.Y, 4);
        // The box spans x from -1 to 1, so a ray from x = -5 enters after 4 units. Misses and
        // boxes behind the origin give null, and an origin inside gives 0.
        Assert.Equal(4f, b.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX))!.Value, 4);
        Assert.Null(b.IntersectRay(new Ray(new Vector3(-5, 2, 0), Vector3.UnitX)));
        Assert.Null(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), -Vector3.UnitX)));
        Assert.Equal(0f, b.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitY))!.Value);
    }
}
