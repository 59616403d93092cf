namespace WrenchRunner.UI;

/// <summary>The look of a line of a task list.</summary>
public enum TaskElementStateType
{
    Completed = 0,
    Current = 1,
    Next = 2,
}
