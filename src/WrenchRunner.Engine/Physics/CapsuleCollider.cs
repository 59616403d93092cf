/*
 * Builds one Jitter capsule from a radius, a total height and an axis. The setters store values
 * unchecked and mark the shape dirty; CreateShapes clamps them after applying the scale. Sizes use
 * the absolute scale, while the centre keeps its sign, so a mirrored object mirrors its offset.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace WrenchRunner.Engine;

/// <summary>
/// A capsule of <see cref="Radius"/> whose total length, caps included, is <see cref="Height"/>
/// (local units), along <see cref="Direction"/>, around <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeDirty();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> shapes)
    {
        var s = Vector3.Abs(scale);
        float axisScale = _direction switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        // The cross-section stays round, so the larger of the two cross-axis scales wins.
        float radiusScale = _direction switch
        {
            CapsuleAxis.X => MathF.Max(s.Y, s.Z),
            CapsuleAxis.Z => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, s.Z),
        };
        float radius = MathF.Max(_radius * radiusScale, 1e-4f);
        // Straight part between the caps: with the defaults and scale (1, 2, 3), radius is 1.5 and
        // length 4 - 3 = 1. A height below two radii gives 0, a sphere.
        float length = MathF.Max(_height * axisScale - 2f * radius, 0f);
        // Jitter's capsule runs along its local y axis.
        var axisTurn = _direction switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var center = Center * scale;
        // The centre is turned by the rotation alone and folded into the offset, keeping axisTurn,
        // which applies first, from swinging it.
        shapes.Add(Place(new CapsuleShape(radius, length), Vector3.Zero, offset + Vector3.Transform(center, rotation), rotation * axisTurn));
    }
}
