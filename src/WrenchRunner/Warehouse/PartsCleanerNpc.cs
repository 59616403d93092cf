using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The worker at the warehouse's cleaning crate. While the crate holds parts and no cleaning runs the
/// worker can be talked to, which opens the paid cleaning offer (a scene link); while a cleaning run
/// with parts goes on the worker holds a rag and a part. Turns to face the player while it can be talked
/// to. Game thread only.
/// </summary>
public sealed class PartsCleanerNpc : Component, IInteractable
{
    /// <summary>Turning speed: the share of the way to the player covered per second.</summary>
    internal const float TURN_SPEED = 7f;

    internal InteractionActionSO[] _interactionActions = Array.Empty<InteractionActionSO>();

    /// <summary>Raised by Talk; the scene opens the cleaning popup on it.</summary>
    internal Action? _onPlayerTalkedWithNpc;

    internal GameObject? _ragObject;
    internal GameObject? _partObject;

    /// <summary>The model that turns towards the player; null turns the object itself.</summary>
    internal Transform? _figure;

    private Outline? _outline;
    private Transform? _playerTransform;
    private bool _isCleaning;

    public bool IsCleaning => _isCleaning;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    // The rag and the part follow the state the crate last set, also when the crate started first.
    protected override void OnStart() => HandleCleaningAnimation(_isCleaning);

    /// <summary>Called by the crate: shows the rag and the part exactly while <paramref name="isCleaning"/>.</summary>
    public void HandleCleaningAnimation(bool isCleaning)
    {
        _isCleaning = isCleaning;
        _ragObject?.SetActive(isCleaning);
        _partObject?.SetActive(isCleaning);
    }

    public InteractionActionSO[] GetAvaliableInteractionActions() => (InteractionActionSO[])_interactionActions.Clone();

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public bool CanBeInteracted() =>
        !_isCleaning && EnvironmentManager.Instance.IsAlive()
        && EnvironmentManager.Instance.TryGetBuilding<PlayerWarehouse>(out var warehouse) && !warehouse.IsPartsCrateEmpty();

    public void OnLongClickInteraction(InteractionActionSO interactionAction)
    {
    }

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction)
    {
    }

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        _playerTransform = interactedObjectTransform;
        if (_outline is not null) _outline.Enabled = true;
    }

    public void Interact(InteractionActionSO interactionAction)
    {
        if (interactionAction.GetInteractionActionType() == InteractionActionType.Talk) _onPlayerTalkedWithNpc?.Invoke();
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
        _playerTransform = null;
    }

    protected override void OnUpdate()
    {
        if (_playerTransform is null || !_playerTransform.GameObject.IsAlive() || !CanBeInteracted()) return;
        var turning = _figure ?? Transform;
        var toPlayer = _playerTransform.Position - turning.Position;
        if (new Vector2(toPlayer.X, toPlayer.Z).LengthSquared() < 1e-6f) return;
        // Only the turn about the vertical axis: the worker does not lean towards a player above or below.
        var look = MathUtil.ToEulerDegrees(MathUtil.LookRotation(toPlayer, Vector3.UnitY));
        var target = MathUtil.FromEulerDegrees(0f, look.Y, 0f);
        turning.Rotation = Quaternion.Slerp(turning.Rotation, target, Math.Min(1f, World.Clock.DeltaTime * TURN_SPEED));
    }
}
