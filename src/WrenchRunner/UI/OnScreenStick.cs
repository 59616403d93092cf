using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.UI;

/// <summary>
/// A stick drawn on screen that feeds an input control (for example "&lt;Gamepad&gt;/rightStick"): a drag
/// moves the knob from the stick's centre, up to <see cref="_movementRange"/> canvas units, and the
/// control reads the knob's offset over that range (length up to 1); a release re-centres it and reads
/// zero. Game thread only.
/// </summary>
public sealed class OnScreenStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    internal string _controlPath = "<Gamepad>/rightStick";
    internal float _movementRange = 90f;

    private bool _isHeld;

    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Begin(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (!_isHeld) Begin(eventData);
        if (ParentRect is not { } parent || !parent.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        var offset = local;
        if (offset.Length() > _movementRange) offset = Vector2.Normalize(offset) * _movementRange;
        Knob.AnchoredPosition = offset;
        Feed(_movementRange > 0f ? offset / _movementRange : Vector2.Zero);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _isHeld = false;
        Knob.AnchoredPosition = Vector2.Zero;
        Feed(Vector2.Zero);
    }

    protected override void OnDisabled()
    {
        if (Value == Vector2.Zero && !_isHeld) return;
        _isHeld = false;
        Knob.AnchoredPosition = Vector2.Zero;
        Feed(Vector2.Zero);
    }

    private RectTransform Knob => GetComponent<RectTransform>()!;

    private RectTransform? ParentRect => Knob.ParentRect;

    // The drag counts from the knob's resting centre, wherever the stick itself was put down.
    private void Begin(PointerEventData eventData) => _isHeld = true;

    private void Feed(Vector2 value)
    {
        Value = value;
        InputSystem.Of(World).SetVirtualControl(_controlPath, value);
    }
}
