using WrenchRunner.Engine;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Base of the tutorial's objectives: one component per objective, numbered by <see cref="_objectiveId"/>.
/// Only the number exists so far; the objective kinds come with the tutorial itself. Game thread only.
/// </summary>
public abstract class BaseTutorialObjective : Component
{
    /// <summary>The objective's number in the chain; tuning value.</summary>
    internal int _objectiveId;

    public int GetObjectiveId() => _objectiveId;
}
