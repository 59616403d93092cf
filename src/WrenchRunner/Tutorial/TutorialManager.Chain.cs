namespace WrenchRunner.Tutorial;

/// <summary>The objective chain: moves the gate forward objective by objective.</summary>
public sealed partial class TutorialManager
{
    /// <summary>Makes <paramref name="objectiveId"/> the current objective. An id without an objective in the scene rests there (and is saved).</summary>
    public void StartTutorialObjective(int objectiveId)
    {
        _currentTutorialStepId = objectiveId;
    }
}
