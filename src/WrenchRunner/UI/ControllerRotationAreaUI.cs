using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.UI;

/// <summary>
/// The look area of the standard controller: a screen area whose drags turn the view. Each drag raises
/// <see cref="e_OnPlayerRotationControllerDrag"/> with the pointer's movement times <see cref="_scaleFactor"/>
/// divided by the area's height (UI space: x right, y up); the end of a drag raises zero. A drag held still
/// also reads zero: after the frame of each movement (late step) the value goes back to zero, so the
/// view turns only while the pointer moves. UI events arrive at frame step 1; game thread only.
/// </summary>
public class ControllerRotationAreaUI : Component, IDragHandler, IEndDragHandler
{
    internal const float DEFAULT_SCALE_FACTOR = 150f;

    /// <summary>The look input of the standard controller, read by <see cref="Foundation.PlayerInputSystem"/>.</summary>
    public static event Action<Vector2> e_OnPlayerRotationControllerDrag = delegate { };

    private float _rectHeight;

    internal float _scaleFactor = DEFAULT_SCALE_FACTOR;

    private bool _hasPendingMovement;

    protected override void OnCreate()
    {
        _rectHeight = CurrentHeight();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // The layout may not have been computed when the area was created.
        if (_rectHeight <= 0f) _rectHeight = CurrentHeight();
        if (_rectHeight <= 0f) return;
        var delta = eventData.Delta * _scaleFactor / _rectHeight;
        _hasPendingMovement = true;
        e_OnPlayerRotationControllerDrag?.Invoke(delta);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        _hasPendingMovement = false;
        e_OnPlayerRotationControllerDrag?.Invoke(Vector2.Zero);
    }

    protected override void OnLateUpdate()
    {
        if (!_hasPendingMovement) return;
        _hasPendingMovement = false;
        e_OnPlayerRotationControllerDrag?.Invoke(Vector2.Zero);
    }

    protected override void OnDisabled()
    {
        if (!_hasPendingMovement) return;
        _hasPendingMovement = false;
        e_OnPlayerRotationControllerDrag?.Invoke(Vector2.Zero);
    }

    private float CurrentHeight() => GetComponent<RectTransform>()?.Rect.Height ?? 0f;
}
