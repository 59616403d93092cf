using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace WrenchRunner.Engine;

/// <summary>Ray casts, overlaps and sweeps over the colliders of the world (game thread).</summary>
public sealed partial class PhysicsSystem
{
    private const float UnboundedDistance = 1e30f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly List<IDynamicTreeProxy> _queryBuffer = new();
    private readonly HashSet<Collider> _querySeen = new(ReferenceEqualityComparer.Instance);
    private LayerMask _queryMask;
    private bool _queryTriggers;
    private Collider? _sweepIgnore;
    private int _sweepLayer;

    private bool Accepts(Collider c, LayerMask mask, bool triggers) =>
        c.IsLive && mask.Contains(c.Layer) && (triggers || !c.IsTrigger);

    private bool ResolveTriggers(TriggerQuery query) => query switch
    {
        TriggerQuery.Ignore => false,
        TriggerQuery.Collide => true,
        _ => QueriesHitTriggers,
    };

    private Rigidbody? _rayIgnoreBody;

    private HashSet<Collider>? _rayAmong;

    private bool RayPre(IDynamicTreeProxy proxy) =>
        TryOwner(proxy, out var c) && Accepts(c, _queryMask, _queryTriggers) && (_rayIgnoreBody is null || c.HostRigidbody != _rayIgnoreBody)
        && (_rayAmong is null || _rayAmong.Contains(c));

    /// <summary>The nearest solid collider of <paramref name="among"/> along the ray; allocates nothing (navigation rebuilds cast one ray per cell).</summary>
    internal bool RaycastAmong(Vector3 origin, Vector3 direction, float maxDistance, HashSet<Collider> among, out RaycastHit hit)
    {
        _rayAmong = among;
        try
        {
            return Raycast(origin, direction, out hit, maxDistance, LayerMask.All, TriggerQuery.Ignore);
        }
        finally
        {
            _rayAmong = null;
        }
    }

    /// <summary>A ray cast that skips the colliders riding on <paramref name="ignore"/> (wheels looking past their own car).</summary>
    internal bool RaycastIgnoring(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, Rigidbody ignore, out RaycastHit hit)
    {
        _rayIgnoreBody = ignore;
        try
        {
            return Raycast(origin, direction, out hit, maxDistance, layerMask, TriggerQuery.Ignore);
        }
        finally
        {
            _rayIgnoreBody = null;
        }
    }

