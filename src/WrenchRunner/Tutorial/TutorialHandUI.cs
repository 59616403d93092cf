using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tutorial;

/// <summary>
/// The one pointing hand of the interface; the last caller wins. It is shown on a control (its target) at an
/// offset and rotation local to that control: the offset is from the control's centre in the control's own
/// canvas units, so (0, -0.5, 0) is its centre. The hand follows the control's place, turn and scale on the
/// screen every frame and shows only while the control is active in the hierarchy, so it hides and shows with
/// the control's screen. It lives on its own canvas rather than inside the control because screens destroy
/// and rebuild their controls (action buttons, list lines), which would take a child hand with them.
/// Game thread only.
/// </summary>
public sealed class TutorialHandUI : Component
{
    internal static readonly Vector3 DefaultHandPosition = new(0f, -0.5f, 0f);

    /// <summary>The pulse of the hand (on the drawn child, so following the control does not fight it); tuning link.</summary>
    internal ScaleTween? _scaleTween;

    /// <summary>The drawn part of the hand; hidden while the target is not visible.</summary>
    internal GameObject? _handVisual;

    private Transform? _target;
    private Vector3 _localPosition = DefaultHandPosition;
    private Vector3 _localEuler;

    /// <summary>The control the hand is on; null while hidden.</summary>
    public Transform? TargetTransform => _target;

    /// <summary>The hand's offset on its control, as placed by the setters.</summary>
    public Vector3 LocalPosition => _localPosition;

    public Vector3 LocalEulerAngles => _localEuler;

    /// <summary>True while the hand is on <paramref name="control"/> or on one of its descendants.</summary>
    public bool IsOn(Transform control) => _target is not null && GameObject.ActiveSelf && (_target == control || _target.IsChildOf(control));

    /// <summary>Stop the pulse, move onto <paramref name="targetTransform"/> at the default pose, show, pulse again.</summary>
    public void ShowTutorialHand(Transform targetTransform)
    {
        _scaleTween?.StopTween();
        _target = targetTransform;
        SetHandFixedPos(DefaultHandPosition);
        Transform.LocalScale = Vector3.One;
        SetHandFixedRot(Vector3.Zero);
        GameObject.SetActive(true);
        Follow();
        _scaleTween?.StartTween();
    }

    public void SetHandFixedPos(Vector3 fixedPos)
    {
        _localPosition = fixedPos;
        Follow();
    }

    /// <summary>Local x becomes <paramref name="xPos"/>; y stays; z becomes 0.</summary>
    public void SetHandFixedXPos(float xPos) => SetHandFixedPos(new Vector3(xPos, _localPosition.Y, 0f));

    /// <summary>Local y becomes <paramref name="yPos"/>; x stays; z becomes 0.</summary>
    public void SetHandFixedYPos(float yPos) => SetHandFixedPos(new Vector3(_localPosition.X, yPos, 0f));

    public void SetHandFixedRot(Vector3 rotEuler)
    {
        _localEuler = rotEuler;
        Follow();
    }

    /// <summary>Leaves the control and hides.</summary>
    public void DisableTutorialHand()
    {
        _target = null;
        GameObject.SetActive(false);
    }

    protected override void OnLateUpdate() => Follow();

    /// <summary>Puts the hand where its offset lies on the target control now; hides the drawing while the control is not shown.</summary>
    private void Follow()
    {
        bool visible = _target is not null && _target.GameObject.IsAlive() && _target.GameObject.ActiveInHierarchy
            && _target.GameObject.GetComponent<RectTransform>() is not null;
        _handVisual?.SetActive(visible);
        if (!visible || GetComponent<RectTransform>() is not { } rect || rect.ParentRect is not { } canvas) return;
        var control = _target!.GameObject.GetComponent<RectTransform>()!;
        var m = control.LocalToCanvas;
        var onControl = control.Rect.Center + new Vector2(_localPosition.X, _localPosition.Y);
        var canvasPoint = Vector2.Transform(onControl, m);
        if (Matrix3x2.Invert(canvas.LocalToCanvas, out var toHandCanvas)) rect.LocalPosition = Vector2.Transform(canvasPoint, toHandCanvas);
        float scale = new Vector2(m.M11, m.M12).Length();
        float turn = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        Transform.LocalRotation = MathUtil.FromEulerDegrees(_localEuler.X, _localEuler.Y, _localEuler.Z + turn);
    }
}
