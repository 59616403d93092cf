namespace WrenchRunner.Engine;

/// <summary>How a dynamic body's transform moves between fixed steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps to the body's pose at each fixed step.</summary>
    None,

    /// <summary>
    /// Between fixed steps the transform glides from the previous step's pose to the last one, so a body
    /// seen at the frame rate moves smoothly (one step behind the simulation).
    /// </summary>
    Interpolate,
}
