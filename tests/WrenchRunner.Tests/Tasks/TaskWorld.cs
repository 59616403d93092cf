using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Npc;
using WrenchRunner.Shop;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Tasks;

/// <summary>
/// The main-road slice with the bar (house, seats, character templates), the tasks manager with its
/// lay-bys and arrow, the contract and progress screens, and a clock held still (dawn is made by hand).
/// Records every task state report. Disposed with the test.
/// </summary>
internal sealed class TaskWorld : IDisposable
{
    public TaskWorld(int objective = 47, RandomSource? random = null)
    {
        M = new MainRoadWorld(objective, random);
        M.EnterGameContext();
        Clock = new GameObject(nameof(GameTimeManager)).AddComponent<GameTimeManager>(c => c._timeMultiplier = 0f);
        Bar = BarBuilder.Build(new GameObject("Town").Transform);
        Tasks = TasksManager.Instance;
        Npcs = NpcManager.Instance;
        Progress = M.W.World.Objects.Select(o => o.GetComponent<TaskProgressScreenUI>()).First(p => p is not null)!;
        TasksManager.e_OnTaskStateChanged += Record;
        M.Player.AddCurrency(CurrencyType.Money, 10_000f);
        M.Player.AddCurrency(CurrencyType.Premium, 50f);
        foreach (var tool in new[] { ToolType.Crowbar, ToolType.Wrench, ToolType.Screwdriver, ToolType.WindowSuctionCups }) M.Own(tool);
        M.Step();
    }

    public MainRoadWorld M { get; }

    public GameTimeManager Clock { get; }

    public BarBuilding Bar { get; }

    public TasksManager Tasks { get; }

    public NpcManager Npcs { get; }

    public TaskProgressScreenUI Progress { get; }

    public TaskContractScreenUI Contract => M.Ui.GetTaskContractScreen()!;

    public List<(NpcTask? Task, TaskState State)> States { get; } = new();

    public float Money => M.Player.GetPlayerCurrencyAmount(CurrencyType.Money);

    public float Premium => M.Player.GetPlayerCurrencyAmount(CurrencyType.Premium);

    /// <summary>The characters on the seats now, in seat order.</summary>
    public List<BarTaskNpc> Seated => Bar.Spawnpoints.Select(BarBuilding.SeatedNpc).OfType<BarTaskNpc>().ToList();

    /// <summary>Every vehicle object alive in the world, parked, task or template copy.</summary>
    public List<VehicleObject> LiveVehicles => M.W.World.Objects.Where(o => o.IsAlive() && !o.IsDestroying && o.ActiveSelf && o.Transform.Parent is null)
        .Select(o => o.GetComponent<VehicleObject>()).OfType<VehicleObject>().ToList();

    /// <summary>A new game's load: the tasks manager finds no task, the bar seats its characters (and draws their tasks).</summary>
    public void NewGame()
    {
        M.EnterGameContext();
        var data = new GameData();
        Tasks.OnLoadGame(data);
        Bar.OnLoadGame(data);
        StepUntil(() => Seated.Count > 0 && Seated.All(n => n.Task is not null));
    }

    /// <summary>The game-day clock reaches daytime on day <paramref name="dayNumber"/> (through a night and, when needed, the next days).</summary>
    public void Dawn(uint dayNumber)
    {
        M.EnterGameContext();
        if (Clock.CurrentDayState == DayStateType.Day)
        {
            Clock.CurrentTime = 80_000f;
            Clock.Advance(0f);
        }
        while (Clock.CurrentDayNumber < dayNumber) Clock.HandleNextDay(GameTimeManager.START_TIME_SECONDS);
        Clock.CurrentTime = 30_000f;
        Clock.Advance(0f);
    }

    /// <summary>Accepts <paramref name="npc"/>'s task on the contract screen with the scrollbar at <paramref name="negotiation"/> and steps until its vehicle is in place.</summary>
    public NpcTask Accept(BarTaskNpc npc, float negotiation = 0f)
    {
        M.EnterGameContext();
        npc.Interact(ActionAssets.Get(ActionAssets.TALK));
        Contract._negotiationsScrollbar!.Value = negotiation;
        Contract.OnAcceptClick();
        StepUntil(() => Tasks.CurrentTaskState == TaskState.Started);
        return npc.Task!;
    }

    /// <summary>A started task of the given kind on the given vehicle model, given by a seated character.</summary>
    public (BarTaskNpc Npc, NpcTask Task) StartWith(NpcTask task)
    {
        var npc = Seated[0];
        npc._npcTask = task;
        Accept(npc);
        return (npc, task);
    }

    public void Step(int frames = 1) => M.Step(frames);

    public void StepUntil(Func<bool> condition, int maxFrames = 2000) => M.StepUntil(condition, maxFrames);

    private void Record(NpcTask? task, TaskState state)
    {
        if (ReferenceEquals(Engine.World.Current, M.W.World)) States.Add((task, state));
    }

    public void Dispose()
    {
        TasksManager.e_OnTaskStateChanged -= Record;
        M.Settle();
        M.Dispose();
    }
}
