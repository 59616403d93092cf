using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Menus;

/// <summary>
/// A headless slice for the menus: the shipped catalogue, the setting services, the player, the clock,
/// the tutorial (over unless told), the warehouse with its respawn point, a player body, the orders, boxes, vehicles and ads, the heads-up screens with the top bar and settings
/// panel, and a save system on <paramref name="dataDirectory"/>'s save folder when one is given (a restart).
/// Stepped at 1/60 s; disposed with the test.
/// </summary>
internal sealed class MenusWorld : IDisposable
{
    public MenusWorld(int objective = TutorialManager.TUTORIAL_FINISHED_STEP_ID, string? copySavesFrom = null)
    {
        W = new FoundationWorld();
        if (copySavesFrom is not null)
        {
            Directory.CreateDirectory(W.SaveFolder);
            foreach (var file in Directory.GetFiles(copySavesFrom)) File.Copy(file, Path.Combine(W.SaveFolder, Path.GetFileName(file)));
        }
        SynchronizationContext.SetSynchronizationContext(W.World.SyncContext);
        Save = W.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        Resources = new GameObject(nameof(ResourcesSystem)).AddComponent<ResourcesSystem>();
        CatalogueSprites.Register();
        Localization = new GameObject(nameof(LocalizationSystem)).AddComponent<LocalizationSystem>();
        Localization.InitializeLocalization(SystemLanguage.English);
        var soundObject = new GameObject(nameof(SoundSystem));
        var music = soundObject.AddComponent<AudioSource>(s => s.Loop = true);
        Sound = soundObject.AddComponent<SoundSystem>(s => s._musicAudioSource = music);
        Input = new GameObject(nameof(PlayerInputSystem)).AddComponent<PlayerInputSystem>();
        Quality = new GameObject(nameof(GameQualitySystem)).AddComponent<GameQualitySystem>();
        Tutorial = new GameObject(nameof(TutorialManager)).AddComponent<TutorialManager>();
        Environment = new GameObject(nameof(EnvironmentManager)).AddComponent<EnvironmentManager>();
        RespawnPoint = new GameObject("PlayerRespawnPoint").Transform;
        RespawnPoint.Position = new System.Numerics.Vector3(8f, 1f, -1f);
        Warehouse = new GameObject("Warehouse").AddComponent<PlayerWarehouse>(w => w._playerRespawnPoint = RespawnPoint);
        Body = PlayerBuilder.BuildBody();
        Body.Transform.Position = new System.Numerics.Vector3(40f, 50f, 40f);
        Player = new GameObject(nameof(PlayerManager)).AddComponent<PlayerManager>(m => m._playerObject = Body);
        Orders = new GameObject(nameof(OrdersManager)).AddComponent<OrdersManager>();
        Boxes = new GameObject(nameof(CardboxManager)).AddComponent<CardboxManager>();
        Vehicles = new GameObject(nameof(VehicleManager)).AddComponent<VehicleManager>();
        Ads = new GameObject(nameof(GameAdsSystem)).AddComponent<GameAdsSystem>();
        Clock = new GameObject(nameof(GameTimeManager)).AddComponent<GameTimeManager>();
        Ui = HudScreensBuilder.Build();
        (TopBar, Settings) = TopBarBuilder.Build(Ui);
        ManagementScreenBuilder.Build(Ui);
        W.Step();
        Tutorial._currentTutorialStepId = objective;
    }

    public FoundationWorld W { get; }

    public GameDataSystem Save { get; }

    public ResourcesSystem Resources { get; }

    public LocalizationSystem Localization { get; }

    public SoundSystem Sound { get; }

    public PlayerInputSystem Input { get; }

    public GameQualitySystem Quality { get; }

    public TutorialManager Tutorial { get; }

    public EnvironmentManager Environment { get; }

    public PlayerWarehouse Warehouse { get; }

    public PlayerManager Player { get; }

    public PlayerObject Body { get; }

    public Transform RespawnPoint { get; }

    public OrdersManager Orders { get; }

    public CardboxManager Boxes { get; }

    public VehicleManager Vehicles { get; }

    public GameAdsSystem Ads { get; }

    /// <summary>The management screen; reading it makes the world's game-thread context current (see <see cref="EnterGameContext"/>).</summary>
    public MainManagementScreenUI Management
    {
        get
        {
            EnterGameContext();
            return Ui._mainManagementScreen!;
        }
    }

    public T Tab<T>() where T : Component => Management._managementScreenTabs.Select(t => t.TabContentObject!.GetComponent<T>()).First(c => c is not null)!;

    /// <summary>
    /// Makes the world's game-thread context current on the test thread (the test framework sets its own
    /// between a test's constructor and its body), so that the elements' picture loads resume in the world's frames.
    /// </summary>
    public void EnterGameContext() => SynchronizationContext.SetSynchronizationContext(W.World.SyncContext);

    public GameTimeManager Clock { get; }

    public UiManager Ui { get; }

    public TopBarUI TopBar { get; }

    public SettingsScreenUI Settings { get; }

    /// <summary>Runs the save system's load (a new game when no save was copied) and keeps the clock where it is.</summary>
    public void Load()
    {
        W.LoadAndUnlock(Save);
        Clock.Enabled = false;
    }

    /// <summary>Writes the game to its slot on this thread.</summary>
    public void SaveNow()
    {
        Save.SaveData(true, true);
        W.StepUntil(() => !Save.IsSaving && Directory.Exists(W.SaveFolder) && Directory.GetFiles(W.SaveFolder).Length > 0);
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

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(null);
        W.Dispose();
    }
}
