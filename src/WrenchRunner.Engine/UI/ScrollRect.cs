/*
 * Moves a content rectangle within a view in response to drags, the wheel, scrollbars and its own
 * velocity. The handlers set the content's anchored position at once, while OnLateUpdate does the
 * coasting and spring-back, measures drag velocity, then updates the scrollbars and raises the
 * change event. The limits are worked out from two cached rectangles in the view's local space.
 * UpdateBounds must refresh these before CalculateOffset or the normalised positions are computed,
 * and again after content moves.
 */
using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// A scroll view: drags (including drags started on buttons inside it, which the event system
/// forwards here since buttons take no drags) move <see cref="Content"/> inside
/// <see cref="Viewport"/>. Past the edges content stretches elastically and springs back
/// (<see cref="ScrollMovement.Elastic"/>), stops (<see cref="ScrollMovement.Clamped"/>) or moves
/// freely. Released content keeps its velocity and decelerates when <see cref="Inertia"/> is on.
/// Normalised positions run 0 to 1: horizontal 0 = left edge shown, vertical 0 = bottom shown.
/// Motion runs in the late per-frame call on real (unscaled) time. The drag handlers are public so
/// a child that takes drags itself can forward them.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer in view space and content position, both taken when the drag began. OnDrag works
    /// from these rather than adding up steps, so corrections at the edges do not accumulate.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Both rectangles are in the view's local space and are current only just after UpdateBounds.
    /// </summary>
    private UiRect _viewBounds;
    private UiRect _contentBounds;
    /// <summary>
    /// State at the last change notice, used to detect changes and to measure drag velocity.
    /// </summary>
    private Vector2 _prevPosition;
    private UiRect _prevViewBounds;
    private UiRect _prevContentBounds;
    /// <summary>
    /// False makes the next late update refresh the scrollbars and raise the event even if nothing
    /// moved.
    /// </summary>
    private bool _hasPrev;
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; defaults to this object's rectangle. Give it a <see cref="RectMask"/> to clip.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds-ish time constant of the spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Content velocity in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position when the content moved or its bounds changed.</summary>
    [field: NotCloned]
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set => Bind(ref _horizontalScrollbar, value, SetHorizontalNormalizedPosition);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set => Bind(ref _verticalScrollbar, value, SetVerticalNormalizedPosition);
    }

    /// <summary>
    /// Falls back to this object's own rectangle and adds one if it is missing, so a mere read can
    /// add a component.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Stops any coasting so that old velocity does not carry into the new gesture.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        ViewRect.ScreenPointToLocalPoint(eventData.Position, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Ignores drags whose begin was refused or that were cut off by OnDisabled.
        if (!_dragging || !IsActiveAndEnabled || Content is null) return;
        if (!ViewRect.ScreenPointToLocalPoint(eventData.Position, out var cursor)) return;
        UpdateBounds();
        var position = _contentStart + (cursor - _pointerStart);
        // The bounds describe the current position, so the wanted position is passed as a
        // difference from it. Adding the offset brings content fully back to the edge; the elastic
        // branch then gives part of the overshoot back.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Leaves the velocity alone, so the next late update coasts or springs back from it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // A wheel scrolls a horizontal-only view sideways; content moves opposite to a vertical view's wheel.
        if (Vertical && !Horizontal) delta = new Vector2(0, Math.Abs(delta.X) > Math.Abs(delta.Y) ? delta.X : delta.Y);
        // With one axis enabled, the stronger wheel component drives it, so either wheel direction
        // works.
        if (Horizontal && !Vertical) delta = new Vector2(Math.Abs(delta.Y) > Math.Abs(delta.X) ? delta.Y : delta.X, 0);
        // A wheel step of +1 in y moves content down by 40 units at the default sensitivity,
        // revealing what lies above.
        delta.Y = -delta.Y;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic content may overshoot here; OnLateUpdate then springs it back.
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void OnLateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        float dt = World.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // While dragging, the pointer alone places the content. A zero time step is skipped, as no
        // motion can come from it.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = RectTransform.Get(offset, axis);
                float v = RectTransform.Get(_velocity, axis);
                float p = RectTransform.Get(position, axis);
                // Decided per axis, so one axis can spring back while the other coasts.
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    // Aims at p + off, the position where content meets the edge. The velocity
                    // goes in by reference, so a fling past the edge slows smoothly instead of
                    // stopping dead.
                    p = MathUtil.SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to 135 after one second however the time is divided.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Exponential decay does not reach zero by itself, so speeds below one unit
                    // per second are cut to rest.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                position = RectTransform.With(position, axis, p);
                _velocity = RectTransform.With(_velocity, axis, v);
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                // Checked again with the new position, so a fast coast ends on the edge rather
                // than beyond it.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentPosition(position);
        }

        if (_dragging && Inertia && dt > 0)
        {
            // Must run before _prevPosition is updated below. The blend smooths uneven pointer
            // samples: a 0.02 s frame moves the velocity 20% towards the fresh value, and frames
            // of 0.1 s or longer replace it.
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, Math.Min(1f, dt * 10f));
        }

        UpdateBounds();
        // Comparing state also catches changes made elsewhere, such as a resized view or content
        // moved directly.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
            _prevPosition = Content.AnchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrev = true;
        }
    }

    /// <summary>
    /// Keeps the current value on a disabled axis, so callers need not filter it, and refreshes the
    /// bounds for whatever is computed next.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = RectTransform.Get(_contentBounds.Size, axis);
        float viewSize = RectTransform.Get(_viewBounds.Size, axis);
        float contentMin = RectTransform.Get(_contentBounds.Min, axis);
        float viewMin = RectTransform.Get(_viewBounds.Min, axis);
        // UpdateBounds pads small content to the view's size, so content that fits lands here,
        // which also avoids dividing by zero. The result is then 0 or 1.
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of GetNormalized. With content 1000 high and a view of 400, 600 is hidden, so value
    /// 0.5 puts the content's bottom 300 below the view's. The value is not clamped, and the axis
    /// moves even if dragging on it is disabled.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        float hidden = RectTransform.Get(_contentBounds.Size, axis) - RectTransform.Get(_viewBounds.Size, axis);
        float targetMin = RectTransform.Get(_viewBounds.Min, axis) - value * hidden;
        float delta = targetMin - RectTransform.Get(_contentBounds.Min, axis);
        // Ignores tiny differences, so rounding in a value passed back and forth does not move
        // content or stop it.
        if (MathF.Abs(delta) < 0.001f) return;
        var position = Content.AnchoredPosition;
        Content.AnchoredPosition = RectTransform.With(position, axis, RectTransform.Get(position, axis) + delta);
        // Cancels motion on this axis so that coasting does not carry content away from the
        // position just set.
        _velocity = RectTransform.With(_velocity, axis, 0);
        UpdateBounds();
    }

    /// <summary>View and content rectangles in the viewport's local space; content smaller than the view counts as view-sized, grown about its pivot.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content is null)
        {
            _contentBounds = default;
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        // Goes through canvas space, so content need not be a direct child of the view and may be
        // scaled or rotated.
        Content.GetCanvasCorners(corners);
        Matrix3x2.Invert(view.LocalToCanvas, out var toView);
        for (int i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], toView);
        var bounds = UiRect.Bounds(corners);
        var size = bounds.Size;
        var center = bounds.Center;
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0)
        {
            // Shifts the centre so that growth keeps the pivot's side in place. The y axis works
            // alike: content 100 high in a 400 view with pivot y = 1 moves its centre down 150, so
            // its top stays put.
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = new UiRect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far content moved by <paramref name="delta"/> would have to move back to stay inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        // Relies on the padding in UpdateBounds: content is at least as large as the view, so it
        // cannot fall short at both edges of an axis.
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Resistance that grows with the pull and approaches the view size without reaching it.
    /// Pulling 100 past the edge of a 400 view shows about 48. An empty view returns 0 to avoid
    /// dividing by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void UpdateScrollbars()
    {
        if (_horizontalScrollbar is not null)
        {
            // The handle shows the visible fraction: a 400 view over 1000 of content gives 0.4.
            _horizontalScrollbar.Size = _contentBounds.Width > 0 ? Math.Clamp(_viewBounds.Width / _contentBounds.Width, 0f, 1f) : 1f;
            // A notifying set could come back through SetNormalized and zero the velocity in the
            // middle of a coast.
            _horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_verticalScrollbar is not null)
        {
            _verticalScrollbar.Size = _contentBounds.Height > 0 ? Math.Clamp(_viewBounds.Height / _contentBounds.Height, 0f, 1f) : 1f;
            _verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>
    /// Named methods rather than lambdas, so that the delegate given to RemoveListener equals the
    /// one added earlier.
    /// </summary>
    private void SetHorizontalNormalizedPosition(float value) => SetNormalized(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalized(value, 1);

    // Listeners are held only while enabled, so a copied scroll view binds its own copied scrollbars.
    private void Bind(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        // The old scrollbar must be released before the field changes, or it would go on moving
        // this content. While disabled just the field is stored, and OnEnabled subscribes later.
        if (IsActiveAndEnabled) field?.OnValueChanged.RemoveListener(listener);
        field = value;
        if (IsActiveAndEnabled) field?.OnValueChanged.AddListener(listener);
        _hasPrev = false;
    }

    protected internal override void OnEnabled()
    {
        _horizontalScrollbar?.OnValueChanged.AddListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.OnValueChanged.AddListener(SetVerticalNormalizedPosition);
        // The scrollbars may be out of date after time spent disabled, so a full refresh is
        // forced.
        _hasPrev = false;
    }

    protected internal override void OnDisabled()
    {
        _horizontalScrollbar?.OnValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.OnValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        // Drops the drag and the velocity, so the view is at rest when enabled again and a drag
        // still in progress has to begin anew.
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
