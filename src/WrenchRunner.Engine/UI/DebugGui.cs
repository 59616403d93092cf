using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// Immediate-mode debug windows (a frame-rate readout): each frame, code calls <see cref="Window"/>
/// and <see cref="Label"/> from a per-frame call; the back end draws the recorded commands over every
/// canvas. Rectangles are in screen pixels with the origin at the top-left (y down), as debug
/// overlays are laid out. A window is dragged by pressing anywhere in it.
/// </summary>
public sealed class DebugGui
{
    /// <summary>The label style the frame-rate readout uses: white, centred, size 25.</summary>
    public static readonly DebugLabelStyle CenteredWhite = new(Color.White, 25f, Alignment.MiddleCenter);

    private readonly List<DebugGuiCommand> _commands = new();
    private readonly List<DebugGuiCommand> _drawn = new();
    private PointerState _pointer;
    private PointerState _previous;
    private float _screenHeight;
    private int? _dragging;
    private Vector2 _dragOffset;
    private UiRect _currentWindow;

    /// <summary>The commands of the last complete frame, for the back end.</summary>
    public IReadOnlyList<DebugGuiCommand> Commands => _drawn;

    /// <summary>
    /// Shows window <paramref name="id"/> at <paramref name="rect"/> tinted <paramref name="tint"/>,
    /// runs <paramref name="contents"/> with label rectangles relative to the window, and returns the
    /// rectangle after any drag (store it and pass it back next frame).
    /// </summary>
    public UiRect Window(int id, UiRect rect, Color tint, Action<int>? contents = null)
    {
        var mouse = new Vector2(_pointer.Position.X, _screenHeight - _pointer.Position.Y);
        bool pressedNow = _pointer.Pressed && !_previous.Pressed;
        if (pressedNow && rect.Contains(mouse) && _dragging is null)
        {
            _dragging = id;
            _dragOffset = mouse - rect.Min;
        }
        if (_dragging == id)
        {
            if (_pointer.Pressed) rect = rect with { X = mouse.X - _dragOffset.X, Y = mouse.Y - _dragOffset.Y };
            else _dragging = null;
        }
        _commands.Add(new DebugGuiCommand(rect, tint, null, default));
        _currentWindow = rect;
        contents?.Invoke(id);
        _currentWindow = default;
        return rect;
    }

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> (relative to the window being drawn, if any).</summary>
    public void Label(UiRect rect, string text, DebugLabelStyle style)
    {
        var r = rect with { X = rect.X + _currentWindow.X, Y = rect.Y + _currentWindow.Y };
        _commands.Add(new DebugGuiCommand(r, style.Color, text, style));
    }

    /// <summary>Step 1: takes this frame's pointer (screen pixels, y up) and starts a new command list.</summary>
    internal void BeginFrame(PointerState pointer, float screenHeight)
    {
        _commands.Clear();
        _previous = _pointer;
        _pointer = pointer;
        _screenHeight = screenHeight;
    }

    /// <summary>After the late per-frame calls: publishes this frame's commands for drawing.</summary>
    internal void EndFrame()
    {
        _drawn.Clear();
        _drawn.AddRange(_commands);
    }
}
