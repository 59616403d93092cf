using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// The mouse, which also stands in for the primary touch. Positions are window pixels from the
/// top-left, y down. A tap is a left click released without having moved more than
/// <see cref="TapRadius"/> pixels from where it was pressed (no drag). Read it any time after the
/// frame's input step; a UI event system reads it in the same step, after the input system.
/// </summary>
public sealed class Pointer
{
    private readonly InputDeviceState _now;
    private readonly InputDeviceState _before;
    private readonly Vector2[] _pressPositions = new Vector2[3];
    private readonly bool[] _dragged = new bool[3];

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

    public bool WasPressedThisFrame(MouseButton button = MouseButton.Left) => _now.IsMouseDown(button) && !_before.IsMouseDown(button);

    public bool WasReleasedThisFrame(MouseButton button = MouseButton.Left) => !_now.IsMouseDown(button) && _before.IsMouseDown(button);

    /// <summary>Where the current (or last) press of <paramref name="button"/> began.</summary>
    public Vector2 PressPosition(MouseButton button = MouseButton.Left) => _pressPositions[(int)button];

    /// <summary>True once the current press has moved beyond <see cref="TapRadius"/>.</summary>
    public bool IsDragging(MouseButton button = MouseButton.Left) => _now.IsMouseDown(button) && _dragged[(int)button];

    /// <summary>A left click released this frame without a drag.</summary>
    public bool WasTappedThisFrame => WasReleasedThisFrame(MouseButton.Left) && !_dragged[(int)MouseButton.Left];

    internal void Update()
    {
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (WasPressedThisFrame(button))
            {
                _pressPositions[b] = Position;
                _dragged[b] = false;
            }
            else if (_now.IsMouseDown(button) || WasReleasedThisFrame(button))
            {
                if (Vector2.Distance(Position, _pressPositions[b]) > TapRadius) _dragged[b] = true;
            }
        }
    }
}
