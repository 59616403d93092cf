using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// Turns the pointer and navigation intents into UI events, once per frame at step 1 (driven by
/// <see cref="UiSystem"/>). Press: down on the top-most hit's handler, selection, a potential drag.
/// Release: up on the pressed object, then click if the release is over the same click handler and
/// no drag took the press away. A drag begins once the pointer has moved <see cref="DragThreshold"/>
/// pixels from the press point; when the drag handler is not the pressed object (a scroll view
/// above a button) the pressed object gets its up call and no click.
/// </summary>
public sealed class EventSystem
{
    private const double DoubleClickSeconds = 0.3;

    private readonly UiSystem _ui;
    private readonly PointerEventData _pointer = new();
    private readonly List<UiRaycastResult> _hits = new();
    private readonly List<UiDrawItem> _raycastItems = new();
    private readonly List<UiRaycastResult> _overHits = new();
    private OverState _over = new(-1, -1, -1, default, false);
    private bool _wasPressed;
    private bool _hasPosition;
    private GameObject? _lastPress;
    private MoveDirection _lastMove;
    private double _nextMoveTime;

    internal EventSystem(UiSystem ui) => _ui = ui;

    /// <summary>The event system of the current world, or null when it has no UI.</summary>
    public static EventSystem? Current => World.Current?.GetSystem<UiSystem>()?.Events;

    /// <summary>Pixels the pointer must move from the press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds a held direction waits before repeating, then between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    public float RepeatInterval { get; set; } = 0.1f;

    public GameObject? Selected { get; private set; }

    /// <summary>The pointer's state as of this frame's processing.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>True when the current world's pointer is over any UI graphic that takes raycasts.</summary>
    public static bool IsPointerOverUi() => Current?.IsPointerOver() ?? false;

    /// <summary>
    /// True when this system's pointer is over any UI graphic that takes raycasts. The answer is kept
    /// for the frame: the UI is searched again only after rect transforms or the object tree changed,
    /// so game code may ask as often as it likes.
    /// </summary>
    public bool IsPointerOver()
    {
        if (!_hasPosition) return false;
        var now = OverNow(false);
        if (_over.SameMoment(now)) return _over.Over;
        RaycastAll(_pointer.Position, _overHits);
        _over = now with { Over = _overHits.Count > 0 };
        return _over.Over;
    }

    private OverState OverNow(bool over) =>
        new(_ui.World.Clock.FrameCount, RectTransform.GlobalVersion, _ui.World.HierarchyVersion, _pointer.Position, over);

    private readonly record struct OverState(long Frame, int Rects, int Hierarchy, Vector2 Position, bool Over)
    {
        public bool SameMoment(OverState other) =>
            Frame == other.Frame && Rects == other.Rects && Hierarchy == other.Hierarchy && Position == other.Position;
    }

