namespace WrenchRunner.Engine;

/// <summary>How an animation track moves between its keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys (rotations: the shortest arc at constant speed).</summary>
    Linear,

    /// <summary>A curve through the keys with no corners (Catmull-Rom for vectors, eased arcs for rotations).</summary>
    Smooth,
}
