using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// Base of widgets the player can press and select: tracks pointer inside, pointer down and
/// selection, tints the <see cref="TargetGraphic"/> for the resulting state (normal, highlighted,
/// pressed, selected, disabled) and moves the selection on keyboard and pad directions. The
/// pointer handlers are virtual so a subclass (an animated button, a long-press button) can extend
/// them; call the base method to keep the pressed look.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private Graphic? _targetGraphic;
    private bool _targetGraphicSet;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintElapsed;
    private SelectionState _shownState;

    /// <summary>When false the widget ignores the pointer and shows the disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetGraphicSet)
            {
                _targetGraphic = GetComponent<Graphic>();
                _targetGraphicSet = true;
            }
            return _targetGraphic;
        }
        set
        {
            _targetGraphic = value;
            _targetGraphicSet = true;
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>When false, no colour transition is applied (a subclass draws its own states).</summary>
    public bool TintTransition { get; set; } = true;

    public Navigation Navigation { get; set; } = Navigation.Automatic;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    [field: NotCloned]
    protected bool IsPointerInside { get; private set; }

    [field: NotCloned]
    protected bool IsPointerDown { get; private set; }

    [field: NotCloned]
    protected bool HasSelection { get; private set; }

    /// <summary>The state the widget shows now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and under canvas groups that allow interaction.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.Evaluate(GameObject).Interactable;

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        if (!IsActiveAndEnabled) return;
        UiSystem.Of(World).Events.SetSelected(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && Navigation.Mode != NavigationMode.None) Select();
        IsPointerDown = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Refresh(instant: false);
    }

    public virtual void OnSelect()
    {
        HasSelection = true;
        Refresh(instant: false);
    }

    public virtual void OnDeselect()
    {
        HasSelection = false;
        Refresh(instant: false);
    }

    /// <summary>Moves the selection to the neighbour in <paramref name="direction"/>, if any.</summary>
    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindSelectable(direction);
        next?.Select();
    }

    /// <summary>The neighbour navigation leads to in <paramref name="direction"/>, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        var nav = Navigation;
        switch (nav.Mode)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
                return direction switch
                {
                    MoveDirection.Up => nav.Up,
                    MoveDirection.Down => nav.Down,
                    MoveDirection.Left => nav.Left,
                    MoveDirection.Right => nav.Right,
                    _ => null,
                };
            case NavigationMode.Horizontal when direction is MoveDirection.Up or MoveDirection.Down:
            case NavigationMode.Vertical when direction is MoveDirection.Left or MoveDirection.Right:
                return null;
        }

        var dir = direction switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero) return null;

        var own = RectTransform.ScreenRect;
        var from = own.Center + dir * own.Size * 0.5f;
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var candidate in UiSystem.Of(World).Selectables)
        {
            if (candidate == this || !candidate.IsActiveAndEnabled || !candidate.IsInteractable() || candidate.Navigation.Mode == NavigationMode.None) continue;
            var v = candidate.RectTransform.ScreenRect.Center - from;
            float along = Vector2.Dot(dir, v);
            if (along <= 0) continue;
            // Nearer and straighter ahead scores higher.
            float score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    protected internal override void OnEnabled()
    {
        UiSystem.Of(World).Register(this);
        Refresh(instant: true);
    }

    protected internal override void OnDisabled()
    {
        UiSystem.Of(World).Unregister(this);
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        if (TintTransition && TargetGraphic is { } g) g.Tint = Color.White;
    }

    protected internal override void OnLateUpdate()
    {
        Refresh(instant: false);
        if (!TintTransition || TargetGraphic is not { } g) return;
        _tintElapsed += World.Clock.UnscaledDeltaTime;
        float fade = Colors.FadeSeconds;
        g.Tint = fade <= 0 ? _tintTo : Color.Lerp(_tintFrom, _tintTo, _tintElapsed / fade);
    }

    /// <summary>Re-evaluates the state and starts the tint towards it.</summary>
    protected void Refresh(bool instant)
    {
        var state = CurrentState;
        if (!TintTransition || TargetGraphic is not { } g)
        {
            _shownState = state;
            return;
        }
        var target = Colors.For(state);
        if (instant || Colors.FadeSeconds <= 0)
        {
            _tintFrom = _tintTo = target;
            g.Tint = target;
        }
        else if (state != _shownState || target != _tintTo)
        {
            _tintFrom = g.Tint;
            _tintTo = target;
            _tintElapsed = 0;
        }
        _shownState = state;
    }
}
