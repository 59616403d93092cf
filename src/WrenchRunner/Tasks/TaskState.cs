namespace WrenchRunner.Tasks;

/// <summary>The states <see cref="TasksManager.e_OnTaskStateChanged"/> reports; Finished and Cancelled are followed at once by None.</summary>
public enum TaskState
{
    Started = 0,
    Finished = 1,
    Cancelled = 2,
    ObjectivesDone = 3,
    None = 4,
}
