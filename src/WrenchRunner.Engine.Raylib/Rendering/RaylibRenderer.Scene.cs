/*
 * Renders the 3D part of a frame and gathers its statistics. DrawScene chooses the window or the
 * off-screen image, then Begin3D stores the view and loads the matrices, the draw list is
 * collected, and SetFrameUniforms prepares the lighting; the passes run only after that, in an
 * order that lets later ones blend over earlier ones. LitProgram compiles shader variants on
 * demand and hands each the frame's lighting the first time it is used in that frame. Meshes, sky
 * and outline shells all end in DrawPiece, which keeps the draw call and triangle counts.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace WrenchRunner.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>Opaque triangles handed to the GL in one part (see the opaque loop in <see cref="DrawScene"/>).</summary>
    private const int FlushTriangles = 10_000;

    private readonly DrawList _draws = new();
    /// <summary>
    /// Scratch list for choosing lights. Distance holds the squared distance, which sorts the same
    /// way.
    /// </summary>
    private readonly List<(float Distance, PointLight Light)> _lightPick = new();
    /// <summary>
    /// Three parallel arrays: index i in each describes the same light slot. They are sized for the
    /// shaders' maximum, and the first _framePoints entries are uploaded.
    /// </summary>
    private readonly Vector3[] _pointPositions = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] _pointRanges = new float[ShaderSources.MaxPointLights];
    /// <summary>
    /// The view of the current frame, written by Begin3D and read by light picking, the sky,
    /// outlines, lines, text and particles.
    /// </summary>
    private Vector3 _viewPosition;
    private Quaternion _viewRotation;
    private float _tanHalfFov;
    /// <summary>
    /// Raised once per frame by SetFrameUniforms; a lit program with a different stamp still holds
    /// older lighting.
    /// </summary>
    private int _frameStamp;
    /// <summary>
    /// Light slots the shaders loop over this frame, which can exceed the number of lights actually
    /// picked.
    /// </summary>
    private int _framePoints;
    private FrameLighting _lighting;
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
        // A 1920 × 1080 window at scale 0.5 gives 960 × 540. The clamp keeps at least one pixel
        // and at most 4096 per side, so a wider window renders off-screen even at scale 1.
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
                // With no camera the target is still cleared, and the return value still tells the
                // caller to composite it if it is the off-screen image.
                Rl.ClearBackground(Raylib_cs.Color.Black);
                LastFrame = new RenderStats(0, 0, 0, 0, targetWidth, targetHeight, 0, 0);
                return offscreen;
            }
            Rl.ClearBackground(Convert.ToRaylib(camera.BackgroundColor));
            _drawCalls = 0;
            _triangles = 0;
            _surfaceChanges = 0;
            // Forgetting last frame's surface makes the first item count as a change.
            _lastSurface = null;
            float far = camera.FarClipPlane;
            // The aspect comes from the window, not the target, because the image is stretched to
            // the window afterwards; rounding or clamping the target size then does not distort
            // the picture.
            Begin3D(camera, (float)width / height, far);
            try
            {
                var settings = world.Settings;
                world.CollectDraws(camera, _draws);
                // Needs the view position from Begin3D and must come before the first mesh, which
                // takes its lighting from here.
                int points = SetFrameUniforms(world, settings, camera, quality);
                // Front to back, so a software rasteriser's depth test skips the pixels already covered.
                int unflushed = 0;
                foreach (var item in _draws.Opaque)
                {
                    int before = _triangles;
                    DrawItemMesh(item);
                    // DrawPiece adds to _triangles, so the difference is what this item drew.
                    // Items of 4000 triangles each flush after the third, at 12,000, and the count
                    // starts again.
                    unflushed += _triangles - before;
                    // A software rasteriser shades nothing of the image until it is flushed, and this thread
                    // transforms and sets up every triangle first: handed over in parts, the first parts are
                    // shaded on its worker threads while this one goes on with the next.
                    if (unflushed >= FlushTriangles)
                    {
                        unflushed = 0;
                        GlFlush.Flush();
                    }
                }
                // The sky comes before the transparent passes, which blend over whatever is
                // already there and write no depth that would hold the sky back.
                DrawSky(world, settings, far);
                DrawOutlines(world, camera, height, hasAlphaMask: offscreen);
                if (_draws.Transparent.Count > 0)
                {
                    // Transparent meshes are still tested against the opaque depth but do not
                    // write their own, so they cannot hide one another or the effects drawn later.
                    Rlgl.DisableDepthMask();
                    foreach (var item in _draws.Transparent) DrawItemMesh(item);
                    Rlgl.EnableDepthMask();
                }
                DrawLines();
                DrawTexts(world);
                DrawParticles(world);
                // Counts list entries, not GL calls; a mesh split into several pieces is one here
                // and several in _drawCalls.
                int drawn = _draws.Opaque.Count + _draws.Transparent.Count + _draws.Lines.Count;
                LastFrame = new RenderStats(drawn, _draws.Culled, _drawCalls, points, targetWidth, targetHeight, _draws.Merged, _surfaceChanges, _triangles);
            }
            finally
            {
                Rlgl.DrawRenderBatchActive();
                // Pops the projection matrix that Begin3D pushed, so the two calls must stay
                // paired; it also turns the depth test off for the 2D drawing that follows.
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
        // Half the vertical field of view, kept away from 0° and 180° where the tangent collapses
        // or blows up. 60° gives tan 30° ≈ 0.577.
        _tanHalfFov = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        // A perspective frustum needs a near plane above zero.
        float near = MathF.Max(0.001f, camera.NearClipPlane);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Half extents of the view on the near plane. Near 0.1 with a 90° field of view gives top
        // 0.1, and an aspect of 1.5 gives right 0.15.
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
        // The result flag is ignored because a pose made of a unit rotation and a translation can
        // always be inverted.
        Matrix4x4.Invert(pose, out var inverse);
        // For a camera at the origin with no rotation, a point at (0, 0, 5) ends up at (0, 0, −5),
        // in front of the OpenGL eye.
        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    private void DrawSky(RenderWorld world, RenderSettings settings, float far)
    {
        var sky = settings.Sky;
        // Without a sky material the background colour from the clear stays visible.
        if (sky is null) return;
        var sun = world.Sun;
        float blend = sky.GetFloat("_BlendValue");
        float starIntensity = sky.GetFloat("_StarIntensity");
        var sunColor = sun?.FinalColor ?? Engine.Color.Black;
        // Blend 0 is full day and 1 full night. The sun is left out at full night or when its
        // colour is black, and the stars at full day or zero intensity, so a cheaper shader
        // variant can run.
        bool withSun = blend < 1f && (sunColor.R > 0f || sunColor.G > 0f || sunColor.B > 0f);
        bool withStars = blend > 0f && starIntensity > 0f;
        var program = SkyProgram(withSun, withStars);
        if (!program.IsValid) return;
        program.Set("viewPos", _viewPosition);
        program.Set("blend", blend);
        program.SetRgb("dayTop", sky.GetColor("_DayTopColor"));
        program.SetRgb("dayHorizon", sky.GetColor("_DayHorizonColor"));
        program.SetRgb("nightTop", sky.GetColor("_NightTopColor"));
        program.SetRgb("nightHorizon", sky.GetColor("_NightHorizonColor"));
        program.Set("stars", starIntensity);
        program.Set("sunDirection", sun?.Direction ?? new Vector3(0, -1, 0));
        program.SetRgb("sunColor", sunColor);
        // Drawn after the opaque meshes at the far end of the depth range: only uncovered pixels are shaded.
        Rlgl.DisableDepthMask();
        // The camera is inside the sphere and sees its inner side, which culling could remove.
        Rlgl.DisableBackfaceCulling();
        float radius = far * 0.5f;
        // Centred on the camera, so moving never brings the sky closer.
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(_viewPosition);
        foreach (var piece in _meshes.Get(_skyMesh!)[0]) DrawPiece(piece, program, model);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private ShaderProgram SkyProgram(bool sun, bool stars)
    {
        // Two bits give keys 0 to 3, matching the four array slots: sun alone is 1, stars alone 2,
        // both 3.
        int key = (sun ? 1 : 0) | (stars ? 2 : 0);
        if (_skyPrograms[key] is { } program) return program;
        program = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment(sun, stars));
        if (!program.IsValid) Log.Error($"The sky shader ({(sun ? "sun" : "no sun")}, {(stars ? "stars" : "no stars")}) did not compile; the sky is left out.");
        // A program that failed to compile is stored too, so it is neither compiled nor logged
        // again until ReleaseResources empties the array.
        _skyPrograms[key] = program;
        return program;
    }

    private int SetFrameUniforms(RenderWorld world, RenderSettings settings, Camera camera, QualityLevel quality)
    {
        var sun = world.Sun;
        var sky = settings.Sky;
        // The sky colour for lit surfaces follows the horizon's day to night blend, or the fog
        // when there is no sky.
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
            // A cube with sides of twice the range encloses the light's reach, so a light just
            // outside the view still counts if it can touch something inside.
            if (light.Range <= 0f || !frustum.Intersects(new Bounds(p, new Vector3(light.Range * 2f)))) continue;
            _lightPick.Add((Vector3.DistanceSquared(p, _viewPosition), light));
        }
        _lightPick.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        // After the sort the nearest lights come first, so the limits drop the farthest: with 12
        // in view and a quality limit of 4, the nearest 4 are kept.
        int count = Math.Min(Math.Min(_lightPick.Count, quality.MaxPointLights), ShaderSources.MaxPointLights);
        for (int i = 0; i < count; i++)
        {
            var light = _lightPick[i].Light;
            _pointPositions[i] = light.Transform.Position;
            var c = light.Color * light.Intensity;
            _pointColors[i] = new Vector3(c.R, c.G, c.B);
            _pointRanges[i] = light.Range;
        }

        // The programs of this quality level loop over all of its slots; the slots the frame has no light for are black.
        _framePoints = Math.Min(quality.MaxPointLights, ShaderSources.MaxPointLights);
        for (int i = count; i < _framePoints; i++)
        {
            _pointPositions[i] = Vector3.Zero;
            _pointColors[i] = Vector3.Zero;
            _pointRanges[i] = 1f;
        }
        // Without a sun the direction points straight down with black light. Fog's fourth
        // component is its on/off switch. The fog start is held to 90% of the end: start 300, end
        // 500 and draw distance 200 become 180 and 200.
        _lighting = new FrameLighting(
            sun is null ? new Vector3(0, -1, 0) : Vector3.Normalize(sun.Direction),
            sun?.FinalColor ?? Engine.Color.Black,
            settings.AmbientColor * settings.AmbientIntensity,
            skyColor,
            Math.Clamp(settings.ReflectionIntensity, 0f, 1f),
            new Vector4(fog.R, fog.G, fog.B, settings.Fog ? 1f : 0f),
            new Vector2(MathF.Min(settings.FogStart, fogEnd * 0.9f), fogEnd));
        // Makes the stamp of every lit program stale, so LitProgram uploads the new values at its
        // next use.
        _frameStamp++;
        return count;
    }

    private readonly record struct FrameLighting(Vector3 SunDirection, Engine.Color SunColor, Engine.Color Ambient, Engine.Color Sky, float Reflection, Vector4 Fog, Vector2 FogRange);

    /// <summary>The lit program for a surface at this frame's quality level, compiled on first use and given the frame's lighting once a frame.</summary>
    private ShaderProgram LitProgram(Surface surface)
    {
        bool textured = surface.Texture is not null;
        // Damaged surfaces are few; only their program pays for the crack pattern and the bent normals.
        bool damaged = surface.Cracks || surface.Deform;
        // The low two bits hold the flags and the rest the slot count, so no two variants collide:
        // 4 slots, damaged and textured give 16 + 2 + 1 = 19.
        int key = (_framePoints << 2) | (damaged ? 2 : 0) | (textured ? 1 : 0);
        if (!_litPrograms.TryGetValue(key, out var lit))
        {
            lit = new ShaderProgram(ShaderSources.WorldVertex(textured || damaged), ShaderSources.LitFragment(textured, damaged, _framePoints));
            if (!lit.IsValid) Log.Error($"The lit shader ({(textured ? "textured" : "plain")}, {(damaged ? "damaged" : "intact")}, {_framePoints} point lights) did not compile; those surfaces are drawn plainly.");
            _litPrograms[key] = lit;
        }
        // Uniforms stay in a program between draws, so the frame's values are sent once and later
        // items with the same variant skip this block.
        if (lit.FrameStamp != _frameStamp)
        {
            lit.FrameStamp = _frameStamp;
            var l = _lighting;
            lit.Set("sunDirection", l.SunDirection);
            lit.SetRgb("sunColor", l.SunColor);
            lit.SetRgb("ambientColor", l.Ambient);
            lit.SetRgb("skyColor", l.Sky);
            lit.Set("reflection", l.Reflection);
            lit.Set("viewPos", _viewPosition);
            lit.Set("fogColor", l.Fog);
            lit.Set("fogRange", l.FogRange);
            lit.SetArray("pointPosition", _pointPositions, _framePoints);
            lit.SetArray("pointColor", _pointColors, _framePoints);
            lit.SetArray("pointRange", _pointRanges, _framePoints);
        }
        return lit;
    }

    private void DrawItemMesh(in DrawItem item)
    {
        var surface = item.Surface;
        var lit = LitProgram(surface);
        // For statistics only; the surface's uniforms are set below for every item, since items
        // with different surfaces can share a program.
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
        // A sub-mesh index past the mesh's pieces draws nothing.
        if (item.SubMesh >= pieces.Length) return;
        // A mirroring transform (a negative scale) turns the winding around; cull the other side for it.
        bool mirrored = item.World.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(CullFaceFront);
        foreach (var piece in pieces[item.SubMesh]) DrawPiece(piece, lit, item.World);
        if (mirrored) Rlgl.SetCullFace(CullFaceBack);
    }

    private void DrawPiece(RlMesh piece, ShaderProgram program, Matrix4x4 world)
    {
        // Converts the matrix to raylib's layout at the last moment, so callers work with
        // System.Numerics matrices. The opaque loop times its flushes by the triangle count kept
        // here.
        Rl.DrawMesh(piece, program.Material, Convert.ToRaylib(world));
        _drawCalls++;
        _triangles += piece.TriangleCount;
    }
}
