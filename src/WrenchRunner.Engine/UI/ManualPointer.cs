using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>A pointer and navigation source driven by code: tests and scripted input.</summary>
public sealed class ManualPointer : IPointerSource, INavigationSource
{
    private Vector2 _scroll;
    private int _clicks;
    private NavigationInput _navigation;

    public Vector2 Position { get; set; }

    public bool Pressed { get; set; }

    public bool Present { get; set; } = true;

    public void MoveTo(Vector2 position) => Position = position;

    public void Press(Vector2 position)
    {
        Position = position;
        Pressed = true;
    }

    public void Release() => Pressed = false;

    /// <summary>A press and release at <paramref name="position"/> both delivered on the next frame (a click faster than a frame).</summary>
    public void Click(Vector2 position)
    {
        Position = position;
        _clicks++;
    }

    /// <summary>Wheel movement delivered on the next frame only.</summary>
    public void Scroll(Vector2 amount) => _scroll += amount;

    /// <summary>A navigation intent delivered on the next frame only.</summary>
    public void Navigate(MoveDirection move, bool submit = false, bool cancel = false) => _navigation = new NavigationInput(move, submit, cancel);

    public PointerState ReadPointer()
    {
        // A press still held after queued clicks began after them (clicks come between press and release).
        int presses = _clicks > 0 ? _clicks + (Pressed ? 1 : 0) : 0;
        var state = new PointerState(Position, Pressed, _scroll, Present, presses);
        _scroll = Vector2.Zero;
        _clicks = 0;
        return state;
    }

    public NavigationInput ReadNavigation()
    {
        var input = _navigation;
        _navigation = default;
        return input;
    }
}
