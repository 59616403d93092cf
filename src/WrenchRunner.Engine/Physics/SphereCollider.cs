using System.Numerics;
using Jitter2.Collision.Shapes;

namespace WrenchRunner.Engine;

/// <summary>A sphere of <see cref="Radius"/> (local units; the largest scale axis applies) around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> shapes)
    {
        float radius = MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), 1e-4f);
        shapes.Add(Place(new SphereShape(radius), Center * scale, offset, rotation));
    }
}
