namespace WrenchRunner.Engine;

/// <summary>How the directions of a shake are drawn.</summary>
public enum ShakeRandomness
{
    /// <summary>Each direction turns away from the last by half a turn plus a random angle within the randomness, in all three axes.</summary>
    Full,

    /// <summary>Directions alternate more regularly (half the randomness, and the third axis kept small), for a steadier tremble.</summary>
    Harmonic,
}
