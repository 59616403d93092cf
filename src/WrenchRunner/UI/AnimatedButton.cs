using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;

namespace WrenchRunner.UI;

/// <summary>
/// The push button of the game's screens: plays the button sound and shrinks to 0.75 of its scale on
/// press, swings back with a small punch on release and raises its click from the release (not from the
/// library's click). A drag that starts on it is handed to the nearest enclosing scroll view, and such a
/// drag never clicks. Pointer calls arrive at frame step 1 on the game thread.
/// </summary>
public class AnimatedButton : Button, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    internal const float PRESSED_SCALE_FACTOR = 0.75f;
    internal const float SCALE_SECONDS = 0.05f;
    internal const float RELEASE_PUNCH = 0.15f;

    private ScrollRect? _objectScrollRect;
    private bool _wasClicked;
    private bool _isDragging;
    private Vector3 _baseButtonScale = Vector3.One;

    protected override void OnCreate()
    {
        base.OnCreate();
        _baseButtonScale = Transform.LocalScale;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (_wasClicked || !IsInteractable()) return;
        // A new press starts afresh: a drag handed on earlier cannot swallow this one's click.
        _isDragging = false;
        var sounds = SoundSystem.Instance;
        if (sounds.IsAlive() && sounds.World == World) sounds.PlaySFX(SoundType.Button, false, 0f);
        Transform.ScaleTo(_baseButtonScale * PRESSED_SCALE_FACTOR, SCALE_SECONDS);
    }

    /// <summary>The library's click is not used: the click is raised from the release.</summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (_wasClicked || !IsInteractable()) return;
        _wasClicked = true;
        base.OnPointerUp(eventData);
        Tweens.Kill(Transform);
        var transform = Transform;
        transform.ScaleTo(_baseButtonScale, SCALE_SECONDS).OnComplete(() =>
            transform.PunchScale(new Vector3(RELEASE_PUNCH), SCALE_SECONDS, 10, 1f));
        HandleClick();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _objectScrollRect = Transform.Parent?.GameObject.GetComponentInParent<ScrollRect>();
        if (_objectScrollRect is null) return;
        _objectScrollRect.OnBeginDrag(eventData);
        _isDragging = true;
    }

    public void OnDrag(PointerEventData eventData) => _objectScrollRect?.OnDrag(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_objectScrollRect is null) return;
        _objectScrollRect.OnEndDrag(eventData);
        _objectScrollRect = null;
    }

    private void HandleClick()
    {
        _wasClicked = false;
        if (_isDragging)
        {
            _isDragging = false;
            return;
        }
        Press();
    }
}