    /// <summary>Every graphic under <paramref name="screenPoint"/>, top-most first: canvases by descending sort order, later-drawn before earlier.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastResult> results)
    {
        results.Clear();
        var items = _raycastItems;
        var canvases = _ui.SortedCanvases();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            items.Clear();
            _ui.CollectGraphics(canvases[c], items);
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (!item.Graphic.RaycastTarget || !item.BlocksRaycasts) continue;
                if (item.Clip is { } clip && !clip.Contains(screenPoint)) continue;
                if (!item.Graphic.HitTest(screenPoint)) continue;
                results.Add(new UiRaycastResult(item.Graphic, item.Canvas, screenPoint));
            }
        }
    }

    /// <summary>Selects <paramref name="gameObject"/> (null clears), calling deselect on the old and select on the new.</summary>
    public void SetSelected(GameObject? gameObject)
    {
        if (Selected == gameObject) return;
        var old = Selected;
        Selected = gameObject;
        EventDispatch.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        EventDispatch.Execute<ISelectHandler>(gameObject, h => h.OnSelect());
    }

    internal void Process(PointerState state, NavigationInput navigation, double realTime)
    {
        if (Selected is not null && (Selected.IsDestroying || Selected.IsDestroyed || !Selected.ActiveInHierarchy)) Selected = null;
        ProcessPointer(state, realTime);
        ProcessNavigation(navigation, realTime);
    }

    private void ProcessPointer(PointerState state, double realTime)
    {
        var data = _pointer;
        data.Reset();
        if (!state.Present)
        {
            if (_wasPressed) ProcessRelease(null);
            _wasPressed = false;
            HandleEnterExit(null);
            _hasPosition = false;
            return;
        }

        data.Delta = _hasPosition ? state.Position - data.Position : Vector2.Zero;
        data.Position = state.Position;
        data.ScrollDelta = state.Scroll;
        _hasPosition = true;

        RaycastAll(state.Position, _hits);
        _over = OverNow(_hits.Count > 0);
        var hit = _hits.Count > 0 ? _hits[0] : new UiRaycastResult(null, null, state.Position);
        data.CurrentRaycast = hit;
        var over = hit.GameObject;

        // The press held from the last frame ends first; then each press that began since, each but one
        // still held ending within the frame too (a click faster than a frame is a whole click).
        bool wasPressed = _wasPressed;
        int presses = Math.Max(state.Presses, state.Pressed && !wasPressed ? 1 : 0);
        int releases = presses - (state.Pressed ? 1 : 0) + (wasPressed ? 1 : 0);
        _wasPressed = state.Pressed;

        bool released = false;
        if (wasPressed && releases > 0)
        {
            ProcessRelease(over);
            releases--;
            released = true;
        }
        for (int i = 0; i < presses; i++)
        {
            ProcessPress(over, hit, realTime);
            if (releases == 0) continue;
            ProcessRelease(over);
            releases--;
            released = true;
        }
        if (!released) HandleEnterExit(over);
        if (state.Pressed) ProcessDrag();

        if (state.Scroll != Vector2.Zero)
        {
            EventDispatch.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(data));
        }
    }

    private void ProcessPress(GameObject? over, UiRaycastResult hit, double realTime)
    {
        var data = _pointer;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PressRaycast = hit;

        if (EventDispatch.FindHandler<ISelectHandler>(over) != Selected) SetSelected(null);

        HandleEnterExit(over);
        var pressed = EventDispatch.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(data))
            ?? EventDispatch.FindHandler<IPointerClickHandler>(over);

        if (pressed is not null && pressed == _lastPress && realTime - data.ClickTime < DoubleClickSeconds) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = realTime;
        _lastPress = pressed;

        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = EventDispatch.FindHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            EventDispatch.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
        }
    }

    private void ProcessRelease(GameObject? over)
    {
        var data = _pointer;
        EventDispatch.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));

        var clickHandler = EventDispatch.FindHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            EventDispatch.Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data));
        }
        if (data.PointerDrag is not null && data.Dragging)
        {
            EventDispatch.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;

        if (over != data.PointerEnter)
        {
            HandleEnterExit(null);
            HandleEnterExit(over);
        }
    }

    private void ProcessDrag()
    {
        var data = _pointer;
        if (data.PointerDrag is null) return;
        if (!data.Dragging)
        {
            var moved = data.Position - data.PressPosition;
            if (data.UseDragThreshold && moved.LengthSquared() < DragThreshold * DragThreshold) return;
            EventDispatch.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
        }

        if (data.PointerPress != data.PointerDrag && data.PointerPress is not null)
        {
            EventDispatch.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.IsPointerMoving && data.PointerDrag is not null)
        {
            EventDispatch.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
        }
    }

    private void HandleEnterExit(GameObject? newEnter)
    {
        var data = _pointer;
        var hovered = data.HoveredList;
        if (newEnter is null || data.PointerEnter is null)
        {
            foreach (var h in hovered.ToArray()) EventDispatch.Execute<IPointerExitHandler>(h, x => x.OnPointerExit(data));
            hovered.Clear();
            if (newEnter is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == newEnter) return;

        var common = CommonAncestor(data.PointerEnter, newEnter);
        for (var t = data.PointerEnter?.Transform; t is not null && t != common; t = t.Parent)
        {
            EventDispatch.Execute<IPointerExitHandler>(t.GameObject, x => x.OnPointerExit(data));
            hovered.Remove(t.GameObject);
        }
        data.PointerEnter = newEnter;
        for (var t = newEnter.Transform; t is not null && t != common; t = t.Parent)
        {
            EventDispatch.Execute<IPointerEnterHandler>(t.GameObject, x => x.OnPointerEnter(data));
            hovered.Add(t.GameObject);
        }
    }

    private static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t)) return t;
        }
        return null;
    }

    private void ProcessNavigation(NavigationInput input, double realTime)
    {
        if (input.Move != MoveDirection.None)
        {
            bool fresh = input.Move != _lastMove;
            if (fresh || realTime >= _nextMoveTime)
            {
                _nextMoveTime = realTime + (fresh ? RepeatDelay : RepeatInterval);
                if (Selected is null)
                {
                    var first = _ui.FirstSelectable();
                    if (first is not null) SetSelected(first.GameObject);
                }
                else
                {
                    EventDispatch.ExecuteHierarchy<IMoveHandler>(Selected, h => h.OnMove(input.Move));
                }
            }
        }
        _lastMove = input.Move;
        if (input.Submit) EventDispatch.Execute<ISubmitHandler>(Selected, h => h.OnSubmit());
        if (input.Cancel) EventDispatch.Execute<ICancelHandler>(Selected, h => h.OnCancel());
    }
}