    // A ray that starts inside a volume does not report that volume.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> metres.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, TriggerQuery triggers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(triggers);
        float max = float.IsPositiveInfinity(maxDistance) ? UnboundedDistance : maxDistance;
        var jOrigin = origin.ToJ();
        var jDir = dir.ToJ();
        if (!_jitter.DynamicTree.RayCast(jOrigin, jDir, max, _rayPre, null, out var proxy, out var normal, out var lambda)) return false;
        // The origin lies inside a volume: cast again, skipping volumes the ray starts in (a post filter is
        // much slower, so only this rare case pays for it).
        if (lambda <= 0f && !_jitter.DynamicTree.RayCast(jOrigin, jDir, max, _rayPre, _rayPost, out proxy, out normal, out lambda)) return false;
        var collider = OwnerOf(proxy!)!;
        hit = new RaycastHit(collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Every collider along the ray (one hit each, the nearest of its shapes), nearest first.</summary>
    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, TriggerQuery triggers)
    {
        var hits = new List<RaycastHit>();
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0f)) return hits;
        var dir = Vector3.Normalize(direction);
        bool withTriggers = ResolveTriggers(triggers);
        var jOrigin = origin.ToJ();
        var jDir = dir.ToJ();
        _queryBuffer.Clear();
        _jitter.DynamicTree.Query(_queryBuffer, jOrigin, jDir);
        var best = new Dictionary<Collider, RaycastHit>(ReferenceEqualityComparer.Instance);
        foreach (var proxy in _queryBuffer)
        {
            if (!TryOwner(proxy, out var c) || !Accepts(c, layerMask, withTriggers)) continue;
            if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
            if (!shape.RayCast(jOrigin, jDir, out var normal, out var lambda) || lambda <= 0f || lambda > maxDistance) continue;
            if (best.TryGetValue(c, out var known) && known.Distance <= lambda) continue;
            best[c] = new RaycastHit(c, origin + dir * lambda, normal.ToNumerics(), lambda);
        }
        _queryBuffer.Clear();
        hits.AddRange(best.Values);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    /// <summary>Colliders touching the sphere, written into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider?> results, LayerMask layerMask, TriggerQuery triggers)
    {
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-5f));
        var r = new Vector3(radius);
        return Overlap(sphere, JQuaternion.Identity, center, Bounds.FromMinMax(center - r, center + r), results, layerMask, triggers);
    }

    /// <summary>Colliders touching the box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider?> results, LayerMask layerMask, TriggerQuery triggers)
    {
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        var box = new SupportPrimitives.Box(half.ToJ());
        var aabb = AabbOfBox(center, half, orientation);
        return Overlap(box, orientation.ToJ(), center, aabb, results, layerMask, triggers);
    }

    private static Bounds AabbOfBox(Vector3 center, Vector3 half, Quaternion orientation)
    {
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(center, extents * 2f);
    }

    private int Overlap<T>(in T support, JQuaternion orientation, Vector3 center, Bounds aabb, Span<Collider?> results, LayerMask layerMask, TriggerQuery triggers)
        where T : ISupportMappable
    {
        bool withTriggers = ResolveTriggers(triggers);
        var position = center.ToJ();
        var box = aabb.ToJ();
        _queryBuffer.Clear();
        _querySeen.Clear();
        _jitter.DynamicTree.Query(_queryBuffer, box);
        int count = 0;
        foreach (var proxy in _queryBuffer)
        {
            if (count >= results.Length) break;
            if (!TryOwner(proxy, out var c) || _querySeen.Contains(c) || !Accepts(c, layerMask, withTriggers)) continue;
            if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(support, shape, orientation, body.Orientation, position, body.Position)) continue;
            _querySeen.Add(c);
            results[count++] = c;
        }
        _queryBuffer.Clear();
        _querySeen.Clear();
        return count;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        TryOwner(proxy, out var c) && c != _sweepIgnore && c.IsLive && !c.IsTrigger && LayersCollide(_sweepLayer, c.Layer);

    /// <summary>
    /// Sweeps an upright capsule (segment half length <paramref name="halfLength"/>, radius <paramref name="radius"/>) from
    /// <paramref name="center"/> along <paramref name="motion"/>; solid colliders only, <paramref name="ignore"/> excluded.
    /// <paramref name="fraction"/> is the share of the motion travelled before contact (0 when touching at the start);
    /// <paramref name="normal"/> faces the capsule.
    /// </summary>
    internal bool SweepCapsule(float radius, float halfLength, Vector3 center, Vector3 motion, Collider? ignore, int layer,
        out Collider? hitCollider, out Vector3 normal, out float fraction, out Vector3 point)
    {
        _sweepIgnore = ignore;
        _sweepLayer = layer;
        bool hit = _jitter.DynamicTree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, center.ToJ(), motion.ToJ(), 1f,
            _sweepPre, null, out var proxy, out _, out var pointB, out var n, out var lambda);
        _sweepIgnore = null;
        if (!hit)
        {
            hitCollider = null;
            normal = Vector3.Zero;
            fraction = 1f;
            point = Vector3.Zero;
            return false;
        }
        hitCollider = OwnerOf(proxy!)!;
        normal = -n.ToNumerics();
        fraction = lambda;
        point = pointB.ToNumerics();
        return true;
    }

    /// <summary>
    /// Solid colliders overlapping an upright capsule or closer to it than <paramref name="gap"/>, with the direction
    /// and distance that would move the capsule to <paramref name="gap"/> from each. Returns how many were written.
    /// </summary>
    internal int CapsulePenetrations(float radius, float halfLength, Vector3 center, float gap, Collider? ignore, int layer, Span<(Collider Collider, Vector3 Push, float Depth)> results)
    {
        var capsule = new SupportPrimitives.Capsule(radius, halfLength);
        var reach = new Vector3(radius + gap, radius + halfLength + gap, radius + gap);
        var box = Bounds.FromMinMax(center - reach, center + reach).ToJ();
        var position = center.ToJ();
        _queryBuffer.Clear();
        _jitter.DynamicTree.Query(_queryBuffer, box);
        int count = 0;
        foreach (var proxy in _queryBuffer)
        {
            if (count >= results.Length) break;
            if (!TryOwner(proxy, out var c) || c == ignore || !c.IsLive || c.IsTrigger || !LayersCollide(layer, c.Layer)) continue;
            if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Collision(capsule, shape, JQuaternion.Identity, body.Orientation, position, body.Position,
                    out _, out _, out var n, out var penetration)) continue;
            float depth = penetration + gap;
            if (depth <= 1e-5f || n.LengthSquared() < 0.5f) continue;
            results[count++] = (c, -n.ToNumerics(), depth);
        }
        _queryBuffer.Clear();
        return count;
    }
}
