using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// Static access to the physics of the current world (<see cref="World.Current"/>). Queries run on the
/// game thread and see colliders where they stood after the last fixed step (or the last
/// <see cref="SyncTransforms"/>). Distances in metres; directions need not be normalised.
/// </summary>
public static class Physics
{
    private static PhysicsSystem System => PhysicsSystem.For(World.RequireCurrent());

    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Whether queries asked with <see cref="TriggerQuery.Default"/> report triggers (true at start).</summary>
    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System.GetIgnoreLayerCollision(layerA, layerB);

    public static void SyncTransforms() => System.SyncTransforms();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Default) =>
        System.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Default) =>
        System.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Default) =>
        System.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Default) =>
        System.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>Writes the colliders touching the sphere into <paramref name="results"/> and returns how many; extra ones are left out.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider?> results, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Default) =>
        System.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>The colliders touching the sphere, as a new list (convenience; allocates).</summary>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Default) =>
        Collect(results => System.OverlapSphere(center, radius, results, layerMask, triggers));

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider?> results, Quaternion orientation, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Default) =>
        System.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);

    public static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Default) =>
        Collect(results => System.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers));

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Default)
    {
        Span<Collider?> one = new Collider?[1];
        return System.OverlapSphere(center, radius, one, layerMask, triggers) > 0;
    }

    private delegate int Query(Span<Collider?> results);

    private static List<Collider> Collect(Query query)
    {
        var buffer = new Collider?[Math.Max(16, System.ColliderCount)];
        int count = query(buffer);
        var list = new List<Collider>(count);
        for (int i = 0; i < count; i++) list.Add(buffer[i]!);
        return list;
    }
}
