using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// A perspective view from its object's transform, looking along +z with +y up. Screen positions are
/// window pixels from the top-left corner, y down; depths are metres along the view direction.
/// Noise (amplitude and frequency gains over a base profile) shakes only what is drawn: rays and
/// projections use the transform without it.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.05f;

    public float FarClipPlane { get; set; } = 500f;

    /// <summary>The enabled camera with the highest depth draws the frame.</summary>
    public float Depth { get; set; }

    /// <summary>The object layers this camera draws (a merged batch by its own object's layer); all by default.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.All;

    /// <summary>Filled behind everything when the scene has no sky.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Rotation shake of the base profile at gain 1, in degrees.</summary>
    public float NoiseAmplitude { get; set; } = 0.6f;

    /// <summary>Shake speed of the base profile at gain 1, in cycles per second.</summary>
    public float NoiseFrequency { get; set; } = 1.5f;

    public float NoiseAmplitudeGain { get; set; }

    public float NoiseFrequencyGain { get; set; }

    private double _noisePhase;

    /// <summary>The main camera of the current world (see <see cref="RenderWorld.MainCamera"/>).</summary>
    public static Camera? Main => World.Current is { } w ? RenderWorld.Of(w).MainCamera : null;

    public int PixelWidth => RenderWorld.Of(World).ViewportWidth;

    public int PixelHeight => RenderWorld.Of(World).ViewportHeight;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to camera space (x right, y up, z forward), scale ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse;
        }
    }

    /// <summary>The rotation drawn this frame: the transform's, shaken by the noise.</summary>
    public Quaternion RenderRotation => Quaternion.Normalize(Quaternion.Concatenate(NoiseRotation, Transform.Rotation));

    /// <summary>The current shake as a local rotation (identity at zero amplitude gain).</summary>
    public Quaternion NoiseRotation
    {
        get
        {
            float amplitude = NoiseAmplitude * NoiseAmplitudeGain;
            if (amplitude == 0f) return Quaternion.Identity;
            double p = _noisePhase * Math.Tau;
            // Sums of sines at unrelated rates read as irregular shake and stay a pure function of the phase.
            float pitch = (float)(Math.Sin(p * 1.00 + 0.3) * 0.6 + Math.Sin(p * 2.31 + 1.7) * 0.4);
            float yaw = (float)(Math.Sin(p * 0.83 + 2.1) * 0.6 + Math.Sin(p * 1.97 + 0.4) * 0.4);
            float roll = (float)(Math.Sin(p * 1.41 + 4.2) * 0.5 + Math.Sin(p * 2.77 + 3.1) * 0.3);
            return MathUtil.FromEulerDegrees(pitch * amplitude, yaw * amplitude, roll * amplitude * 0.5f);
        }
    }

    /// <summary>Increases each time a camera of the world is enabled; the latest wins ties of depth.</summary>
    internal long EnabledSequence { get; private set; }

    protected internal override void OnEnabled()
    {
        var world = RenderWorld.Of(World);
        EnabledSequence = world.NextCameraSequence();
        world.Cameras.Add(this);
    }

    protected internal override void OnDisabled() => RenderWorld.Of(World).Cameras.Remove(this);

    protected internal override void OnLateUpdate() =>
        _noisePhase += World.Clock.UnscaledDeltaTime * NoiseFrequency * NoiseFrequencyGain;

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);

    /// <summary>
    /// A world point to (x, y) window pixels and z = depth in metres in front of the camera
    /// (negative behind it, where x and y are mirrored and not meaningful).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        float depth = p.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float t = TanHalfFov;
        float ndcX = p.X / (d * t * Aspect);
        float ndcY = p.Y / (d * t);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (1f - ndcY) * 0.5f * PixelHeight, depth);
    }

    /// <summary>(x, y) window pixels and z = depth in metres along the view direction, to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Transform.Position + Vector3.Transform(CameraDirection(screen.X, screen.Y) * screen.Z, Transform.Rotation);

    /// <summary>A ray from the near plane through a window pixel (x right, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var local = CameraDirection(screen.X, screen.Y);
        var direction = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + direction * NearClipPlane, direction);
    }

    /// <summary>The view volume up to <paramref name="farDistance"/> (the far plane when null), for culling.</summary>
    public Frustum GetFrustum(float? farDistance = null) =>
        Frustum.FromPerspective(Transform.Position, Transform.Rotation, FieldOfView, Aspect, NearClipPlane, farDistance ?? FarClipPlane);

    /// <summary>Camera-space direction with z = 1 through a pixel.</summary>
    private Vector3 CameraDirection(float x, float y)
    {
        float ndcX = x / PixelWidth * 2f - 1f;
        float ndcY = 1f - y / PixelHeight * 2f;
        float t = TanHalfFov;
        return new Vector3(ndcX * t * Aspect, ndcY * t, 1f);
    }
}
