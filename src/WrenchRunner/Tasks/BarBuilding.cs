using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Npc;
using WrenchRunner.Shop;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tasks;

/// <summary>
/// The bar, where task-giving characters sit at fixed seats. It seats a new set at every dawn from day 1
/// (six on shuffled seats, never seat 6, while the tutorial is at objective 25 or below; otherwise 3 to 5),
/// and saves who sits where, restoring the giver of a running task on its seat with that task. Game thread only.
/// </summary>
public sealed class BarBuilding : Component, IBuilding, ISerializable
{
    public const string BAR_NPCS_DATA_KEY = "BAR_NPCS_DATA";

    /// <summary>Up to this objective the bar seats six characters and leaves seat <see cref="TUTORIAL_EXCLUDED_SEAT_ID"/> empty.</summary>
    public const int TUTORIAL_SEATING_LAST_OBJECTIVE_ID = 25;

    public const int TUTORIAL_EXCLUDED_SEAT_ID = 6;
    public const int TUTORIAL_NPC_COUNT = 6;
    public const int MIN_NPC_COUNT = 3;
    public const int MAX_NPC_COUNT_EXCLUSIVE = 6;

    internal bool _areNpcsInitialized;
    internal List<TaskNpcSpawnpoint> _taskNpcsSpawnpoints = new();

    /// <summary>Space reloads the bar at once; a development aid, off in the game.</summary>
    internal bool _enableDebugKeys;

    /// <summary>Raised when a reload's characters are all seated (or came back empty).</summary>
    internal event Action? e_OnNpcsReloaded;

    private int _reloadVersion;

    public BuildingType GetBuildingType() => BuildingType.Bar;

    /// <summary>The seats in scene order (read only for callers).</summary>
    internal IReadOnlyList<TaskNpcSpawnpoint> Spawnpoints => _taskNpcsSpawnpoints;

    protected override void OnStart()
    {
        if (Live(GameDataSystem.Instance) is { } save) save.RegisterObjectToSerialize(this);
        if (Live(EnvironmentManager.Instance) is { } environment) environment.RegisterBuilding(this);
    }

    protected override void OnEnabled() => GameTimeManager.e_OnDayStateChanged += OnDayStateChanged;

    protected override void OnDisabled() => GameTimeManager.e_OnDayStateChanged -= OnDayStateChanged;

    protected override void OnUpdate()
    {
        if (_enableDebugKeys && Input.Keyboard.WasPressedThisFrame(Key.Space)) ReloadTaskNpcs(true);
    }

    /// <summary>Replaces every character (not on game day 0 unless forced).</summary>
    public void ReloadTaskNpcs(bool forceReload)
    {
        if (!forceReload && Live(GameTimeManager.Instance) is { } clock && clock.CurrentDayNumber == 0) return;
        ClearSpawnpoints();
        var seats = new List<TaskNpcSpawnpoint>(_taskNpcsSpawnpoints);
        Utils.ShuffleList(seats);
        int count;
        if (CurrentObjectiveId() > TUTORIAL_SEATING_LAST_OBJECTIVE_ID)
        {
            count = GameRandom.Range(MIN_NPC_COUNT, MAX_NPC_COUNT_EXCLUSIVE);
        }
        else
        {
            seats.RemoveAll(s => s.SpawnPointId == TUTORIAL_EXCLUDED_SEAT_ID);
            count = TUTORIAL_NPC_COUNT;
        }
        int version = ++_reloadVersion;
        var spawns = new List<Task<BarTaskNpc?>>();
        for (int i = 0; i < count && i < seats.Count; i++) spawns.Add(SpawnBarNpc(seats[i], -1, version));
        AnnounceWhenSeated(spawns, version).Forget("bar reload");
    }

    /// <summary>A character at the seat (-1: a random template); it takes the seat's id and becomes the seat's child.</summary>
    public Task<BarTaskNpc?> SpawnBarNpc(TaskNpcSpawnpoint appropriateSpawnpoint, int customNpcIndex) => SpawnBarNpc(appropriateSpawnpoint, customNpcIndex, _reloadVersion);

    /// <summary>Releases every seated character.</summary>
    public void ClearSpawnpoints()
    {
        foreach (var seat in _taskNpcsSpawnpoints)
        {
            if (!seat.SpawnPoint.GameObject.IsAlive()) continue;
            for (int i = seat.SpawnPoint.ChildCount - 1; i >= 0; i--)
            {
                var npc = seat.SpawnPoint.GetChild(i).GameObject.GetComponent<BarTaskNpc>();
                if (npc.IsAlive() && !npc!.GameObject.IsDestroying) Despawn(npc);
            }
        }
    }

