using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.RoadNetwork;

/// <summary>An anchor's rotation in world space: its forward along the curve, its up the anchor's normal.</summary>
public static class RoadUtilities
{
    /// <summary>Turns the free anchor at point <paramref name="i"/> to <paramref name="q"/>; throws for an index that is not an anchor's.</summary>
    public static void SetRotationAtWorldSpace(Road road, int i, Quaternion q)
    {
        if (i % 3 != 0) throw new ArgumentException("i must be divisible by 3");
        if (road.IsAttachedEndPoint(i)) return;
        var forward = road.Transform.InverseTransformDirection(Vector3.Transform(Vector3.UnitZ, q));
        var up = road.Transform.InverseTransformDirection(Vector3.Transform(Vector3.UnitY, q));
        var p = road.points;
        if (i != road.NumPoints - 1) road.MovePoint(i + 1, p[i] + forward * Vector3.Distance(p[i + 1], p[i]));
        else road.MovePoint(i - 1, p[i] - forward * Vector3.Distance(p[i - 1], p[i]));
        road.MoveNormal(i / 3, up);
    }

    public static void GetRotationAtWorldSpace(Road road, int i, out Vector3 forwards, out Vector3 upwards)
    {
        int index = road.LoopIndex(i);
        if (index % 3 != 0) throw new ArgumentException("i must be divisible by 3");
        var p = road.points;
        var local = index == 0 ? RoadMath.Normalised(p[1] - p[0]) : RoadMath.Normalised(p[index] - p[index - 1]);
        forwards = road.Transform.TransformDirection(local);
        upwards = road.Transform.TransformDirection(road.normals[index / 3]);
    }

    public static Quaternion GetRotationAtWorldSpace(Road road, int i)
    {
        GetRotationAtWorldSpace(road, i, out var forwards, out var upwards);
        var up = upwards - forwards * Vector3.Dot(forwards, upwards);
        return MathUtil.LookRotation(forwards, up);
    }
}
