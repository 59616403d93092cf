using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>
/// A hinged door opened and closed through the action buttons: it turns in 0.25 s to its open pose or back to
/// the pose it had when the scene started. Refused while it turns and while the player carries something. Game
/// thread only.
/// </summary>
public sealed class Doors : Component, IInteractable
{
    internal const float TURN_SECONDS = 0.25f;

    private bool _areDoorsClosed = true;

    /// <summary>Open when the scene starts; tuning value.</summary>
    internal bool _areDefaultOpened;
    internal List<InteractionActionSO> _interactionActions = new();
    internal Outline? _outline;

    /// <summary>Local euler angles (degrees) of the open door; tuning value.</summary>
    internal Vector3 _openedDoorsRotation;
    private Quaternion _baseDoorsRotation = Quaternion.Identity;

    public bool AreDoorsClosed => _areDoorsClosed;

    protected override void OnStart()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
        _baseDoorsRotation = Transform.LocalRotation;
        if (_areDefaultOpened) HandleDoors(true);
    }

    /// <summary>Turns the door open or closed; the state flips at once, before the turn ends.</summary>
    public void HandleDoors(bool areDoorsOpened)
    {
        var t = Transform;
        Tweens.Kill(t);
        var target = areDoorsOpened ? _openedDoorsRotation : ClosedEuler();
        t.LocalRotateTo(target, TURN_SECONDS).SetEase(Ease.Linear).OnComplete(() => Tweens.Kill(t));
        _areDoorsClosed = !areDoorsOpened;
    }

    public InteractionActionSO[] GetAvaliableInteractionActions() =>
        WithoutFirst(_interactionActions, _areDoorsClosed ? InteractionActionType.Close : InteractionActionType.Open);

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public bool CanBeInteracted()
    {
        if (Tweens.IsTweening(Transform)) return false;
        return !(PlayerManager.Instance.IsAlive() && PlayerManager.Instance.GetPlayerObject() is { } body && body.IsAlive()
            && body.GetGrabHandler() is { } hands && hands.IsGrabbingSomething());
    }

    public void OnLongClickInteraction(InteractionActionSO interactionAction)
    {
    }

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction)
    {
    }

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        if (_outline is not null) _outline.Enabled = true;
    }

    public void Interact(InteractionActionSO interactionAction)
    {
        switch (interactionAction.GetInteractionActionType())
        {
            case InteractionActionType.Open:
                HandleDoors(true);
                break;
            case InteractionActionType.Close:
                HandleDoors(false);
                break;
        }
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>A copy of <paramref name="actions"/> without the first action of <paramref name="type"/>.</summary>
    internal static InteractionActionSO[] WithoutFirst(List<InteractionActionSO> actions, InteractionActionType type)
    {
        var copy = new List<InteractionActionSO>(actions);
        int index = copy.FindIndex(a => a.GetInteractionActionType() == type);
        if (index >= 0) copy.RemoveAt(index);
        return copy.ToArray();
    }

    /// <summary>The closed pose's euler angles, each 0 to 360.</summary>
    private Vector3 ClosedEuler()
    {
        var e = MathUtil.ToEulerDegrees(_baseDoorsRotation);
        return new Vector3(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));
    }

    private static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
