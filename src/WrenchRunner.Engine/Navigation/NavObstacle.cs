using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Makes the solid colliders on its object block every <see cref="NavSurface"/> they overlap, though they are
/// not part of the surface (they are never ground). A surface sees the obstacle where it is at the surface's
/// build; when the obstacle has moved and then stood still for a frame (a door that finished turning), or is
/// switched on or off, the built surfaces its colliders overlap (before or after the move) rebuild, so agents
/// re-plan around it or through the way it opened. Game thread only.
/// </summary>
public sealed class NavObstacle : Component
{
    [NotCloned] private readonly List<Collider> _colliders = new();
    [NotCloned] private Vector3 _position;
    [NotCloned] private Quaternion _rotation;
    [NotCloned] private Bounds? _builtBounds;
    [NotCloned] private bool _moving;

    /// <summary>Surfaces rebuilt because of obstacles, for diagnostics and tests.</summary>
    [field: NotCloned]
    public int Rebuilds { get; private set; }

    protected internal override void OnEnabled()
    {
        Remember();
        _moving = false;
        RebuildSurfaces(null);
    }

    protected internal override void OnDisabled() => RebuildSurfaces(_builtBounds);

    protected internal override void OnUpdate()
    {
        var t = Transform;
        if (t.Position != _position || t.Rotation != _rotation)
        {
            _position = t.Position;
            _rotation = t.Rotation;
            _moving = true;
            return;
        }
        if (!_moving) return;
        _moving = false;
        var before = _builtBounds;
        RebuildSurfaces(before);
    }

    private void Remember()
    {
        _position = Transform.Position;
        _rotation = Transform.Rotation;
    }

    /// <summary>Rebuilds the built surfaces that the obstacle overlaps now or overlapped at <paramref name="earlier"/>.</summary>
    private void RebuildSurfaces(Bounds? earlier)
    {
        if (World.GetSystem<NavigationSystem>() is not { } navigation) return;
        PhysicsSystem.For(World).SyncTransforms();
        var now = CurrentBounds();
        _builtBounds = now;
        // A surface rebuilt here may be one the loop is walking: take a copy first.
        foreach (var surface in navigation.Surfaces.ToArray())
        {
            if (!surface.IsBuilt || !surface.IsActiveAndEnabled) continue;
            bool touches = (now is { } n && surface.GridBounds.Intersects(n)) || (earlier is { } e && surface.GridBounds.Intersects(e));
            if (!touches) continue;
            surface.Build();
            Rebuilds++;
        }
    }

    private Bounds? CurrentBounds()
    {
        _colliders.Clear();
        GameObject.GetComponents(_colliders);
        Bounds? bounds = null;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || !c.IsLive) continue;
            var b = c.Bounds;
            if (bounds is { } sum)
            {
                sum.Encapsulate(b);
                bounds = sum;
            }
            else
            {
                bounds = b;
            }
        }
        _colliders.Clear();
        return bounds;
    }

    /// <summary>True when <paramref name="collider"/> is a solid collider of an obstacle that is switched on.</summary>
    internal static bool Blocks(Collider collider) =>
        !collider.IsTrigger && collider.GameObject.GetComponent<NavObstacle>() is { IsActiveAndEnabled: true };
}
