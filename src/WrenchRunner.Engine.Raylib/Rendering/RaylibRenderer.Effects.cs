/*
 * Draws the extras of the 3D pass: outline shells, line ribbons, world text and billboard
 * particles. DrawScene calls the four passes after the opaque meshes and the sky, and they rely on
 * the view position, rotation and field of view that Begin3D stored earlier in the frame. The
 * line, text and particle passes share one pattern: flush the pending batch, turn culling and
 * depth writes off, emit geometry through rlgl, flush again and restore the state. Outlines draw
 * real meshes through DrawPiece instead and switch the cull face, the colour mask and blending
 * around them.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;
    private const float TextPixelSize = 64f;

    /// <summary>
    /// Scratch lists kept between calls to avoid allocating every frame. DrawOutlines fills the
    /// targets for one outline at a time and DrawShells reads them, so their content means nothing
    /// outside that pair.
    /// </summary>
    private readonly List<MeshRenderer> _outlineTargets = new();
    private readonly List<Vector3> _ribbon = new();
    private readonly List<Engine.Color> _ribbonColors = new();
    private RaylibFonts? _fonts;

    /// <summary>The fonts for world text and the interface (loaded on first use; needs the window).</summary>
    public RaylibFonts Fonts => _fonts ??= new RaylibFonts();

    /// <summary>
    /// OpenGL enum values, passed to rlgl's custom blend mode in DrawOutlines.
    /// </summary>
    private const int GlDstAlpha = 0x0304;
    private const int GlOneMinusDstAlpha = 0x0305;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Whether an outline needs the image's alpha channel (the modes that show through walls).</summary>
    private static bool NeedsMask(RenderWorld world)
    {
        foreach (var o in world.Outlines)
        {
            // Visible-only outlines get by with the depth test, and hidden or zero-width ones are
            // skipped by DrawOutlines, so none of these forces the scene off-screen.
            if (o.Mode is not (OutlineMode.OutlineVisible or OutlineMode.OutlineHidden) && o.OutlineWidth > 0f) return true;
        }
        return false;
    }

    /// <summary>
    /// Each outline as a shell: the object's meshes pushed out from their centre by the width in pixels
    /// at their distance, drawn with only back faces. Visible-only outlines are depth tested, so the
    /// object and whatever is in front cover the shell. Outlines that show through walls first mark the
    /// object's own pixels in the off-screen image's alpha channel, then draw the shell without depth
    /// test wherever that mark is absent: the rim shows through walls, the object's area shows what is
    /// really in front.
    /// </summary>
    private void DrawOutlines(RenderWorld world, Camera camera, int viewportHeight, bool hasAlphaMask)
    {
        var program = _outline!;
        if (world.Outlines.Count == 0 || !program.IsValid) return;
        try
        {
            foreach (var outline in world.Outlines)
            {
                if (outline.Mode == OutlineMode.OutlineHidden || outline.OutlineWidth <= 0f) continue;
                _outlineTargets.Clear();
                outline.GameObject.GetComponentsInChildren(_outlineTargets);
                // Drops renderers that are off, opt out or have no vertices. DrawShells depends on
                // this when it uses SharedMesh without a null check.
                _outlineTargets.RemoveAll(static r => !r.IsActiveAndEnabled || !r.ReceivesOutline || r.SharedMesh is not { VertexCount: > 0 });
                if (_outlineTargets.Count == 0) continue;
                // Without an off-screen alpha channel to hold the mark, the outline falls back to
                // the depth-tested shell.
                bool throughWalls = hasAlphaMask && outline.Mode != OutlineMode.OutlineVisible;
                if (!throughWalls)
                {
                    program.Set("outlineColor", outline.OutlineColor);
                    DrawShells(program, camera, viewportHeight, outline.OutlineWidth);
                    continue;
                }
                // Geometry still waiting in the batch must be drawn before the masks change, or it
                // would be drawn with the wrong ones.
                Rlgl.DrawRenderBatchActive();
                // The clear below covers colour and depth together. With depth writes off and only
                // alpha writable, it resets the mark left by the previous outline and leaves the
                // scene's colours and depth as they were.
                Rlgl.DisableDepthMask();
                Rlgl.ColorMask(false, false, false, true);
                Rlgl.ClearColor(0, 0, 0, 0);
                Rlgl.ClearScreenBuffers();
                // The mark has to cover the object's whole silhouette, including the parts behind
                // walls, so depth is ignored.
                Rlgl.DisableDepthTest();
                program.Set("outlineColor", Vector4.One);
                DrawShells(program, camera, viewportHeight, 0f);
                // From here colour is written and alpha is not, so overlapping shell triangles
                // cannot disturb the mark.
                Rlgl.ColorMask(true, true, true, false);
                // Result = shell × (1 − mark) + image × mark. Where the mark is 1 the image stays;
                // where it is 0 the shell colour replaces it. The factors are stored first because
                // selecting the custom mode applies them.
                Rlgl.SetBlendFactors(GlOneMinusDstAlpha, GlDstAlpha, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.Custom);
                program.Set("outlineColor", outline.OutlineColor);
                DrawShells(program, camera, viewportHeight, outline.OutlineWidth);
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
            }
        }
        finally
        {
            // The passes that follow expect back-face culling, even if a draw above threw between
            // switching sides and switching back.
            Rlgl.SetCullFace(CullFaceBack);
        }
    }

    /// <summary>Draws the outline targets pushed out by <paramref name="widthPixels"/>; 0 draws them as they are (front faces).</summary>
    private void DrawShells(ShaderProgram program, Camera camera, int viewportHeight, float widthPixels)
    {
        bool shell = widthPixels > 0f;
        foreach (var r in _outlineTargets)
        {
            var bounds = r.Bounds;
            // Clamped to the near plane so the width does not shrink to nothing when the camera
            // sits at the object's centre.
            float distance = MathF.Max(camera.NearClipPlane, Vector3.Distance(bounds.Center, _viewPosition));
            // The view is 2 × distance × tan(half fov) high at that distance. With a 90° field of
            // view, 10 units away and 1000 pixels high, a pixel is 0.02 units, so a 3 pixel
            // outline pushes out by 0.06. DrawScene passes the window height, so the width does
            // not depend on the resolution scale.
            float metresPerPixel = 2f * distance * _tanHalfFov / Math.Max(1, viewportHeight);
            program.Set("center", bounds.Center);
            program.Set("width", widthPixels * metresPerPixel);
            var world4 = r.Transform.LocalToWorldMatrix;
            bool mirrored = world4.GetDeterminant() < 0f;
            // Shells show their back faces; a mirroring transform swaps which side that is.
            Rlgl.SetCullFace(shell != mirrored ? CullFaceFront : CullFaceBack);
            foreach (var list in _meshes.Get(r.SharedMesh!))
            {
                foreach (var piece in list) DrawPiece(piece, program, world4);
            }
        }
        Rlgl.SetCullFace(CullFaceBack);
    }

    private void DrawLines()
    {
        if (_draws.Lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var line in _draws.Lines)
        {
            var tint = line.DrawMaterials.Length > 0 && line.DrawMaterials[0] is { } m ? m.Color : Engine.Color.White;
            LineRibbon.Build(line.GetWorldPositions(), line.StartWidth * line.WidthMultiplier, line.EndWidth * line.WidthMultiplier,
                line.StartColor * tint, line.EndColor * tint, _viewPosition, _ribbon, _ribbonColors);
            Rlgl.Begin(DrawMode.Triangles);
            // Vertices are read as pairs, one pair per cross-section, and each step joins a pair
            // to the next with two triangles. Six vertices give i = 0 and 2, so four triangles;
            // fewer than four vertices draw nothing.
            for (int i = 0; i + 3 < _ribbon.Count; i += 2)
            {
                Vertex(_ribbon[i], _ribbonColors[i]);
                Vertex(_ribbon[i + 1], _ribbonColors[i + 1]);
                Vertex(_ribbon[i + 3], _ribbonColors[i + 3]);
                Vertex(_ribbon[i], _ribbonColors[i]);
                Vertex(_ribbon[i + 3], _ribbonColors[i + 3]);
                Vertex(_ribbon[i + 2], _ribbonColors[i + 2]);
            }
            Rlgl.End();
        }
        // Flushed while culling and depth writes are still off; the whole pass counts as one draw
        // call.
        Rlgl.DrawRenderBatchActive();
        _drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, Engine.Color c)
    {
        var rc = Convert.ToRaylib(c);
        // rlgl attaches the current colour to a vertex when its position arrives, so colour comes
        // first.
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>World text: glyph quads laid out in font pixels (y down), mapped onto the object's xy plane.</summary>
    private void DrawTexts(RenderWorld world)
    {
        if (world.Texts.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var text in world.Texts)
        {
            if (string.IsNullOrEmpty(text.Text) || text.FontSize <= 0f) continue;
            var position = text.Transform.Position;
            // Text more than 250 units away is skipped; comparing squares saves the square root.
            if (Vector3.DistanceSquared(position, _viewPosition) > 250f * 250f) continue;
            var font = Fonts.Get(TextPixelSize, text.Bold);
            float s = text.FontSize / TextPixelSize;
            var rotation = text.FaceCamera ? _viewRotation : text.Transform.Rotation;
            // Applied left to right: scale font pixels to world units, rotate, then move. The y
            // scale is negative because font pixels run downwards. A font size of 0.32 gives s =
            // 0.005, so a 64 pixel line is 0.32 units high at scale 1.
            var model = Matrix4x4.CreateScale(s * text.Transform.LossyScale.X, -s * text.Transform.LossyScale.Y, s)
                * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            var lines = text.Text.Split('\n');
            float lineHeight = TextPixelSize * 1.15f;
            // Centres the block on the object's origin. Two lines of 73.6 pixels start at −73.6
            // and 0 and end at 73.6.
            float y = -lines.Length * lineHeight * 0.5f;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Convert.ToRaylib(model));
            var color = Convert.ToRaylib(text.Color);
            foreach (var line in lines)
            {
                float width = Rl.MeasureTextEx(font, line, TextPixelSize, 0f).X;
                float x = text.Alignment switch
                {
                    TextAlignment.Left => 0f,
                    TextAlignment.Right => -width,
                    _ => -width * 0.5f,
                };
                Rl.DrawTextEx(font, line, new Vector2(x, y), TextPixelSize, 0f, color);
                y += lineHeight;
            }
            Rlgl.PopMatrix();
        }
        Rlgl.DrawRenderBatchActive();
        _drawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(RenderWorld world)
    {
        if (world.ParticleSystems.Count == 0) return;
        // The camera's right and up axes in world space, shared by all particles so that their
        // quads face the view.
        var right = Vector3.Transform(Vector3.UnitX, _viewRotation);
        var up = Vector3.Transform(Vector3.UnitY, _viewRotation);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ps in world.ParticleSystems)
        {
            var particles = ps.Particles;
            if (particles.Length == 0) continue;
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in particles)
            {
                var rc = Convert.ToRaylib(p.Color);
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                // Corners run top left, bottom left, bottom right, top right, each half the
                // particle's size from its centre along both axes.
                Corner(p.Position - r + u, 0, 0);
                Corner(p.Position - r - u, 0, 1);
                Corner(p.Position + r - u, 1, 1);
                Corner(p.Position + r + u, 1, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Flushed per system, because the next one may need another blend mode.
            Rlgl.DrawRenderBatchActive();
            _drawCalls++;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
