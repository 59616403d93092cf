using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>
/// A headless game slice for the main road: catalogue, localisation (English), tutorial at a chosen
/// objective, the player body and manager, the heads-up screens, the vehicle and heist managers and
/// the truck stand-in. Vehicles are built from the real models. Stepped at 1/60 s; disposed with the test.
/// </summary>
internal sealed class MainRoadWorld : IDisposable
{
    public MainRoadWorld(int objective = TutorialManager.TUTORIAL_FINISHED_STEP_ID, RandomSource? random = null)
    {
        W = new FoundationWorld();
        if (random is not null) W.World.Random = random;
        Save = W.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        MainRoadBuilder.RegisterTemplates(W.World);
        Resources = new GameObject(nameof(ResourcesSystem)).AddComponent<ResourcesSystem>();
        new GameObject(nameof(LocalizationSystem)).AddComponent<LocalizationSystem>().InitializeLocalization(SystemLanguage.English);
        Tutorial = new GameObject(nameof(TutorialManager)).AddComponent<TutorialManager>();
        Body = PlayerBuilder.BuildBody();
        Body.Transform.Position = new System.Numerics.Vector3(0f, 50f, 0f);
        Player = new GameObject(nameof(PlayerManager)).AddComponent<PlayerManager>(m => m._playerObject = Body);
        Ui = HudScreensBuilder.Build();
        ManagementScreenBuilder.Build(Ui);
        Vehicles = new GameObject(nameof(VehicleManager)).AddComponent<VehicleManager>();
        Heist = HeistContentBuilder.BuildManagers();
        Truck = new GameObject("Truck").AddComponent<TruckVehicle>();
        W.Step();
        Tutorial._currentTutorialStepId = objective;
    }

    public FoundationWorld W { get; }

    public GameDataSystem Save { get; }

    /// <summary>
    /// Makes the world's game-thread context current on the test thread, so fire-and-forget game
    /// work started by the test (button icons, alarm lights) resumes in the world's frames instead of
    /// being tracked by the test framework's own context. Every helper here calls it.
    /// </summary>
    public void EnterGameContext() => SynchronizationContext.SetSynchronizationContext(W.World.SyncContext);

    public ResourcesSystem Resources { get; }

    public TutorialManager Tutorial { get; }

    public PlayerObject Body { get; }

    public PlayerManager Player { get; }

    public UiManager Ui { get; }

    public VehicleManager Vehicles { get; }

    public HeistManager Heist { get; }

    public TruckVehicle Truck { get; }

    public InteractionHandler Interaction
    {
        get
        {
            EnterGameContext();
            return Body.GetInteractionHandler();
        }
    }

    public PopupInfoScreenUI Popup
    {
        get
        {
            EnterGameContext();
            return Ui.GetPopupInfoScreen()!;
        }
    }

    public int Objective
    {
        set => Tutorial._currentTutorialStepId = value;
    }

    /// <summary>A prepared parked vehicle of <paramref name="shape"/>, far from the player, started.</summary>
    public VehicleObject Vehicle(VehicleShape? shape = null)
    {
        EnterGameContext();
        shape ??= VehicleShape.TigherBoat;
        var data = Resources._vehicleDatas.First(d => d.GetVehicleType() == shape.Type);
        var vehicle = VehicleModelBuilder.Build(shape, data.GetVehicleId()).GetComponent<VehicleObject>()!;
        vehicle.PrepareVehicle(data, false);
        W.Step();
        return vehicle;
    }

    public static VehiclePartObject Part(VehicleObject vehicle, string name) => vehicle.VehicleParts.First(p => p.Name == name);

    /// <summary>The player owns <paramref name="tool"/> at its first level (speed 0).</summary>
    public void Own(ToolType tool)
    {
        if (Player.GetToolUpgradeLevel(tool) < 0) Player.UpgradePlayerTool(tool);
    }

    /// <summary>Lets the police arrive now: the countdown ends at the next frame (the delay offer is treated as already made).</summary>
    public void Bust()
    {
        EnterGameContext();
        foreach (var offer in W.World.Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<PoliceDelayScreenUI>())) offer._wasDelayScreenShown = true;
        Heist._policeJamTime = 0f;
        Heist.TimeToPoliceArrive = 0f;
        W.Step();
    }

    public void Step(int frames = 1)
    {
        EnterGameContext();
        W.Step(frames);
    }

    public void StepSeconds(float seconds)
    {
        EnterGameContext();
        W.StepSeconds(seconds);
    }

    /// <summary>Steps until <paramref name="condition"/> holds (template copies and their awaits may take several frames).</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 5000)
    {
        EnterGameContext();
        W.StepUntil(condition, maxFrames);
    }

    /// <summary>
    /// Steps past the short awaits that suspicious actions start (the alarm lights' 150 ms): the test
    /// framework waits for every fire-and-forget continuation started on the test thread before it
    /// ends a test, so a test that raises one must call this before it returns.
    /// </summary>
    public void Settle() => StepSeconds(0.3f);

    /// <summary>Switches every object off first, so the screens and vehicles leave the static events they joined.</summary>
    public void Dispose()
    {
        foreach (var root in W.World.Objects.Where(o => o.IsAlive() && o.Transform.Parent is null).ToList()) root.SetActive(false);
        W.Dispose();
    }
}

/// <summary>A random source whose whole-number draws come from a queue (then the lower bound); floats are fixed.</summary>
internal sealed class FixedRandom(params int[] draws) : RandomSource(1)
{
    private readonly Queue<int> _draws = new(draws);

    public List<(int Min, int Max)> IntRanges { get; } = new();

    public override int Range(int minInclusive, int maxExclusive)
    {
        IntRanges.Add((minInclusive, maxExclusive));
        return _draws.Count > 0 ? Math.Clamp(_draws.Dequeue(), minInclusive, maxExclusive - 1) : minInclusive;
    }

    public override float Range(float min, float max) => (min + max) / 2f;
}
