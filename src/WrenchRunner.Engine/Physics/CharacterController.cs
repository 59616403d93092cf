using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace WrenchRunner.Engine;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it collides with solid colliders and slides
/// along them, climbs steps up to <see cref="StepOffset"/>, walks up slopes up to <see cref="SlopeLimit"/>
/// and treats steeper ones as walls. It is a solid collider for everything else (dynamic bodies bounce
/// off it, rays hit it) and counts as a mover for triggers. The controller keeps no position of its own:
/// setting the transform teleports it and the next <see cref="Move"/> starts there. While disabled it
/// neither collides nor moves. Units: metres and degrees; game thread only.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 5;
    private const int MaxDepenetration = 4;

    private float _height = 2f;
    private float _radius = 0.5f;
    [NotCloned] private readonly (Collider, Vector3, float)[] _penetrations = new (Collider, Vector3, float)[8];

    /// <summary>Total height, caps included, in local units.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest ledge, in metres, the controller climbs while moving sideways.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The gap, in metres, kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>True when the last <see cref="Move"/> ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Distance moved by the last <see cref="Move"/> divided by the frame's delta time (metres per second).</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool IsMobile => true;

    internal override MotionType OwnBodyMotion => MotionType.Kinematic;

    internal override bool CanJoinBody => false;

    // The capsule stays upright whatever the object's rotation.
    internal override Quaternion OwnBodyRotation => Quaternion.Identity;

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> shapes)
    {
        var (radius, halfLength) = Dimensions(scale);
        shapes.Add(Place(new CapsuleShape(radius, halfLength * 2f), Center * scale, offset, rotation));
    }

    private (float Radius, float HalfLength) Dimensions(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float radius = MathF.Max(_radius * MathF.Max(s.X, s.Z), 1e-3f);
        float halfLength = MathF.Max(_height * s.Y * 0.5f - radius, 0f);
        return (radius, halfLength);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world metres) with collide-and-slide; returns the sides that touched.
    /// Include a small downward part every frame to stay grounded. Does nothing while disabled.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsLive || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        var t = Transform;
        var scale = t.LossyScale;
        var (radius, halfLength) = Dimensions(scale);
        var offset = Center * scale;
        var start = t.Position;
        var centre = Depenetrate(start + offset, radius, halfLength);

        var (end, flags, steepLanding) = Attempt(centre, motion, radius, halfLength, allowStep: true);
        if (steepLanding) (end, flags, _) = Attempt(centre, motion, radius, halfLength, allowStep: false);

        t.Position = end - offset;
        if (HostBody is { } body)
        {
            body.Position = t.Position.ToJ();
            SyncedVersion = t.Version;
        }
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = World.Clock.DeltaTime;
        Velocity = dt > 0f ? (t.Position - start) / dt : Vector3.Zero;
        return flags;
    }

    private (Vector3 End, CollisionFlags Flags, bool SteepLanding) Attempt(Vector3 centre, Vector3 motion, float radius, float halfLength, bool allowStep)
    {
        var flags = CollisionFlags.None;
        _footY = centre.Y - halfLength - radius;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float climbed = 0f;
        if (allowStep && StepOffset > 0f && motion.Y <= 1e-4f && horizontal.LengthSquared() > 1e-12f)
        {
            var before = centre;
            Slide(ref centre, Vector3.UnitY * StepOffset, radius, halfLength, Pass.Up);
            climbed = centre.Y - before.Y;
        }
        flags |= Slide(ref centre, horizontal, radius, halfLength, Pass.Side);
        bool steepLanding = false;
        float down = climbed + MathF.Max(0f, -motion.Y);
        if (down > 0f)
        {
            var downFlags = Slide(ref centre, -Vector3.UnitY * down, radius, halfLength, Pass.Down);
            flags |= downFlags;
            // A raised capsule that comes down on something too steep to stand on has climbed where it may not.
            steepLanding = climbed > 0f && (downFlags & CollisionFlags.Sides) != 0 && (downFlags & CollisionFlags.Below) == 0;
        }
        if (motion.Y > 0f) flags |= Slide(ref centre, Vector3.UnitY * motion.Y, radius, halfLength, Pass.Up);
        return (centre, flags, steepLanding);
    }

    private enum Pass
    {
        Side,
        Down,
        Up,
    }

    private CollisionFlags Slide(ref Vector3 centre, Vector3 motion, float radius, float halfLength, Pass pass)
    {
        var flags = CollisionFlags.None;
        var system = System!;
        float minWalkY = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathUtil.Deg2Rad);
        var remaining = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) break;
            var direction = remaining / length;
            // The first downward sweep reaches a little further, so ground within the skin gap (larger
            // on slopes, where the gap is measured along the surface normal) still counts.
            float probe = pass == Pass.Down && i == 0 ? GroundProbe : 0f;
            var sweep = remaining + direction * probe;
            if (!system.SweepCapsule(radius, halfLength, centre, sweep, this, Layer, out _, out var normal, out var fraction, out var point))
            {
                centre += remaining;
                break;
            }
            if (normal.LengthSquared() < 0.5f)
            {
                // Touching at the start: push clear and try again.
                var cleared = Depenetrate(centre, radius, halfLength);
                if (Vector3.DistanceSquared(cleared, centre) < 1e-12f) break;
                centre = cleared;
                continue;
            }
            float facing = -Vector3.Dot(direction, normal);
            if (facing < 1e-4f)
            {
                // A surface the motion leaves (grazing contact at the start): nothing stands in the way.
                centre += remaining;
                break;
            }
            float travel = MathF.Max(0f, fraction * (length + probe) - SkinWidth / MathF.Max(0.1f, facing));
            travel = MathF.Min(travel, length + probe);
            centre += direction * travel;
            remaining = travel >= length ? Vector3.Zero : remaining - direction * travel;
            bool walkable = normal.Y >= minWalkY;
            switch (pass)
            {
                case Pass.Side:
                    if (walkable)
                    {
                        remaining -= normal * Vector3.Dot(remaining, normal);
                    }
                    else
                    {
                        flags |= normal.Y < -0.1f ? CollisionFlags.Above : CollisionFlags.Sides;
                        var flat = new Vector3(normal.X, 0f, normal.Z);
                        if (flat.LengthSquared() < 1e-8f) return flags;
                        flat = Vector3.Normalize(flat);
                        remaining -= flat * Vector3.Dot(remaining, flat);
                        remaining.Y = 0f;
                    }
                    break;
                case Pass.Down:
                    if (walkable || StandsOnEdge(point, normal, minWalkY)) return flags | CollisionFlags.Below;
                    flags |= CollisionFlags.Sides;
                    remaining -= normal * Vector3.Dot(remaining, normal);
                    break;
                default:
                    return flags | CollisionFlags.Above;
            }
        }
        return flags;
    }

    /// <summary>
    /// A steep normal under the capsule may come from the rim of a ledge rather than from a steep surface:
    /// a short ray just past the rim tells them apart.
    /// </summary>
    private bool StandsOnEdge(Vector3 point, Vector3 normal, float minWalkY)
    {
        var flat = new Vector3(normal.X, 0f, normal.Z);
        if (flat.LengthSquared() < 1e-8f || point.Y - _footY > StepOffset + SkinWidth) return false;
        var origin = point - Vector3.Normalize(flat) * EdgeProbe + Vector3.UnitY * EdgeProbe;
        if (!System!.Raycast(origin, -Vector3.UnitY, out var hit, EdgeProbe * 2f, LayerMask.All, TriggerQuery.Ignore)) return false;
        return hit.Collider != this && hit.Normal.Y >= minWalkY;
    }

    private const float EdgeProbe = 0.03f;

    /// <summary>Extra reach of the downward sweep in metres, beyond the move itself.</summary>
    private const float GroundProbe = 0.05f;

    /// <summary>The foot height at the start of the current attempt; rims higher than a step above it are walls.</summary>
    private float _footY;

    private Vector3 Depenetrate(Vector3 centre, float radius, float halfLength)
    {
        var system = System!;
        for (int i = 0; i < MaxDepenetration; i++)
        {
            int count = system.CapsulePenetrations(radius, halfLength, centre, SkinWidth * 0.5f, this, Layer, _penetrations);
            if (count == 0) break;
            int deepest = 0;
            for (int k = 1; k < count; k++)
            {
                if (_penetrations[k].Item3 > _penetrations[deepest].Item3) deepest = k;
            }
            var (_, push, depth) = _penetrations[deepest];
            centre += push * depth;
        }
        return centre;
    }
}
