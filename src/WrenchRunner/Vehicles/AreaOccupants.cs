using WrenchRunner.Engine;

namespace WrenchRunner.Vehicles;

/// <summary>
/// Who a collider inside a trigger belongs to, and how many colliders of each occupant are inside.
/// A vehicle or a body may carry several colliders, each with its own enter and exit; an area must
/// see it arrive with the first and leave with the last, not flicker out while the rest is still in.
/// </summary>
internal sealed class AreaOccupants
{
    private readonly Dictionary<Component, HashSet<Collider>> _inside = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The component of <paramref name="collider"/>'s object, or of the object of the body it moves
    /// with (a vehicle whose colliders sit on child objects), or null.
    /// </summary>
    public static T? Find<T>(Collider collider) where T : class =>
        collider.GameObject.GetComponent<T>() ?? collider.AttachedRigidbody?.GameObject.GetComponent<T>();

    /// <summary>Counts <paramref name="collider"/> for <paramref name="occupant"/>; true when it is the occupant's first inside.</summary>
    public bool Enter(Component occupant, Collider collider)
    {
        if (!_inside.TryGetValue(occupant, out var colliders)) _inside[occupant] = colliders = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
        return colliders.Add(collider) && colliders.Count == 1;
    }

    /// <summary>Uncounts <paramref name="collider"/>; true when it was the occupant's last inside.</summary>
    public bool Exit(Component occupant, Collider collider)
    {
        if (!_inside.TryGetValue(occupant, out var colliders) || !colliders.Remove(collider)) return false;
        if (colliders.Count > 0) return false;
        _inside.Remove(occupant);
        return true;
    }

    public void Forget(Component occupant) => _inside.Remove(occupant);

    public void Clear() => _inside.Clear();
}
