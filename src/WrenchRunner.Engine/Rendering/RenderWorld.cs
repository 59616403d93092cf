using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// What a world shows: the enabled cameras, renderers, lights, outlines, texts, particle systems and
/// post effects (components register themselves while enabled), the scene's light and sky settings,
/// the viewport size the host reports, and the quality level. Back ends read it in the draw step.
/// One per world; get it with <see cref="Of"/>. Game-thread only.
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    private Camera? _mainCamera;
    private int _qualityLevel = QualitySettings.DefaultLevel;
    private long _cameraSequence;

    public override SystemPhase Phase => SystemPhase.Presentation;

    public RenderSettings Settings { get; } = new();

    /// <summary>The drawable area in window pixels, set by the host (1280x720 without one).</summary>
    public int ViewportWidth { get; private set; } = 1280;

    public int ViewportHeight { get; private set; } = 720;

    public int QualityLevel
    {
        get => _qualityLevel;
        set => _qualityLevel = Math.Clamp(value, 0, QualitySettings.Levels.Count - 1);
    }

    public QualityLevel Quality => QualitySettings.Levels[_qualityLevel];

    public ComponentSet<Camera> Cameras { get; } = new();

    public ComponentSet<Renderer> Renderers { get; } = new();

    /// <summary>The enabled renderers that draw on their own, not inside a batch's merged mesh.</summary>
    internal ComponentSet<Renderer> SoloRenderers { get; } = new();

    public ComponentSet<DirectionalLight> DirectionalLights { get; } = new();

    public ComponentSet<PointLight> PointLights { get; } = new();

    public ComponentSet<Outline> Outlines { get; } = new();

    public ComponentSet<WorldText> Texts { get; } = new();

    public ComponentSet<ParticleSystem> ParticleSystems { get; } = new();

    public ComponentSet<Vignette> Vignettes { get; } = new();

    /// <summary>The enabled mesh batches (see <see cref="MeshBatch"/>).</summary>
    public ComponentSet<MeshBatch> Batches { get; } = new();

    /// <summary>How many times draws were collected: the batches count their frames in these.</summary>
    public long DrawFrame { get; private set; }

    /// <summary>
    /// Fills <paramref name="list"/> with what <paramref name="camera"/> draws this frame: the batches
    /// first let go of renderers that changed and take in those that stayed unchanged long enough
    /// (re-merging their meshes), then every renderer not inside a merged mesh and every merged cell
    /// is tested against the draw distance of the quality level and the view, and the lists are sorted.
    /// Called once per drawn frame by the back end (tests call it to see what would be drawn).
    /// </summary>
    public void CollectDraws(Camera camera, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(list);
        DrawFrame++;
        list.Clear();
        foreach (var batch in Batches) batch.Refresh(DrawFrame);
        var view = camera.Transform.Position;
        var frustum = camera.GetFrustum();
        float drawDistance = Quality.DrawDistance;
        float maxDistanceSq = drawDistance * drawDistance;
        var layers = camera.CullingMask;
        // Merged renderers are drawn by their batches; the ones inside merged meshes are most of the town.
        foreach (var renderer in SoloRenderers)
        {
            if (!layers.Contains(renderer.GameObject.Layer)) continue;
            if (renderer is LineRenderer line)
            {
                if (line.PositionCount >= 2) list.Lines.Add(line);
                continue;
            }
            if (renderer.MergedInto is not null) continue;
            var mesh = renderer switch
            {
                MeshRenderer m => m.SharedMesh,
                SkinnedMeshRenderer s => s.SharedMesh,
                _ => null,
            };
            if (renderer is MeshRenderer offered) MeshBatch.Offer(offered, DrawFrame);
            if (mesh is null || mesh.VertexCount == 0) continue;
            var materials = renderer.DrawMaterials;
            if (materials.Length == 0) continue;
            var bounds = renderer.Bounds;
            if (Vector3.DistanceSquared(bounds.ClosestPoint(view), view) > maxDistanceSq || !frustum.Intersects(bounds))
            {
                list.Culled++;
                continue;
            }
            var worldMatrix = renderer.Transform.LocalToWorldMatrix;
            float distance = Vector3.Distance(bounds.Center, view);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = materials[Math.Min(s, materials.Length - 1)];
                if (material is null) continue;
                var surface = Surface.Of(material);
                var item = new DrawItem(renderer, null, mesh, s, surface, worldMatrix, distance);
                if (surface.Mode == RenderMode.Transparent) list.Transparent.Add(item);
                else list.Opaque.Add(item);
            }
        }
        foreach (var batch in Batches)
        {
            if (layers.Contains(batch.GameObject.Layer)) batch.AddDraws(list, view, frustum, maxDistanceSq);
        }
        list.Sort();
    }

    public static RenderWorld Of(World world) => world.GetOrAddSystem<RenderWorld>();

    public static RenderWorld Current => Of(World.RequireCurrent());

    /// <summary>Called by the host when the window's drawable size changes.</summary>
    public void SetViewport(int width, int height)
    {
        ViewportWidth = Math.Max(1, width);
        ViewportHeight = Math.Max(1, height);
    }

    internal long NextCameraSequence() => ++_cameraSequence;

    /// <summary>
    /// The main camera: the cached one while it is alive and enabled, otherwise the enabled camera
    /// tagged "MainCamera" that would draw first (see <see cref="RenderCamera"/>), otherwise the render
    /// camera; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainCamera.IsAlive() && _mainCamera!.IsActiveAndEnabled) return _mainCamera;
            _mainCamera = Best(tagged: true) ?? Best(tagged: false);
            return _mainCamera;
        }
    }

    /// <summary>
    /// The camera the frame is drawn from: the enabled camera with the highest depth; on equal depth,
    /// the one enabled most recently (switching a second camera on takes the view, off gives it back).
    /// </summary>
    public Camera? RenderCamera => Best(tagged: false);

    private Camera? Best(bool tagged)
    {
        Camera? best = null;
        foreach (var c in Cameras)
        {
            if (tagged && c.GameObject.Tag != Camera.MainCameraTag) continue;
            if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledSequence > best.EnabledSequence)) best = c;
        }
        return best;
    }

    /// <summary>The sun: the brightest enabled directional light, or null.</summary>
    public DirectionalLight? Sun
    {
        get
        {
            DirectionalLight? best = null;
            foreach (var l in DirectionalLights)
            {
                if (best is null || l.Intensity > best.Intensity) best = l;
            }
            return best;
        }
    }

    /// <summary>The vignette in effect: the first enabled and active one, or null.</summary>
    public Vignette? ActiveVignette
    {
        get
        {
            foreach (var v in Vignettes)
            {
                if (v.Active) return v;
            }
            return null;
        }
    }
}
