using System.Numerics;

namespace WrenchRunner.Engine.Raylib.Ui;

/// <summary>
/// Puts a world's UI on the desktop: the UI follows the window's size, lays out text with the
/// renderer's fonts and is drawn as the renderer's screen overlay after the 3D scene. Install once
/// after the host is installed; dispose to take it off (before the window closes).
/// </summary>
public sealed class UiOverlay : IDisposable
{
    private readonly RaylibRenderer _renderer;
    private readonly Action _draw;

    private UiOverlay(RaylibRenderer renderer, World world)
    {
        _renderer = renderer;
        Renderer = new UiRenderer(renderer.Fonts);
        var ui = Engine.UI.UiSystem.Of(world);
        var view = RenderWorld.Of(world);
        ui.ScreenSizeSource = () => new Vector2(view.ViewportWidth, view.ViewportHeight);
        ui.ScreenSize = new Vector2(view.ViewportWidth, view.ViewportHeight);
        Renderer.Attach(world);
        _draw = () => Renderer.Draw(world);
        renderer.AddOverlay(_draw);
    }

    public UiRenderer Renderer { get; }

    public static UiOverlay Install(RaylibRenderer renderer, World world) => new(renderer, world);

    public void Dispose()
    {
        _renderer.RemoveOverlay(_draw);
        Renderer.Dispose();
    }
}
