using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.UI;

namespace WrenchRunner.Tutorial;

/// <summary>
/// Base of the tutorial's objectives: one component per objective, on a child of the manager's container,
/// numbered by <see cref="_objectiveId"/>. It does what every objective does on start (scene action, update
/// event, the 3D arrow, outlines) and on end (arrow off, scene action, update event, experience, the
/// well-done popup, outlines removed). Kinds call the base start and end from their own. Game thread only.
/// </summary>
public abstract class BaseTutorialObjective : Component
{
    /// <summary>The analytics event of an objective's end, sent once per save; {0} is the objective's id.</summary>
    public const string TUTORIAL_EVENT_FORMAT = "Tutorial_{0}";

    /// <summary>Raised whenever the objective's progress text may have changed; also at its start and end.</summary>
    public event Action<BaseTutorialObjective> e_OnObjectiveUpdated = delegate { };

    /// <summary>The objective's number in the chain; tuning value.</summary>
    internal int _objectiveId;
    internal int _expToAddAfterFinish;

    /// <summary>Scene actions run right after the start and right after the end; may be null.</summary>
    internal Action? _actionAfterObjectiveStarted;
    internal Action? _actionAfterObjectiveDone;
    internal bool _enableWellDonePopupAfterEnd;
    internal bool _isObjectiveActive;
    internal GameObject?[] _objectsToOutline = Array.Empty<GameObject?>();
    internal string _tutorialDescriptionLocalizationKey = string.Empty;

    internal bool _enable3dArrow;
    internal Transform? _arrowParent;
    internal Vector3 _arrowPos;
    internal Vector3 _arrowTargetMovePos;
    internal Vector3 _arrowTargetRot;
    internal Vector3 _arrowScale = Vector3.One;

    /// <summary>Every outline this objective added; destroyed at its end (the list keeps its entries).</summary>
    internal List<Outline> _addedOutlines = new();

    public bool IsObjectiveActive => _isObjectiveActive;

    public int GetObjectiveId() => _objectiveId;

    public abstract bool IsObjectiveDone();

    public abstract string GetObjectiveDescription();

    public virtual void StartObjective()
    {
        _isObjectiveActive = true;
        _actionAfterObjectiveStarted?.Invoke();
        HandleObjectiveUpdate();
        if (_enable3dArrow && Manager()?.GetTutorial3dArrow() is { } arrow && arrow.IsAlive())
        {
            bool hasParent = _arrowParent is not null && _arrowParent.GameObject.IsAlive();
            arrow.Transform.SetParent(hasParent ? _arrowParent : null, true);
            arrow.EnableTutorialArrow(_arrowPos, _arrowTargetMovePos, _arrowTargetRot, _arrowScale, hasParent);
        }
        foreach (var target in _objectsToOutline)
        {
            if (target.IsAlive()) _addedOutlines.Add(target!.AddComponent<Outline>());
        }
    }

    public virtual void HandleObjectiveUpdate() => e_OnObjectiveUpdated(this);

    public virtual void HandleObjectiveEnd()
    {
        if (Manager()?.GetTutorial3dArrow() is { } arrow && arrow.IsAlive()) arrow.DisableTutorialArrow();
        _isObjectiveActive = false;
        _actionAfterObjectiveDone?.Invoke();
        HandleObjectiveUpdate();
        if (AnalyticsSystem.Instance.IsAlive())
        {
            string eventName = string.Format(CultureInfo.InvariantCulture, TUTORIAL_EVENT_FORMAT, _objectiveId);
            AnalyticsSystem.Instance.SendEvent(eventName, eventName, true);
        }
        if (PlayerManager.Instance.IsAlive()) PlayerManager.Instance.AddPlayerExp(_expToAddAfterFinish);
        if (_enableWellDonePopupAfterEnd && UiManager.Instance.IsAlive()) UiManager.Instance.EnableWellDonePopup();
        foreach (var outline in _addedOutlines)
        {
            if (outline.IsAlive()) Destroy(outline);
        }
    }

    /// <summary>The localised text of the objective's key (the key itself before the texts are loaded).</summary>
    protected string LocalizedDescription() =>
        LocalizationSystem.Instance.IsAlive() ? LocalizationSystem.Instance.GetLocalizedString(_tutorialDescriptionLocalizationKey) : _tutorialDescriptionLocalizationKey;

    /// <summary>Adds an outline to <paramref name="target"/> and remembers it for the end.</summary>
    protected Outline AddOutline(GameObject target)
    {
        var outline = target.AddComponent<Outline>();
        _addedOutlines.Add(outline);
        return outline;
    }

    protected TutorialManager? Manager() => TutorialManager.Instance is { } m && m.IsAlive() && m.World == World ? m : null;
}
