using System.Numerics;

namespace WrenchRunner.Engine;

/// <summary>
/// A polyline drawn as a flat ribbon turned toward the camera. Points are in world space, or in the
/// object's space when <see cref="UseWorldSpace"/> is false. The width runs from
/// <see cref="StartWidth"/> to <see cref="EndWidth"/> (times <see cref="WidthMultiplier"/>) in metres,
/// the colour from <see cref="StartColor"/> to <see cref="EndColor"/>, both along the line's length.
/// Uses its first material's colour as a tint when it has one.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = Array.Empty<Vector3>();

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    public int PositionCount
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref _points, value);
        }
    }

    public void SetPosition(int index, Vector3 position) => _points[index] = position;

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions) => _points = positions.ToArray();

    public Vector3[] GetPositions() => _points.ToArray();

    /// <summary>The points in world space.</summary>
    public Vector3[] GetWorldPositions()
    {
        if (UseWorldSpace) return _points.ToArray();
        var m = Transform.LocalToWorldMatrix;
        var result = new Vector3[_points.Length];
        for (int i = 0; i < result.Length; i++) result[i] = Vector3.Transform(_points[i], m);
        return result;
    }

    public override Bounds Bounds
    {
        get
        {
            var world = GetWorldPositions();
            if (world.Length == 0) return new Bounds(Transform.Position, default);
            var b = Engine.Bounds.FromPoints(world);
            b.Expand(MathF.Max(StartWidth, EndWidth) * WidthMultiplier);
            return b;
        }
    }
}
