using WrenchRunner.Engine;

namespace WrenchRunner.Player;

/// <summary>
/// Turns screen taps into <see cref="IClickable.OnMouseClick"/> calls: a ray from the main camera through
/// the pointer, unlimited, default layers. Taps over interface widgets are not filtered out: the look area
/// covers the whole view, so a filter would swallow every tap; a tap on a button also reaches whatever
/// clickable object lies behind it. Game thread, frame step 1.
/// </summary>
public sealed class MouseClickHandler : Component
{
    internal const string TAP_BINDING = "<Touchscreen>/primaryTouch/tap";

    private InputAction? _clickAction;

    protected override void OnCreate()
    {
        var input = InputSystem.Of(World);
        _clickAction = input.GetOrAddMap(nameof(MouseClickHandler)).AddAction("Click", InputActionType.Value).AddBinding(TAP_BINDING);
        _clickAction.Enable();
        _clickAction.Performed += OnClickPerformed;
    }

    protected override void OnDestroyed()
    {
        if (_clickAction is null) return;
        _clickAction.Performed -= OnClickPerformed;
        _clickAction.Disable();
    }

    private void OnClickPerformed(InputActionContext context)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var pointer = InputSystem.Of(World).Pointer.Position;
        var ray = camera.ScreenPointToRay(pointer);
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, LayerMask.DefaultRaycastLayers)) return;
        hit.GameObject.GetComponent<IClickable>()?.OnMouseClick();
    }
}
