/*
 * Restyles one line of a task list and remembers which look it has. SetTaskElementState swaps the
 * background sprite, then either fades the canvas group or marks the text as done, while
 * UpdateTaskDescriptionText replaces the text and punches its scale. Set the text before
 * completing the line, because a new text replaces the whole string, strike tags included.
 */
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.UI;

/// <summary>
/// A line of a task list in one of three looks: the current task (fully shown), a next one (faded) or a
/// completed one (checked, its text black and struck through). Game thread only.
/// </summary>
public sealed class TaskElementUI : Component
{
    internal const float FADE_SECONDS = 0.25f;
    internal const float NEXT_ALPHA = 0.6f;
    internal const float NEXT_FADE_DELAY = 0.1f;
    internal const float PUNCH = 0.15f;
    internal const float PUNCH_SECONDS = 0.15f;
    internal const string STRIKE_OPEN = "<s>";
    internal const string STRIKE_CLOSE = "</s>";

    /// <summary>
    /// Starts as Next before any look is applied; the setter doesn't skip an equal state, so a
    /// first call with Next still sets the sprite and fade.
    /// </summary>
    public TaskElementStateType TaskElementStateType { get; private set; } = TaskElementStateType.Next;

    internal int _taskId;
    internal CanvasGroup? _canvasGroup;
    internal Text? _taskDescriptionText;
    internal Image? _backgroundImage;
    internal Image? _checkboxImage;
    internal Sprite? _completedTaskSprite;
    internal Sprite? _currentTaskSprite;
    internal Sprite? _nextTaskSprite;
    internal Sprite? _completedTaskCheckboxSprite;

    public int TaskId => _taskId;

    public void InitializeTaskElement(int taskId) => _taskId = taskId;

    public void SetTaskElementState(TaskElementStateType state)
    {
        switch (state)
        {
            case TaskElementStateType.Current:
                if (_backgroundImage is not null) _backgroundImage.Sprite = _currentTaskSprite;
                if (_canvasGroup is { } current)
                {
                    // Ends a Next fade that is still waiting out its delay or running, which would
                    // otherwise compete for the same alpha and could pull it back towards 0.6.
                    Tweens.Kill(current);
                    current.FadeTo(1f, FADE_SECONDS);
                }
                break;
            case TaskElementStateType.Next:
                if (_backgroundImage is not null) _backgroundImage.Sprite = _nextTaskSprite;
                if (_canvasGroup is { } next)
                {
                    Tweens.Kill(next);
                    next.FadeTo(NEXT_ALPHA, FADE_SECONDS).SetDelay(NEXT_FADE_DELAY);
                }
                break;
            case TaskElementStateType.Completed:
                // Leaves the alpha alone, so the line keeps the opacity its earlier state gave it.
                if (_backgroundImage is not null) _backgroundImage.Sprite = _completedTaskSprite;
                if (_checkboxImage is not null) _checkboxImage.Sprite = _completedTaskCheckboxSprite;
                if (_taskDescriptionText is { } text)
                {
                    text.Color = new Color(0f, 0f, 0f, 1f);
                    // The prefix check makes repeated completion harmless: "Oil" becomes
                    // "<s>Oil</s>", and a second call finds the tag and adds nothing.
                    if (!text.Value.StartsWith(STRIKE_OPEN, StringComparison.Ordinal)) text.Value = STRIKE_OPEN + text.Value + STRIKE_CLOSE;
                }
                break;
        }
        TaskElementStateType = state;
    }

    /// <summary>Sets the text and gives it a short punch of its scale.</summary>
    public void UpdateTaskDescriptionText(string text)
    {
        if (_taskDescriptionText is not { } description) return;
        description.Value = text;
        var rect = description.GetComponent<RectTransform>();
        if (rect is null) return;
        // Rewinds a running punch before the kill, so that quick updates don't stop it mid-swing
        // and leave the text at a wrong scale for the next punch.
        Tweens.Restart(rect.Transform);
        rect.KillTweens();
        rect.PunchScale(PUNCH, PUNCH_SECONDS, 10, 1f);
    }
}
