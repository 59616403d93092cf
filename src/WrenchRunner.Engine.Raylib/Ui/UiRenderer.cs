/*
 * Draws a world's UI with raylib in one pass per Draw call. For each canvas the UI system fills a
 * list of graphics, and Draw sets the scissor each one needs and hands it to DrawImage or
 * DrawText. UI coordinates have Y pointing up while raylib's window has it pointing down, so each
 * of those paths subtracts Y from the screen height; the debug windows, drawn last, are used as
 * they come. The item and vertex lists are shared scratch space, cleared before each use, so Draw
 * must not be re-entered.
 */
using System.Numerics;
using Raylib_cs;
using WrenchRunner.Engine.UI;
using EngineColor = WrenchRunner.Engine.Color;
using RlColor = Raylib_cs.Color;
using Image = WrenchRunner.Engine.UI.Image;
using Text = WrenchRunner.Engine.UI.Text;

namespace WrenchRunner.Engine.Raylib.Ui;

/// <summary>
/// Draws a world's UI over the frame: every active root canvas in sort order, each graphic in
/// hierarchy order, clipped to its scroll views by scissor, then the debug windows. Call between
/// BeginDrawing and EndDrawing (or inside a texture mode of the UI system's screen size), on the
/// render thread, after the world's step. Owns its fonts and textures; dispose before the window closes.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiTextureCache _textures = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<UiVertex> _vertices = new();
    /// <summary>
    /// Fonts passed in belong to the caller, so Dispose leaves them alone.
    /// </summary>
    private readonly bool _ownsFonts;

    /// <summary>Draws with <paramref name="fonts"/> (the desktop renderer's), or loads its own when null.</summary>
    public UiRenderer(RaylibFonts? fonts = null)
    {
        _ownsFonts = fonts is null;
        Fonts = fonts ?? new RaylibFonts();
        Metrics = new RaylibFontMetrics(Fonts);
    }

    public RaylibFonts Fonts { get; }

    /// <summary>Glyph metrics of <see cref="Fonts"/>, for the UI's text layout.</summary>
    public RaylibFontMetrics Metrics { get; }

    /// <summary>Makes <paramref name="world"/>'s UI lay out text with this renderer's font metrics.</summary>
    public void Attach(World world) => UiSystem.Of(world).FontMetrics = Metrics;

    public void Draw(World world)
    {
        var ui = world.GetSystem<UiSystem>();
        if (ui is null) return;
        float screenHeight = ui.ScreenSize.Y;
        // Culling applies when a batch is drawn, not when vertices are queued, so what is already
        // queued goes out before the state changes.
        Rlgl.DrawRenderBatchActive();
        // Turning Y upside down in Emit reverses the winding of the triangles, and a mirrored
        // transform reverses it again; with culling on, some would vanish.
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var canvas in ui.SortedCanvases())
            {
                _items.Clear();
                ui.CollectGraphics(canvas, _items);
                UiRect? scissor = null;
                foreach (var item in _items)
                {
                    // A scissor change makes raylib flush its batch, so neighbours with an equal
                    // clip share one. The value starts at null for each canvas because the
                    // previous canvas ended with its scissor removed.
                    if (item.Clip != scissor)
                    {
                        SetScissor(item.Clip, screenHeight);
                        scissor = item.Clip;
                    }
                    // An empty clip hides the graphic entirely. The check comes after the scissor
                    // update so that the variable still matches the state raylib is in.
                    if (item.Clip is { Width: <= 0 } or { Height: <= 0 }) continue;
                    switch (item.Graphic)
                    {
                        case Image image:
                            DrawImage(image, item.Alpha, screenHeight);
                            break;
                        case Text text:
                            DrawText(text, canvas.ScaleFactor, item.Alpha, screenHeight);
                            break;
                    }
                }
                if (scissor is not null) SetScissor(null, screenHeight);
            }
            DrawDebugGui(ui.DebugGui);
        }
        finally
        {
            // Runs even when drawing throws: the queued UI triangles must go out while culling is
            // still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        _textures.Dispose();
        if (_ownsFonts) Fonts.Dispose();
    }

    private static void SetScissor(UiRect? clip, float screenHeight)
    {
        if (clip is not { } c)
        {
            Raylib_cs.Raylib.EndScissorMode();
            return;
        }
        // Edges are rounded outward so partly covered pixels stay visible. On a screen 720 high, X
        // from 10.4 to 110.2 and Y from 100.5 to 300.5 give x 10, top 419, width 101 and height
        // 201.
        int x = (int)MathF.Floor(c.XMin);
        int top = (int)MathF.Floor(screenHeight - c.YMax);
        int w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x);
        int h = Math.Max(0, (int)MathF.Ceiling(screenHeight - c.YMin) - top);
        Raylib_cs.Raylib.BeginScissorMode(x, top, w, h);
    }

    private void DrawImage(Image image, float alpha, float screenHeight)
    {
        var color = ToRl(image.DrawColor(alpha));
        if (color.A == 0) return;
        _vertices.Clear();
        image.BuildMesh(_vertices);
        if (_vertices.Count == 0) return;
        var m = image.RectTransform.LocalToScreen;
        // An image without a sprite uses rlgl's default white texture, so it shows its plain
        // colour.
        uint texture = image.Sprite is { } sprite ? _textures.Get(sprite.Texture) : Rlgl.GetTextureIdDefault();

        // Textured quads, set up in the order raylib's own texture drawing uses, so the batch keeps
        // the texture; each triangle goes out as a quad with its last corner repeated.
        Rlgl.CheckRenderBatchLimit(_vertices.Count / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Takes whole triangles and ignores a leftover vertex or two. Six vertices send eight, the
        // number reserved above.
        for (int i = 0; i + 2 < _vertices.Count; i += 3)
        {
            Emit(_vertices[i], m, screenHeight);
            Emit(_vertices[i + 1], m, screenHeight);
            Emit(_vertices[i + 2], m, screenHeight);
            Emit(_vertices[i + 2], m, screenHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(UiVertex v, Matrix3x2 m, float screenHeight)
    {
        // The transform gives a point with Y up, so on a screen 720 high a Y of 100 is sent as
        // 620.
        var p = Vector2.Transform(v.Position, m);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private void DrawText(Text text, float canvasScale, float alpha, float screenHeight)
    {
        var layout = text.Layout;
        if (layout.Lines.Count == 0) return;
        var rt = text.RectTransform;
        var rect = rt.Rect;
        var m = rt.LocalToScreen;
        // Flipping Y also reverses the sense of rotation, hence the minus sign.
        float angle = -rt.Rotation;
        // The whole chain's scale (canvas, parents, own), so a popup that scales up carries its texts with it.
        float scale = new Vector2(m.M11, m.M12).Length();
        // Text less than half a pixel high is skipped, for example while a popup is still scaled
        // to almost nothing.
        if (scale * text.ResolvedFontSize < 0.5f) return;
        float top = rect.YMax - text.VerticalOffset(layout);
        var baseColor = text.DrawColor(alpha);
        // The shadow fades with its text: a shadow alpha of 0.5 under a text alpha of 0.4 gives
        // 0.2.
        var shadow = text.ShadowColor with { A = text.ShadowColor.A * baseColor.A };
        // Drawn first so the text covers it. The offset is added before the transform, so it
        // scales and turns with the text; forceColor stops coloured runs from tinting the shadow.
        if (shadow.A > 0) DrawRuns(layout, m, top + text.ShadowOffset.Y, rect.XMin + text.ShadowOffset.X, angle, scale, shadow, screenHeight, forceColor: true);
        DrawRuns(layout, m, top, rect.XMin, angle, scale, baseColor, screenHeight, forceColor: false);
    }

    private void DrawRuns(TextLayout layout, Matrix3x2 m, float top, float left, float angle, float scale,
        EngineColor baseColor, float screenHeight, bool forceColor)
    {
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                // A run's own colour replaces the base colour but is still multiplied by its
                // alpha, so coloured words fade with the rest.
                var color = !forceColor && run.Color is { } c ? c with { A = c.A * baseColor.A } : baseColor;
                var rl = ToRl(color);
                if (rl.A == 0) continue;
                var local = new Vector2(left + run.X, top - run.Y);
                var p = Vector2.Transform(local, m);
                var screen = new Vector2(p.X, screenHeight - p.Y);
                // The atlas is chosen by the final size on screen: a run of size 20 at scale 1.5
                // is drawn at 30 and uses the 32-pixel glyphs.
                float size = run.Size * scale;
                var font = Fonts.Get(size, run.Bold);
                Raylib_cs.Raylib.DrawTextPro(font, run.Text, screen, Vector2.Zero, angle, size, 0, rl);
                if (run.Strike)
                {
                    // The strike line lies 0.56 of the run's size below its top. Both ends go
                    // through the transform, so it follows rotated text, and its thickness never
                    // drops below 1.5 pixels.
                    var a = Vector2.Transform(local + new Vector2(0, -run.Size * 0.56f), m);
                    var b = Vector2.Transform(local + new Vector2(run.Width, -run.Size * 0.56f), m);
                    Raylib_cs.Raylib.DrawLineEx(new Vector2(a.X, screenHeight - a.Y), new Vector2(b.X, screenHeight - b.Y), Math.Max(1.5f, size * 0.07f), rl);
                }
            }
        }
    }

    private void DrawDebugGui(DebugGui gui)
    {
        foreach (var command in gui.Commands)
        {
            var r = command.Rect;
            var color = ToRl(command.Color);
            // A command without text is a box; others are text placed within their rectangle.
            if (command.Text is null)
            {
                Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), 0.2f, 6, color);
                continue;
            }
            float size = command.Style.FontSize;
            var font = Fonts.Get(size);
            var measured = Raylib_cs.Raylib.MeasureTextEx(font, command.Text, size, 0);
            // The alignment factor shares out the free space: text 80 wide in a rectangle of 200
            // starts 60 in at a factor of 0.5.
            float x = r.X + (r.Width - measured.X) * command.Style.Alignment.Horizontal();
            float y = r.Y + (r.Height - measured.Y) * command.Style.Alignment.VerticalFromTop();
            Raylib_cs.Raylib.DrawTextEx(font, command.Text, new Vector2(x, y), size, 0, color);
        }
    }

    /// <summary>
    /// Clamps before the cast to byte, which would otherwise wrap: a channel of 1.2 becomes 306 and
    /// is held at 255.
    /// </summary>
    private static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
