using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tutorial;

/// <summary>
/// The guided tutorial's manager. Its current objective id is a global gate read by many places at the
/// moment they act: 0 from creation until the load applies a value (1 s after the save system's load),
/// 1 to 46 while the tutorial runs, 47 once it is over. Game thread only.
/// </summary>
public sealed partial class TutorialManager : Singleton<TutorialManager>, ISerializable
{
    /// <summary>Raised with true right after an objective started, with false right after it ended (before the next one starts).</summary>
    public static event Action<BaseTutorialObjective, bool> e_OnTutorialObjectiveStateChanged = delegate { };

    public const int _LAST_TUTORIAL_STEP_INDEX = 46;
    public const int TUTORIAL_FINISHED_STEP_ID = 47;
    public const string TUTORIAL_STATE_KEY = "TUT_STATE_ID";
    internal const int LOAD_DELAY_MILLISECONDS = 1000;

    internal int _currentTutorialStepId;

    /// <summary>The shared pointing hand and 3D arrow; scene links.</summary>
    internal TutorialHandUI? _tutorialHand;
    internal Tutorial3DArrow? _tutorial3dArrow;

    /// <summary>Its direct children carry the objectives, in chain order; scene link.</summary>
    internal Transform? _tutorialObjectivesContainer;

    internal bool _forceTutorialStep;
    internal int _forcedTutorialStepId;

    internal List<BaseTutorialObjective> _tutorialObjectives = new();
    internal BaseTutorialObjective? _currentTutorialObjective;

    /// <summary>The running objective, or null before the load, in a gap of the ids and once finished.</summary>
    public BaseTutorialObjective? CurrentTutorialObjective => _currentTutorialObjective;

    protected override void OnCreate()
    {
        _forceTutorialStep = false;
        base.OnCreate();
        _tutorialObjectives = new List<BaseTutorialObjective>();
        if (_tutorialObjectivesContainer is null) return;
        foreach (var child in _tutorialObjectivesContainer.Children)
        {
            if (child.GameObject.GetComponent<BaseTutorialObjective>() is { } objective) _tutorialObjectives.Add(objective);
        }
        WarnOfChainGaps();
    }

    protected override void OnUpdate()
    {
        if (_currentTutorialObjective.IsAlive() && _currentTutorialObjective!.IsObjectiveDone()) EndCurrentTutorialObjective();
    }

    public TutorialHandUI? GetTutorialHand() => _tutorialHand;

    /// <summary>The tutorial hand of <paramref name="world"/>'s tutorial, when both exist; for the screens' hints.</summary>
    public static TutorialHandUI? HandOf(World world) =>
        Instance is { } tutorial && tutorial.IsAlive() && tutorial.World == world && tutorial._tutorialHand is { } hand && hand.IsAlive() ? hand : null;

    /// <summary>The current objective id of <paramref name="world"/>'s tutorial; 0 without one.</summary>
    public static int CurrentObjectiveIdOf(World world) =>
        Instance is { } tutorial && tutorial.IsAlive() && tutorial.World == world ? tutorial._currentTutorialStepId : 0;

    public Tutorial3DArrow? GetTutorial3dArrow() => _tutorial3dArrow;

    /// <summary>The first objective of the chain (in list order) that still exists and has <paramref name="id"/>; null when none.</summary>
    public BaseTutorialObjective? GetTutorialObjectiveById(int id)
    {
        foreach (var objective in _tutorialObjectives)
        {
            if (objective.IsAlive() && objective.GetObjectiveId() == id) return objective;
        }
        return null;
    }

    /// <summary>A chain with a missing or repeated id rests at the gap for good: say so once, at creation.</summary>
    private void WarnOfChainGaps()
    {
        if (_tutorialObjectives.Count == 0) return;
        var ids = _tutorialObjectives.Select(o => o.GetObjectiveId()).ToList();
        var missing = Enumerable.Range(1, _LAST_TUTORIAL_STEP_INDEX).Where(id => !ids.Contains(id)).ToList();
        var repeated = ids.GroupBy(id => id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (missing.Count > 0) Log.Warning($"[TUTORIAL]: no objective with id {string.Join(", ", missing)}; the chain stops there.");
        if (repeated.Count > 0) Log.Warning($"[TUTORIAL]: more than one objective with id {string.Join(", ", repeated)}; only the first runs.");
    }

    protected override void OnStart()
    {
        GameDataSystem.Instance.RegisterObjectToSerialize(this);
    }

    /// <summary>Announces that <paramref name="objective"/> started (true) or ended (false); the objective chain calls it.</summary>
    internal static void RaiseTutorialObjectiveStateChanged(BaseTutorialObjective objective, bool isActive) =>
        e_OnTutorialObjectiveStateChanged?.Invoke(objective, isActive);

    /// <summary>The gate: the current objective id.</summary>
    public int GetCurrentTutorialObjectiveId() => _currentTutorialStepId;

    public void OnSaveGame(GameData data) => data.AddData(TUTORIAL_STATE_KEY, _currentTutorialStepId);

    /// <summary>Restores the id 1 s later: no saved step starts objective 1; a saved step counts as finished once a
    /// shop section is owned, else its objective starts again; with no warehouse nothing changes.</summary>
    public void OnLoadGame(GameData data) => LoadTutorialState(data).Forget("tutorial load");

    private async Task LoadTutorialState(GameData data)
    {
        await GameTask.Delay(LOAD_DELAY_MILLISECONDS);
        if (!this.IsAlive()) return;
        if (!data.TryGetData<int>(TUTORIAL_STATE_KEY, out var savedStepId))
        {
            StartTutorialObjective(_forceTutorialStep ? _forcedTutorialStepId : 1);
            return;
        }
        if (EnvironmentManager.Instance is not { } environment || !environment.IsAlive() || environment.World != World
            || !environment.TryGetBuilding<PlayerWarehouse>(out var warehouse))
        {
            Log.Warning($"[TUTORIAL]: no player warehouse at load; the tutorial stays at objective {_currentTutorialStepId}.");
            return;
        }
        if (warehouse.CurrentShopSectionOwned >= 0)
        {
            _currentTutorialStepId = TUTORIAL_FINISHED_STEP_ID;
            return;
        }
        StartTutorialObjective(_forceTutorialStep ? _forcedTutorialStepId : savedStepId);
    }
}
