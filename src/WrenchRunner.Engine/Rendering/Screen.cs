namespace WrenchRunner.Engine;

/// <summary>The size of the current world's window in pixels (screen positions are pixels from the top-left, y down).</summary>
public static class Screen
{
    public static int Width => RenderWorld.Current.ViewportWidth;

    public static int Height => RenderWorld.Current.ViewportHeight;
}
