using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace WrenchRunner.Engine.Raylib;

/// <summary>
/// Draws the world in step 9 of the frame: the 3D scene from the render camera into an off-screen
/// image sized by the quality level's resolution scale (sky, lit opaque meshes, outlines, transparent
/// meshes back to front, line ribbons, world text, particles), then that image to the window through
/// the vignette, then the screen-space overlays in the order they were added (the interface), in
/// window pixels. The game's left-handed space becomes the back end's right-handed one only in the view
/// matrix and when meshes are uploaded. Needs an open window; game thread only.
/// </summary>
public sealed partial class RaylibRenderer : WorldSystem
{
    private readonly List<Action> _overlays = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly Dictionary<int, ShaderProgram> _litPrograms = new();
    private readonly ShaderProgram?[] _skyPrograms = new ShaderProgram?[4];
    private ShaderProgram? _outline;
    private ShaderProgram? _post;
    private ShaderProgram? _copy;
    private Engine.Mesh? _skyMesh;
    private Raylib_cs.Texture2D _particleTexture;
    private RenderTexture2D _target;
    private bool _loaded;
    private string? _screenshotPath;

    public override SystemPhase Phase => SystemPhase.Presentation;

    /// <summary>After the render world, whose camera and lights it draws with.</summary>
    public override int Order => 1;

    /// <summary>Wall-clock time of the last drawing step, in milliseconds (the 3D scene, the interface and the buffer swap).</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Counts of the last drawn frame.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>
    /// Adds a screen-space drawing step run after the 3D scene and post effects, every frame, in window
    /// pixels (origin top-left). Exceptions are logged and the frame goes on.
    /// </summary>
    public void AddOverlay(Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        _overlays.Add(draw);
    }

    public bool RemoveOverlay(Action draw) => _overlays.Remove(draw);

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/> (made absolute against the working directory).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>Set after a requested screenshot was written: its full path, or null when saving failed.</summary>
    public string? LastScreenshot { get; private set; }

    protected internal override void OnDraw()
    {
        EnsureLoaded();
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        try
        {
            var world = RenderWorld.Of(World);
            int width = Math.Max(1, Rl.GetScreenWidth());
            int height = Math.Max(1, Rl.GetScreenHeight());
            world.SetViewport(width, height);
            if (DrawScene(world, width, height)) Composite(world, width, height);
            DrawOverlays();
            Rlgl.DrawRenderBatchActive();
            if (_screenshotPath is { } path)
            {
                _screenshotPath = null;
                SaveScreenshot(path);
            }
        }
        finally
        {
            Rl.EndDrawing();
            _meshes.EndFrame();
            LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _outline = new ShaderProgram(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
        _post = new ShaderProgram(null, ShaderSources.PostFragment);
        _copy = new ShaderProgram(null, ShaderSources.CopyFragment);
        foreach (var (name, p) in new[] { ("outline", _outline), ("post", _post), ("copy", _copy) })
        {
            if (!p.IsValid) Log.Error($"The {name} shader did not compile; that part of the picture is drawn plainly.");
        }
        _skyMesh = PrimitiveMeshes.Sphere(1f, 32, 16);
        _particleTexture = MakeParticleTexture();
    }

    private static unsafe Raylib_cs.Texture2D MakeParticleTexture()
    {
        const int size = 32;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)(a * a * 255));
            }
        }
        fixed (Color32* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
            return texture;
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
        _target = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
    }

    private void Composite(RenderWorld world, int width, int height)
    {
        Rl.ClearBackground(Raylib_cs.Color.Black);
        var vignette = world.ActiveVignette;
        bool withVignette = vignette is { Intensity: > 0f };
        // Without a vignette the image is only copied: the software rasteriser runs this program for every window pixel.
        var program = withVignette ? _post! : _copy!;
        bool useProgram = program.IsValid;
        if (useProgram)
        {
            if (withVignette)
            {
                program.Set("intensity", vignette!.Intensity);
                program.Set("smoothness", vignette.Smoothness);
                program.SetRgb("vignetteColor", vignette.Color);
            }
            Rl.BeginShaderMode(program.Shader);
        }
        // Both programs write an opaque colour over the whole window, so nothing is blended.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        Rl.DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (useProgram) Rl.EndShaderMode();
    }

    private void DrawOverlays()
    {
        foreach (var draw in _overlays.ToArray())
        {
            try
            {
                draw();
            }
            catch (Exception e)
            {
                Log.Exception(e, "screen overlay");
            }
        }
    }

    private void SaveScreenshot(string path)
    {
        LastScreenshot = null;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Rl.LoadImageFromScreen();
            bool ok = Rl.ExportImage(image, path);
            Rl.UnloadImage(image);
            if (ok)
            {
                LastScreenshot = path;
                Log.Info($"Screenshot saved to {path}.");
            }
            else
            {
                Log.Error($"The screenshot could not be written to {path}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }

    protected internal override void OnShutdown()
    {
        if (Rl.IsWindowReady()) ReleaseResources();
    }

    /// <summary>Frees every GPU resource; the host calls it before closing the window. Drawing again reloads them.</summary>
    internal void ReleaseResources()
    {
        if (!_loaded) return;
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var program in _litPrograms.Values) program.Dispose();
        _litPrograms.Clear();
        for (int i = 0; i < _skyPrograms.Length; i++)
        {
            _skyPrograms[i]?.Dispose();
            _skyPrograms[i] = null;
        }
        _outline?.Dispose();
        _post?.Dispose();
        _copy?.Dispose();
        _fonts?.Dispose();
        _fonts = null;
        if (_target.Id != 0) Rl.UnloadRenderTexture(_target);
        if (_particleTexture.Id != 0) Rl.UnloadTexture(_particleTexture);
        _target = default;
        _particleTexture = default;
        _loaded = false;
    }
}
