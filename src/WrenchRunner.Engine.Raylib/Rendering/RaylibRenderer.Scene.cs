using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace WrenchRunner.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private readonly DrawList _draws = new();
    private readonly List<(float Distance, PointLight Light)> _lightPick = new();
    private readonly Vector3[] _pointPositions = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] _pointRanges = new float[ShaderSources.MaxPointLights];
    private Vector3 _viewPosition;
    private Quaternion _viewRotation;
    private float _tanHalfFov;
    private int _drawCalls;
    private int _triangles;
    private int _surfaceChanges;
    private Surface? _lastSurface;

    /// <summary>
    /// Draws the 3D scene into the off-screen image, or straight into the window when it would be
    /// copied unchanged (full resolution, no vignette); returns whether the image must be composited.
    /// </summary>
    private bool DrawScene(RenderWorld world, int width, int height)
    {
        var quality = world.Quality;
        int targetWidth = Math.Clamp((int)MathF.Round(width * quality.ResolutionScale), 1, 4096);
        int targetHeight = Math.Clamp((int)MathF.Round(height * quality.ResolutionScale), 1, 4096);
        bool offscreen = targetWidth != width || targetHeight != height || world.ActiveVignette is { Intensity: > 0f } || NeedsMask(world);
        if (offscreen)
        {
            EnsureTarget(targetWidth, targetHeight);
            Rl.BeginTextureMode(_target);
        }
        try
        {
            var camera = world.RenderCamera;
            if (camera is null)
            {
                Rl.ClearBackground(Raylib_cs.Color.Black);
                LastFrame = new RenderStats(0, 0, 0, 0, targetWidth, targetHeight, 0, 0);
                return offscreen;
            }
            Rl.ClearBackground(Convert.ToRaylib(camera.BackgroundColor));
            _drawCalls = 0;
            _triangles = 0;
            _surfaceChanges = 0;
            _lastSurface = null;
            float far = camera.FarClipPlane;
            Begin3D(camera, (float)width / height, far);
            try
            {
                var settings = world.Settings;
                world.CollectDraws(camera, _draws);
                int points = SetFrameUniforms(world, settings, camera, quality);
                // Front to back, so a software rasteriser's depth test skips the pixels already covered.
                foreach (var item in _draws.Opaque) DrawItemMesh(item);
                DrawSky(world, settings, far);
                DrawOutlines(world, camera, height, hasAlphaMask: offscreen);
                if (_draws.Transparent.Count > 0)
                {
                    Rlgl.DisableDepthMask();
                    foreach (var item in _draws.Transparent) DrawItemMesh(item);
                    Rlgl.EnableDepthMask();
                }
                DrawLines();
                DrawTexts(world);
                DrawParticles(world);
                int drawn = _draws.Opaque.Count + _draws.Transparent.Count + _draws.Lines.Count;
                LastFrame = new RenderStats(drawn, _draws.Culled, _drawCalls, points, targetWidth, targetHeight, _draws.Merged, _surfaceChanges, _triangles);
            }
            finally
            {
                Rlgl.DrawRenderBatchActive();
                Rl.EndMode3D();
            }
        }
        finally
        {
            if (offscreen) Rl.EndTextureMode();
        }
        return offscreen;
    }

    /// <summary>Projection and view for the camera, as BeginMode3D does, with the game's z flipped into the back end's.</summary>
    private void Begin3D(Camera camera, float aspect, float far)
    {
        _viewPosition = camera.Transform.Position;
        _viewRotation = camera.RenderRotation;
        _tanHalfFov = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        float near = MathF.Max(0.001f, camera.NearClipPlane);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double top = near * _tanHalfFov;
        double right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Convert.ToRaylib(ViewMatrix(_viewPosition, _viewRotation)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>World to eye space: the inverse of the camera pose, then z mirrored so the view looks down -z.</summary>
    internal static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var inverse);
        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    private void DrawSky(RenderWorld world, RenderSettings settings, float far)
    {
        var sky = settings.Sky;
        var program = _sky!;
        if (sky is null || !program.IsValid) return;
        var sun = world.Sun;
        program.Set("viewPos", _viewPosition);
        program.Set("blend", sky.GetFloat("_BlendValue"));
        program.SetRgb("dayTop", sky.GetColor("_DayTopColor"));
        program.SetRgb("dayHorizon", sky.GetColor("_DayHorizonColor"));
        program.SetRgb("nightTop", sky.GetColor("_NightTopColor"));
        program.SetRgb("nightHorizon", sky.GetColor("_NightHorizonColor"));
        program.Set("stars", sky.GetFloat("_StarIntensity"));
        program.Set("sunDirection", sun?.Direction ?? new Vector3(0, -1, 0));
        program.SetRgb("sunColor", sun?.FinalColor ?? Engine.Color.Black);
        // Drawn after the opaque meshes at the far end of the depth range: only uncovered pixels are shaded.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float radius = far * 0.5f;
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(_viewPosition);
        foreach (var piece in _meshes.Get(_skyMesh!)[0]) DrawPiece(piece, program, model);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private int SetFrameUniforms(RenderWorld world, RenderSettings settings, Camera camera, QualityLevel quality)
    {
        var sun = world.Sun;
        var sky = settings.Sky;
        var skyColor = sky is null
            ? settings.FogColor
            : Engine.Color.Lerp(sky.GetColor("_DayHorizonColor"), sky.GetColor("_NightHorizonColor"), sky.GetFloat("_BlendValue"));
        var fog = settings.EffectiveFogColor;
        float fogEnd = MathF.Min(settings.FogEnd, quality.DrawDistance);

        _lightPick.Clear();
        var frustum = camera.GetFrustum();
        foreach (var light in world.PointLights)
        {
            var p = light.Transform.Position;
            if (light.Range <= 0f || !frustum.Intersects(new Bounds(p, new Vector3(light.Range * 2f)))) continue;
            _lightPick.Add((Vector3.DistanceSquared(p, _viewPosition), light));
        }
        _lightPick.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        int count = Math.Min(Math.Min(_lightPick.Count, quality.MaxPointLights), ShaderSources.MaxPointLights);
        for (int i = 0; i < count; i++)
        {
            var light = _lightPick[i].Light;
            _pointPositions[i] = light.Transform.Position;
            var c = light.Color * light.Intensity;
            _pointColors[i] = new Vector3(c.R, c.G, c.B);
            _pointRanges[i] = light.Range;
        }

        void Apply(ShaderProgram lit)
        {
            lit.Set("sunDirection", sun is null ? new Vector3(0, -1, 0) : Vector3.Normalize(sun.Direction));
            lit.SetRgb("sunColor", sun?.FinalColor ?? Engine.Color.Black);
            lit.SetRgb("ambientColor", settings.AmbientColor * settings.AmbientIntensity);
            lit.SetRgb("skyColor", skyColor);
            lit.Set("reflection", Math.Clamp(settings.ReflectionIntensity, 0f, 1f));
            lit.Set("viewPos", _viewPosition);
            lit.Set("fogColor", new Vector4(fog.R, fog.G, fog.B, settings.Fog ? 1f : 0f));
            lit.Set("fogRange", new Vector2(MathF.Min(settings.FogStart, fogEnd * 0.9f), fogEnd));
            lit.Set("pointCount", count);
            lit.SetArray("pointPosition", _pointPositions, count);
            lit.SetArray("pointColor", _pointColors, count);
            lit.SetArray("pointRange", _pointRanges, count);
        }

        Apply(_lit!);
        Apply(_litDamaged!);
        return count;
    }

    private void DrawItemMesh(in DrawItem item)
    {
        var surface = item.Surface;
        // Damaged surfaces are few; only their program pays for the crack pattern and the bent normals.
        var lit = surface.Cracks || surface.Deform ? _litDamaged! : _lit!;
        if (_lastSurface != surface)
        {
            _lastSurface = surface;
            _surfaceChanges++;
        }
        var texture = surface.Texture;
        lit.SetDiffuse(texture is null ? null : _textures.Get(texture), surface.Tint);
        lit.SetRgb("emission", surface.Emission);
        lit.Set("glossiness", surface.Glossiness);
        lit.Set("vertexTint", surface.VertexTint ? 1f : 0f);
        lit.Set("cracks", surface.Cracks ? 1f : 0f);
        lit.Set("deform", surface.Deform ? 1f : 0f);
        lit.Set("unlit", surface.Unlit ? 1f : 0f);
        var pieces = _meshes.Get(item.Mesh);
        if (item.SubMesh >= pieces.Length) return;
        // A mirroring transform (a negative scale) turns the winding around; cull the other side for it.
        bool mirrored = item.World.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(CullFaceFront);
        foreach (var piece in pieces[item.SubMesh]) DrawPiece(piece, lit, item.World);
        if (mirrored) Rlgl.SetCullFace(CullFaceBack);
    }

    private void DrawPiece(RlMesh piece, ShaderProgram program, Matrix4x4 world)
    {
        Rl.DrawMesh(piece, program.Material, Convert.ToRaylib(world));
        _drawCalls++;
        _triangles += piece.TriangleCount;
    }
}
