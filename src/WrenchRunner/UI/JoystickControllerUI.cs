using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.UI;

/// <summary>
/// The floating stick: an area of the screen where a drag puts the stick down under the pointer and
/// steers it from there; on release the stick goes back to its resting place. The stick's first child is
/// the <see cref="OnScreenStick"/> that feeds the input. Game thread only.
/// </summary>
public sealed class JoystickControllerUI : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    internal const float HELD_ALPHA = 0.4f;

    internal CanvasGroup? _mainJoystickObject;
    internal RectTransform? _parentRectTransform;
    /// <summary>The stick's resting anchored position, kept when the scene starts.</summary>
    internal Vector2 _controllerBasePos;
    internal bool _isDragging;
    internal bool _isInputEnabled = true;

    public bool IsDragging => _isDragging;

    protected override void OnStart()
    {
        if (StickRect is { } stick) _controllerBasePos = stick.AnchoredPosition;
        _parentRectTransform ??= StickRect?.ParentRect;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_isInputEnabled) EnableJoystick(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_isInputEnabled) Stick?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_isInputEnabled) DisableJoystick(eventData);
    }

    /// <summary>Puts the stick down where the drag was pressed; a second press while held does not move it.</summary>
    public void EnableJoystick(PointerEventData eventData)
    {
        if (_isDragging || _mainJoystickObject is not { } group || StickRect is not { } stick || _parentRectTransform is not { } parent) return;
        if (!parent.ScreenPointToLocalPoint(eventData.PressPosition, out var local)) return;
        stick.LocalPosition = local;
        group.Interactable = true;
        group.Alpha = HELD_ALPHA;
        _isDragging = true;
    }

    public void DisableJoystick(PointerEventData? eventData = null)
    {
        Stick?.OnPointerUp(eventData ?? new PointerEventData());
        _isDragging = false;
        if (_mainJoystickObject is not { } group) return;
        group.Interactable = false;
        if (StickRect is { } stick) stick.AnchoredPosition = _controllerBasePos;
        group.Alpha = 1f;
    }

    protected override void OnDisabled()
    {
        if (_isDragging) DisableJoystick();
    }

    private RectTransform? StickRect => _mainJoystickObject?.GetComponent<RectTransform>();

    private OnScreenStick? Stick => _mainJoystickObject is { } group && group.Transform.ChildCount > 0
        ? group.Transform.GetChild(0).GameObject.GetComponent<OnScreenStick>()
        : null;
}
