/*
 * Every value change goes through Set, which clamps, snaps and stores the value, moves the
 * handle's anchors and only then raises the event. A pointer press either records where the handle
 * was grabbed or pages the value, and later drag events use that recorded offset to turn the
 * pointer position back into a value. Directional moves step the value along the bar's axis and
 * otherwise fall through to the base navigation. Assigning HandleRect or Direction does not itself
 * move the handle; the next value or size change, or enabling, does.
 */
using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// A position in [0, 1] with a handle of <see cref="Size"/> (a fraction of the track). Dragging the
/// handle moves it with the pointer; pressing the track outside the handle moves one handle size
/// towards the pointer. <see cref="Value"/> notifies when it changes, <see cref="SetValueWithoutNotify"/>
/// does not. With <see cref="NumberOfSteps"/> of 2 or more the value snaps to evenly spaced steps.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private int _steps;
    private Vector2 _pressOffset;
    private bool _draggingHandle;

    [field: NotCloned]
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The handle; its parent is the track it slides in.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    public int NumberOfSteps
    {
        get => _steps;
        set
        {
            _steps = Math.Max(0, value);
            // Re-snaps the current value to the new steps, so changing the count can raise
            // OnValueChanged.
            Set(_value, notify: true);
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _draggingHandle = false;
        if (!IsInteractable() || HandleRect is null) return;
        if (HandleRect.ContainsScreenPoint(eventData.Position) && HandleRect.ScreenPointToLocalPoint(eventData.Position, out var local))
        {
            // Measured from the handle's centre, so OnDrag can keep the grabbed point under the
            // pointer.
            _pressOffset = local - HandleRect.Rect.Center;
            _draggingHandle = true;
            return;
        }
        // A press on the track pages towards the pointer.
        var track = HandleRect.ParentRect;
        if (track is null || !track.ScreenPointToLocalPoint(eventData.Position, out var onTrack)) return;
        var handleCenter = HandleRect.LocalPosition + HandleRect.Rect.Center;
        float delta = RectTransform.Get(onTrack - handleCenter, Axis) * (Reversed ? -1 : 1);
        // Size 0.2 at value 0.5 pages to 0.7 or 0.3; the 0.05 floor keeps a tiny handle paging.
        Value = _value + MathF.Sign(delta) * Math.Max(_size, 0.05f);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A drag that began off the handle has no grab point, so the handle centres on the
        // pointer.
        if (!_draggingHandle) _pressOffset = Vector2.Zero;
        _draggingHandle = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || HandleRect?.ParentRect is not { } track) return;
        if (!track.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
        int axis = Axis;
        var r = track.Rect;
        float length = RectTransform.Get(r.Size, axis) * (1f - _size);
        if (length <= 0) return;
        // On a 200-unit track with size 0.2, travel is 160; a pointer 100 units in with no offset
        // puts the handle's start at 80, giving 0.5.
        float handleStart = RectTransform.Get(local - _pressOffset - r.Min, axis) - RectTransform.Get(r.Size, axis) * _size * 0.5f;
        float t = handleStart / length;
        Value = Reversed ? 1f - t : t;
    }

    public override void OnMove(MoveDirection direction)
    {
        int sign = Direction.ValueStep(direction);
        if (sign == 0 || !IsInteractable())
        {
            base.OnMove(direction);
            return;
        }
        // Five steps have four gaps, so one move adds 0.25.
        Value = _value + sign * (_steps > 1 ? 1f / (_steps - 1) : 0.1f);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private int Axis => Direction.Axis();

    private bool Reversed => Direction.IsReversed();

    private void Set(float value, bool notify)
    {
        // Clamp lets NaN through, so it is replaced by 0 first.
        float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        // With five steps, 0.6 becomes 2.4, rounds to 2 and gives 0.5.
        if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (HandleRect is null) return;
        int axis = Axis;
        float start = _value * (1f - _size);
        // Mirrors the handle: value 0.25 with size 0.2 starts at 0.2, or at 0.6 when reversed.
        if (Reversed) start = 1f - _size - start;
        HandleRect.AnchorMin = RectTransform.With(Vector2.Zero, axis, start);
        HandleRect.AnchorMax = RectTransform.With(Vector2.One, axis, start + _size);
    }
}
