using WrenchRunner.Engine;

namespace WrenchRunner.Player;

/// <summary>
/// The player's interaction ray and its current target; carried by the player body and reached through
/// <see cref="PlayerObject.GetInteractionHandler"/>. A ray test runs once every
/// <see cref="_checkUpdateInterval"/> plus one frame, the first in the first frame. Game thread only.
/// </summary>
public sealed class InteractionHandler : Component
{
    /// <summary>The new target, or null. Listeners run in subscription order, inside the change.</summary>
    public static event Action<IInteractable?> e_OnCurrentInteractableObjectChanged = delegate { };

    /// <summary>Where the ray starts; it points along this transform's forward axis.</summary>
    internal Transform? _checkPositionTransform;

    /// <summary>The ray's length in metres.</summary>
    internal float _checkRadius = 3f;

    /// <summary>Scaled seconds between ray tests.</summary>
    internal float _checkUpdateInterval = 0.1f;

    private bool _isInteractionEnabled = true;
    private float _checkTimeout;

    public IInteractable? CurrentInteractableObject { get; private set; }

    /// <summary>
    /// Makes <paramref name="newObject"/> the target: false when it already is. Otherwise the old target's
    /// EndInteraction (skipped when its object is gone), then the change event. It does not prepare the new target.
    /// </summary>
    public bool TryChangeCurrentInteractableObject(IInteractable? newObject)
    {
        if (ReferenceEquals(newObject, CurrentInteractableObject)) return false;
        var old = CurrentInteractableObject;
        if (old is not null && IsObjectAlive(old)) old.EndInteraction();
        CurrentInteractableObject = newObject;
        e_OnCurrentInteractableObjectChanged(newObject);
        return true;
    }

    /// <summary>Switches the ray tests on or off; switching off keeps the current target.</summary>
    public void HandleInteraction(bool isInteractionEnabled) => _isInteractionEnabled = isInteractionEnabled;

    /// <summary>False for an implementer whose component or object the engine has destroyed.</summary>
    internal static bool IsObjectAlive(object? interactable) => interactable switch
    {
        null => false,
        Component component => component.IsAlive(),
        _ => true,
    };

    protected override void OnUpdate()
    {
        if (_checkTimeout <= 0f && _isInteractionEnabled && !IsPlacingFurniture()) CheckForInteractable();
        if (_checkTimeout > 0f) _checkTimeout -= World.Clock.DeltaTime;
        else _checkTimeout = _checkUpdateInterval;
    }

    /// <summary>A piece of furniture in placing mode is the target for as long as it is placed.</summary>
    private bool IsPlacingFurniture() =>
        Shop.FurnitureManager.Instance is { } furniture && furniture.IsAlive() && furniture.World == World && furniture.IsPlacingSomething();

    private void CheckForInteractable()
    {
        var origin = _checkPositionTransform ?? Transform;
        if (!Physics.Raycast(origin.Position, origin.Forward, out var hit, _checkRadius, ~0, TriggerQuery.Ignore))
        {
            TryChangeCurrentInteractableObject(null);
            return;
        }
        var interactable = hit.GameObject.GetComponent<IInteractable>();
        if (interactable is null) return;
        if (!interactable.CanBeInteracted())
        {
            TryChangeCurrentInteractableObject(null);
            return;
        }
        if (TryChangeCurrentInteractableObject(interactable)) interactable.PrepareForInteraction(Transform);
    }
}