    public void OnSaveGame(GameData data)
    {
        var records = new List<BarTaskNpcSerializationData>();
        foreach (var seat in _taskNpcsSpawnpoints)
        {
            if (SeatedNpc(seat) is { } npc) records.Add(npc.GetNpcSerializationData());
        }
        data.AddData(BAR_NPCS_DATA_KEY, records);
    }

    public void OnLoadGame(GameData data) => LoadNpcs(data).Forget("bar load");

    /// <summary>The living character on the seat, if any (one that is being released does not count).</summary>
    internal static BarTaskNpc? SeatedNpc(TaskNpcSpawnpoint seat)
    {
        if (!seat.SpawnPoint.GameObject.IsAlive()) return null;
        for (int i = 0; i < seat.SpawnPoint.ChildCount; i++)
        {
            var npc = seat.SpawnPoint.GetChild(i).GameObject.GetComponent<BarTaskNpc>();
            if (npc.IsAlive() && !npc!.GameObject.IsDestroying) return npc;
        }
        return null;
    }

    /// <summary>
    /// A spawn that lands after a newer reload (Space twice, or a dawn right after the load) is released,
    /// so a seat never ends up with two characters.
    /// </summary>
    private async Task<BarTaskNpc?> SpawnBarNpc(TaskNpcSpawnpoint seat, int customNpcIndex, int version)
    {
        if (Live(NpcManager.Instance) is not { } npcs || !seat.SpawnPoint.GameObject.IsAlive()) return null;
        var npc = customNpcIndex == -1 ? await npcs.SpawnRandomBarTaskNpc(seat.SpawnPoint) : await npcs.SpawnBarTaskNpcUsingIndex(seat.SpawnPoint, customNpcIndex);
        if (npc is null) return null;
        if (!this.IsAlive() || version != _reloadVersion || !seat.SpawnPoint.GameObject.IsAlive() || SeatedNpc(seat) is not null)
        {
            Despawn(npc);
            return null;
        }
        npc.SetNpcSpawnpointIndex(seat.SpawnPointId);
        npc.Transform.SetParent(seat.SpawnPoint, true);
        return npc;
    }

    private async Task AnnounceWhenSeated(List<Task<BarTaskNpc?>> spawns, int version)
    {
        await Task.WhenAll(spawns);
        if (this.IsAlive() && version == _reloadVersion) e_OnNpcsReloaded?.Invoke();
    }

    private async Task LoadNpcs(GameData data)
    {
        if (!data.TryGetData<List<BarTaskNpcSerializationData>>(BAR_NPCS_DATA_KEY, out var records) || records is null)
        {
            ReloadTaskNpcs(true);
            _areNpcsInitialized = true;
            return;
        }
        // The giver of a running task takes that task from the manager, so the manager's load must land first.
        while (!(Live(TasksManager.Instance)?.IsTaskManagerInitialized ?? true))
        {
            await GameTask.NextFrame();
            if (!this.IsAlive()) return;
        }
        int version = _reloadVersion;
        foreach (var record in records)
        {
            var seat = _taskNpcsSpawnpoints.Find(s => s.SpawnPointId == record.NpcSpawnpointIndex);
            if (seat is null)
            {
                Log.Warning($"[BAR]: no seat with id {record.NpcSpawnpointIndex}; its character is not restored.");
                continue;
            }
            var npc = await SpawnBarNpc(seat, record.NpcIndex, version);
            if (!this.IsAlive()) return;
            npc?.LoadNpcSerializationData(record);
        }
        _areNpcsInitialized = true;
        e_OnNpcsReloaded?.Invoke();
    }

    private void OnDayStateChanged(DayStateType state)
    {
        if (!this.IsAlive() || !ReferenceEquals(World, Engine.World.Current)) return;
        if (state == DayStateType.Day && _areNpcsInitialized) ReloadTaskNpcs(false);
    }

    private static void Despawn(BarTaskNpc npc)
    {
        if (NpcManager.Instance.IsAlive()) NpcManager.Instance.DespawnNpc(npc);
        else Templates.Release(npc.GameObject);
    }

    private int CurrentObjectiveId() => Live(TutorialManager.Instance) is { } tutorial ? tutorial.GetCurrentTutorialObjectiveId() : 0;

    private T? Live<T>(T? instance) where T : Component =>
        instance is not null && instance.IsAlive() && ReferenceEquals(instance.World, World) ? instance : null;
}
