using System.Collections;
using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Foundation;

/// <summary>
/// Debug overlay: a draggable window with the frame rate, updated every <see cref="frequency"/>
/// seconds. Green at 30 or more, red above 10, yellow below. No code refers to it; place it in a scene.
/// Its first reading, taken when it is enabled and before any frame is counted, is FPS:0.0.
/// </summary>
public sealed class FPSDisplay : Component
{
    internal UiRect startRect = new(10f, 10f, 220f, 90f);
    internal bool updateColor = true;
    internal bool allowDrag = true;
    internal float frequency = 0.5f;
    internal int nbDecimal = 1;
    private float accum;
    private int frames;
    private Color color = Color.White;
    private string sFPS = "";
    private DebugLabelStyle? style;
    private float fps;
    private bool _isInitialized;

    public float GetFps() => fps;

    internal string Text => sFPS;

    internal Color DisplayColor => color;

    protected override void OnEnabled() => StartRoutine(FPS());

    protected override void OnUpdate()
    {
        float delta = Time.DeltaTime;
        if (delta > 0f) accum += Time.TimeScale / delta;
        frames++;
        if (!_isInitialized) return;
        style ??= DebugGui.CenteredWhite;
        var gui = UiSystem.Of(World).DebugGui;
        var rect = gui.Window(0, startRect, updateColor ? color : Color.White, _ =>
            gui.Label(new UiRect(0f, 0f, startRect.Width, startRect.Height), sFPS, style.Value));
        if (allowDrag) startRect = rect;
    }

    private IEnumerator FPS()
    {
        _isInitialized = true;
        while (IsActiveAndEnabled)
        {
            if (frames > 0) fps = accum / frames;
            sFPS = "FPS:" + fps.ToString("F" + Math.Clamp(nbDecimal, 0, 10).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
            color = fps >= 30f ? Color.Green : fps > 10f ? Color.Red : Color.Yellow;
            accum = 0f;
            frames = 0;
            yield return new WaitSeconds(frequency);
        }
    }
}
