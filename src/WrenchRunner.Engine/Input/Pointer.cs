using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// The mouse, which also stands in for the primary touch. Positions are window pixels from the
/// top-left, y down. A tap is a left click released without having moved more than
/// <see cref="TapRadius"/> pixels from where it was pressed (no drag). A click whose press and release
/// both came within one frame is pressed, released and (unmoved) tapped in that frame, though the
/// button never reads as held. Read it any time after the frame's input step; a UI event system reads
/// it in the same step, after the input system.
/// </summary>
public sealed class Pointer
{
    private readonly InputDeviceState _now;
    private readonly InputDeviceState _before;
    private readonly Vector2[] _pressPositions = new Vector2[3];
    private readonly bool[] _dragged = new bool[3];
    private readonly bool[] _tapped = new bool[3];

    internal Pointer(InputDeviceState now, InputDeviceState before)
    {
        _now = now;
        _before = before;
    }

    /// <summary>Movement in pixels beyond which a press becomes a drag and is no longer a tap.</summary>
    public float TapRadius { get; set; } = 10f;

    public Vector2 Position => _now.PointerPosition;

    /// <summary>Motion since the previous frame, in pixels (y down); keeps coming while the cursor is locked.</summary>
    public Vector2 Delta => _now.PointerDelta;

    /// <summary>Wheel motion this frame; +y is away from the user.</summary>
    public Vector2 Scroll => _now.Scroll;

    public bool IsPressed(MouseButton button = MouseButton.Left) => _now.IsMouseDown(button);

    public bool WasPressedThisFrame(MouseButton button = MouseButton.Left) => PressCountThisFrame(button) > 0;

    public bool WasReleasedThisFrame(MouseButton button = MouseButton.Left) => ReleaseCountThisFrame(button) > 0;

    /// <summary>
    /// Presses that began this frame: 1 for an ordinary press; also 1 for a click pressed and released
    /// within the frame (then <see cref="IsPressed"/> is false); more for clicks faster than the frame rate.
    /// </summary>
    public int PressCountThisFrame(MouseButton button = MouseButton.Left)
    {
        bool edge = _now.IsMouseDown(button) && !_before.IsMouseDown(button);
        return Math.Max(_now.MousePresses(button), edge ? 1 : 0);
    }

    /// <summary>Releases this frame: of the press held from the last frame, and of presses that began and ended within this one.</summary>
    public int ReleaseCountThisFrame(MouseButton button = MouseButton.Left) =>
        PressCountThisFrame(button) - (_now.IsMouseDown(button) ? 1 : 0) + (_before.IsMouseDown(button) ? 1 : 0);

    /// <summary>Where the current (or last) press of <paramref name="button"/> began.</summary>
    public Vector2 PressPosition(MouseButton button = MouseButton.Left) => _pressPositions[(int)button];

    /// <summary>True once the current press has moved beyond <see cref="TapRadius"/>.</summary>
    public bool IsDragging(MouseButton button = MouseButton.Left) => _now.IsMouseDown(button) && _dragged[(int)button];

    /// <summary>A left click released this frame without a drag.</summary>
    public bool WasTappedThisFrame => _tapped[(int)MouseButton.Left];

    internal void Update()
    {
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            bool tapped = false;
            if (_before.IsMouseDown(button))
            {
                // The press held from the last frame: a drag once it has moved too far; a tap if it ends now without one.
                if (Vector2.Distance(Position, _pressPositions[b]) > TapRadius) _dragged[b] = true;
                if (ReleaseCountThisFrame(button) > 0 && !_dragged[b]) tapped = true;
            }
            int presses = PressCountThisFrame(button);
            if (presses > 0)
            {
                _pressPositions[b] = Position;
                _dragged[b] = false;
                // A press that ended within the frame had no time to move.
                if (presses > 1 || !_now.IsMouseDown(button)) tapped = true;
            }
            _tapped[b] = tapped;
        }
    }
}
