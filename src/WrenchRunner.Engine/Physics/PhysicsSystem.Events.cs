using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace WrenchRunner.Engine;

/// <summary>Contacts and triggers: pair sets kept from step to step, and the calls made from their differences.</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>Contacts closer than this (metres, negative: apart) count as touching.</summary>
    private const float TouchDistance = 0.01f;

    private readonly Dictionary<PairKey, ContactRecord> _contacts = new();
    private readonly Dictionary<PairKey, ContactRecord> _previousContacts = new();
    private readonly List<ContactRecord> _contactEnters = new();
    private readonly Dictionary<PairKey, TriggerPair> _triggerPairs = new();
    private readonly Dictionary<PairKey, TriggerPair> _newTriggerPairs = new();
    private readonly List<TriggerPair> _triggerExits = new();
    private readonly List<TriggerPair> _triggerEnters = new();
    private readonly List<TriggerPair> _triggerStays = new();
    private readonly List<IDynamicTreeProxy> _proxyBuffer = new();
    private readonly List<ITriggerHandler> _triggerHandlers = new();
    private readonly List<ICollisionHandler> _collisionHandlers = new();
    // Colliders that move on their own (on a body, or character controllers), in registration order.
    private readonly OrderedSet<Collider> _movers = new();

    private readonly record struct PairKey(long Low, long High)
    {
        public static PairKey Of(Collider a, Collider b) => a.PairId < b.PairId ? new(a.PairId, b.PairId) : new(b.PairId, a.PairId);
    }

    private readonly record struct ContactRecord(Collider A, Collider B, Vector3 Point, Vector3 Normal);

    private readonly record struct TriggerPair(Collider A, Collider B);

    private void BeginContactRecording()
    {
        _previousContacts.Clear();
        foreach (var kv in _contacts) _previousContacts[kv.Key] = kv.Value;
        _contacts.Clear();
    }

    /// <summary>Called by Jitter2's narrow phase (game thread: stepping is single-threaded).</summary>
    private bool FilterContact(RigidBodyShape shapeA, RigidBodyShape shapeB, float penetration, in JVector pointA, in JVector pointB)
    {
        if (!TryOwner(shapeA, out var a) || !TryOwner(shapeB, out var b)) return true;
        if (a.IsTrigger || b.IsTrigger || !a.IsLive || !b.IsLive || !LayersCollide(a.Layer, b.Layer)) return false;
        if (penetration > -TouchDistance)
        {
            var key = PairKey.Of(a, b);
            if (!_contacts.ContainsKey(key))
            {
                var point = ((pointA + pointB) * 0.5f).ToNumerics();
                _contacts[key] = new ContactRecord(a, b, point, Vector3.Zero);
            }
        }
        return true;
    }

    private void DeliverContacts()
    {
        // Sleeping bodies skip the narrow phase; their resting contacts carry over.
        foreach (var (key, record) in _previousContacts)
        {
            if (_contacts.ContainsKey(key) || !record.A.IsLive || !record.B.IsLive) continue;
            if (IsAwake(record.A) || IsAwake(record.B)) continue;
            _contacts[key] = record;
        }
        _contactEnters.Clear();
        foreach (var (key, record) in _contacts)
        {
            if (!_previousContacts.ContainsKey(key)) _contactEnters.Add(record);
        }
        foreach (var record in _contactEnters)
        {
            SendCollision(record.A, record.B, record.Point);
            SendCollision(record.B, record.A, record.Point);
        }
        _contactEnters.Clear();
    }

    private static bool IsAwake(Collider c) => c.HostBody is { } body && body.IsActive && body.MotionType != Jitter2.Dynamics.MotionType.Static;

    private void SendCollision(Collider receiver, Collider other, Vector3 point)
    {
        var normal = ContactNormal(receiver, other, point);
        var relative = BodyVelocity(receiver) - BodyVelocity(other);
        var collision = new Collision(receiver, other, point, normal, relative);
        ForEachHandler(receiver, _collisionHandlers, new CollisionDelivery(collision));
    }

    private static Vector3 BodyVelocity(Collider c) => c.HostRigidbody?.VelocityBeforeStep ?? Vector3.Zero;

    /// <summary>A unit normal at the contact pointing from <paramref name="other"/> towards <paramref name="receiver"/>.</summary>
    private Vector3 ContactNormal(Collider receiver, Collider other, Vector3 point)
    {
        var toReceiver = receiver.Bounds.Center - point;
        // A short ray from the receiver's side onto the other surface finds that surface's normal.
        var origin = point + (toReceiver.LengthSquared() > 1e-8f ? Vector3.Normalize(toReceiver) * 0.05f : Vector3.UnitY * 0.05f);
        var dir = (point - origin) * 2f;
        foreach (var shape in other.Shapes)
        {
            if (shape.RayCast(origin.ToJ(), dir.ToJ(), out var n, out _) && n.LengthSquared() > 0.5f) return n.ToNumerics();
        }
        return toReceiver.LengthSquared() > 1e-8f ? Vector3.Normalize(toReceiver) : Vector3.UnitY;
    }

    /// <summary>
    /// Finds this step's trigger pairs and sends enter, stay and exit calls. A pair needs a mover on one
    /// side, so only movers query the broad phase: static triggers beside static walls cost nothing, and the
    /// scan grows with the movers and what lies around them, not with the number of triggers.
    /// </summary>
    internal void UpdateTriggers()
    {
        _newTriggerPairs.Clear();
        int examined = 0;
        foreach (var mover in _movers.Items)
        {
            if (mover.Shapes.Count == 0 || !mover.IsLive) continue;
            _proxyBuffer.Clear();
            _jitter.DynamicTree.Query(_proxyBuffer, mover.Bounds.ToJ());
            examined += _proxyBuffer.Count;
            foreach (var proxy in _proxyBuffer)
            {
                if (!TryOwner(proxy, out var other) || other == mover) continue;
                if (!mover.IsTrigger && !other.IsTrigger) continue;
                if (!other.IsLive) continue;
                if (other.HostRigidbody is not null && other.HostRigidbody == mover.HostRigidbody) continue;
                if (!LayersCollide(mover.Layer, other.Layer)) continue;
                var key = PairKey.Of(mover, other);
                if (_newTriggerPairs.ContainsKey(key)) continue;
                if (!ShapesOverlap(mover, other)) continue;
                // The trigger side hears of the pair first.
                _newTriggerPairs[key] = mover.IsTrigger ? new TriggerPair(mover, other) : new TriggerPair(other, mover);
            }
        }
        _proxyBuffer.Clear();
        LastTriggerScanCandidates = examined;
        _triggerExits.Clear();
        _triggerEnters.Clear();
        _triggerStays.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (!_newTriggerPairs.ContainsKey(key)) _triggerExits.Add(pair);
        }
        foreach (var (key, pair) in _newTriggerPairs)
        {
            if (_triggerPairs.ContainsKey(key)) _triggerStays.Add(pair);
            else _triggerEnters.Add(pair);
        }
        _triggerPairs.Clear();
        foreach (var kv in _newTriggerPairs) _triggerPairs[kv.Key] = kv.Value;
        foreach (var pair in _triggerExits) SendTrigger(pair, TriggerCall.Exit);
        foreach (var pair in _triggerEnters) SendTrigger(pair, TriggerCall.Enter);
        foreach (var pair in _triggerStays) SendTrigger(pair, TriggerCall.Stay);
        _triggerExits.Clear();
        _triggerEnters.Clear();
        _triggerStays.Clear();
    }

    /// <summary>How many broad-phase candidates the last trigger scan looked at (diagnostics and tests).</summary>
    internal int LastTriggerScanCandidates { get; private set; }

    private static bool ShapesOverlap(Collider a, Collider b)
    {
        foreach (var sa in a.Shapes)
        {
            var ba = sa.RigidBody;
            foreach (var sb in b.Shapes)
            {
                if (!!JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox)) continue;
                var bb = sb.RigidBody;
                if (NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position)) return true;
            }
        }
        return false;
    }

    /// <summary>The object is leaving the world: its trigger pairs end now, with an exit to the other side.</summary>
    private void EndPairsOf(GameObject gameObject)
    {
        _triggerExits.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.A.GameObject == gameObject || pair.B.GameObject == gameObject) _triggerExits.Add(pair);
        }
        foreach (var pair in _triggerExits)
        {
            _triggerPairs.Remove(PairKey.Of(pair.A, pair.B));
            SendTrigger(pair, TriggerCall.Exit);
        }
        _triggerExits.Clear();
        List<PairKey>? gone = null;
        foreach (var (key, record) in _contacts)
        {
            if (record.A.GameObject == gameObject || record.B.GameObject == gameObject) (gone ??= new()).Add(key);
        }
        if (gone is not null)
        {
            foreach (var key in gone) _contacts.Remove(key);
        }
    }

    private enum TriggerCall
    {
        Enter,
        Stay,
        Exit,
    }

    private void SendTrigger(TriggerPair pair, TriggerCall call)
    {
        SendTriggerTo(pair.A, pair.B, call);
        SendTriggerTo(pair.B, pair.A, call);
    }

    private void SendTriggerTo(Collider receiver, Collider other, TriggerCall call) =>
        ForEachHandler(receiver, _triggerHandlers, new TriggerDelivery(other, call));

    /// <summary>One handler call, as a value so that delivering it allocates nothing.</summary>
    private interface IHandlerCall<in T>
    {
        void Call(T handler);
    }

    private readonly struct TriggerDelivery(Collider other, TriggerCall call) : IHandlerCall<ITriggerHandler>
    {
        public void Call(ITriggerHandler handler)
        {
            switch (call)
            {
                case TriggerCall.Enter:
                    handler.OnTriggerEnter(other);
                    break;
                case TriggerCall.Stay:
                    handler.OnTriggerStay(other);
                    break;
                default:
                    handler.OnTriggerExit(other);
                    break;
            }
        }
    }

    private readonly struct CollisionDelivery(Collision collision) : IHandlerCall<ICollisionHandler>
    {
        public void Call(ICollisionHandler handler) => handler.OnCollisionEnter(collision);
    }

    /// <summary>Makes <paramref name="call"/> on the active handlers of the collider's object and of its body's object.</summary>
    private static void ForEachHandler<T, TCall>(Collider receiver, List<T> buffer, TCall call)
        where T : class
        where TCall : struct, IHandlerCall<T>
    {
        var own = receiver.GameObject;
        var bodyObject = receiver.HostRigidbody?.GameObject;
        CallHandlers(own, buffer, call);
        if (bodyObject is not null && bodyObject != own) CallHandlers(bodyObject, buffer, call);
    }

    private static void CallHandlers<T, TCall>(GameObject go, List<T> buffer, TCall call)
        where T : class
        where TCall : struct, IHandlerCall<T>
    {
        if (go.IsDestroyed) return;
        // Calls may raise further calls; each level keeps its own slice of the shared buffer.
        int start = buffer.Count;
        go.GetComponents(buffer);
        for (int i = start; i < buffer.Count; i++)
        {
            var handler = buffer[i];
            if (handler is not Component { IsActiveAndEnabled: true } component) continue;
            try
            {
                call.Call(handler);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{component.GetType().Name} on '{component.GameObject.Name}'");
            }
        }
        buffer.RemoveRange(start, buffer.Count - start);
    }

    /// <summary>Adapts Jitter2's narrow-phase filter to the system: triggers, disabled colliders and layer pairs make no contact.</summary>
    private sealed class ContactFilter(PhysicsSystem system) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            return system.FilterContact(shapeA, shapeB, penetration, pointA, pointB);
        }
    }
}
