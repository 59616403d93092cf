namespace WrenchRunner.Engine;

/// <summary>Whether a physics query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="PhysicsSystem.QueriesHitTriggers"/> (true unless the game changes it).</summary>
    Default,
    Ignore,
    Collide,
}
