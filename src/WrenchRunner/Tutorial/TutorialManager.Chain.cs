using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tutorial;

/// <summary>The objective chain: moves the gate forward objective by objective.</summary>
public sealed partial class TutorialManager
{
    /// <summary>
    /// Makes <paramref name="objectiveId"/> the current objective and starts it. 47 finishes the tutorial; an id
    /// without an objective rests the chain there for this run (and is what the next save stores). A running
    /// objective is not ended here.
    /// </summary>
    public void StartTutorialObjective(int objectiveId)
    {
        if (objectiveId == TUTORIAL_FINISHED_STEP_ID)
        {
            _currentTutorialObjective = null;
            _currentTutorialStepId = TUTORIAL_FINISHED_STEP_ID;
            return;
        }
        var objective = GetTutorialObjectiveById(objectiveId);
        _currentTutorialStepId = objectiveId;
        _currentTutorialObjective = objective;
        if (objective is null) return;
        Log.Info($"[TUTORIAL]: objective {objectiveId} started");
        objective.StartObjective();
        RaiseTutorialObjectiveStateChanged(objective, true);
    }

    /// <summary>Ends the running objective, announces it, starts the next id and saves half a second later.</summary>
    public void EndCurrentTutorialObjective()
    {
        if (_currentTutorialObjective is not { } current) return;
        current.HandleObjectiveEnd();
        RaiseTutorialObjectiveStateChanged(current, false);
        StartTutorialObjective(current.GetObjectiveId() + 1);
        if (GameDataSystem.Instance.IsAlive() && GameDataSystem.Instance.World == World) GameDataSystem.Instance.HandleSaveWithDelay(0.5f);
    }
}
