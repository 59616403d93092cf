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
    internal bool _forceTutorialStep;
    internal int _forcedTutorialStepId;

    protected override void OnCreate()
    {
        base.OnCreate();
        _forceTutorialStep = false;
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
