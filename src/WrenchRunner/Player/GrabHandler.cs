using WrenchRunner.Engine;

namespace WrenchRunner.Player;

/// <summary>
/// Holds the one object the player carries, parented to the grab point; carried by the player body and
/// reached through <see cref="PlayerObject.GetGrabHandler"/>. Game thread only.
/// </summary>
public sealed class GrabHandler : Component
{
    internal const float GRAB_TWEEN_SECONDS = 0.25f;

    /// <summary>The held object, or null. Listeners run in subscription order.</summary>
    public static event Action<IGrabbable?> e_OnCurrentGrabbableObjectChanged = delegate { };

    /// <summary>The transform carried objects are parented to.</summary>
    internal Transform? _grabPoint;

    public IGrabbable? CurrentGrabbedItem { get; private set; }

    /// <summary>
    /// Drops what is held, then carries <paramref name="grabbableItem"/>: parented to the grab point and
    /// tweened into its carried pose over 0.25 s. It does not call the item's Grab.
    /// </summary>
    public void SetGrabbedItem(IGrabbable grabbableItem)
    {
        DropGrabbedItem();
        CurrentGrabbedItem = grabbableItem;
        var data = grabbableItem.GrabbableObjectData;
        var itemTransform = data.ObjectTransform;
        itemTransform.SetParent(_grabPoint ?? Transform, worldPositionStays: true);
        itemTransform.LocalMoveTo(data.PositionAfterGrab, GRAB_TWEEN_SECONDS);
        itemTransform.LocalRotateTo(data.RotationAfterGrab, GRAB_TWEEN_SECONDS).OnComplete(() => Tweens.Kill(itemTransform));
        e_OnCurrentGrabbableObjectChanged(grabbableItem);
    }

    /// <summary>
    /// Releases the held item (its Drop) and announces that nothing is held. A held item whose object
    /// was destroyed is forgotten without a Drop, so it cannot keep the hands full for good.
    /// </summary>
    public void DropGrabbedItem()
    {
        var item = CurrentGrabbedItem;
        if (item is null) return;
        if (IsItemAlive(item)) item.Drop();
        CurrentGrabbedItem = null;
        e_OnCurrentGrabbableObjectChanged(null);
    }

    /// <summary>True while a living item is held. Doors, storage doors and vehicle parts refuse interaction meanwhile.</summary>
    public bool IsGrabbingSomething() => CurrentGrabbedItem is not null && IsItemAlive(CurrentGrabbedItem);

    private static bool IsItemAlive(IGrabbable item) =>
        InteractionHandler.IsObjectAlive(item) && item.GrabbableObjectData.ObjectTransform.GameObject.IsAlive();
}
