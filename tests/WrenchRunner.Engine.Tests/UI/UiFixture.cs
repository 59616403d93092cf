using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine.Tests.UI;

/// <summary>A test world with a UI system, a scripted pointer and one root canvas at 1920x1080 (one canvas unit per pixel).</summary>
public sealed class UiFixture : IDisposable
{
    private readonly TestWorld _world = new();

    public UiFixture(float width = 1920, float height = 1080)
    {
        Ui = UiSystem.Of(World);
        Ui.ScreenSize = new Vector2(width, height);
        Ui.PointerSource = Pointer;
        Ui.NavigationSource = Pointer;
        Canvas = Canvas.Create("Canvas");
    }

    public World World => _world.World;

    public UiSystem Ui { get; }

    public ManualPointer Pointer { get; } = new();

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public MemoryLogSink Log => _world.Log;

    public void Step(int frames = 1) => _world.Step(frames);

    /// <summary>A UI object centred at <paramref name="center"/> (canvas units from the lower-left) of the given size.</summary>
    public RectTransform Box(string name, Vector2 center, Vector2 size, RectTransform? parent = null)
    {
        var rt = RectTransform.Create(name, parent ?? Root);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        if (parent is not null)
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        }
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        return rt;
    }

    public Button Button(string name, Vector2 center, Vector2 size, RectTransform? parent = null)
    {
        var rt = Box(name, center, size, parent);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>Press, hold for <paramref name="holdFrames"/> frames, release, one frame each step.</summary>
    public void Click(Vector2 at, int holdFrames = 1)
    {
        Pointer.MoveTo(at);
        Step();
        Pointer.Press(at);
        Step(holdFrames);
        Pointer.Release();
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in <paramref name="steps"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Pointer.Press(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        if (!release) return;
        Pointer.Release();
        Step();
    }

    public void Dispose() => _world.Dispose();
}
