using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Tutorial;

/// <summary>
/// The main-road slice (player, screens, vehicles, truck) with the tutorial's hand and 3D arrow, a registered
/// warehouse with its crate, and a tutorial manager over a container of the given objectives. Stepped at
/// 1/60 s; disposed with the test.
/// </summary>
internal sealed class TutorialWorld : IDisposable
{
    public TutorialWorld()
    {
        Road = new MainRoadWorld();
        Road.EnterGameContext();
        Hand = TutorialBuilder.BuildHand(Road.Ui.Transform);
        Arrow = TutorialBuilder.BuildArrow();
        Road.Tutorial._tutorialHand = Hand;
        Road.Tutorial._tutorial3dArrow = Arrow;
        Environment = new GameObject(nameof(EnvironmentManager)).AddComponent<EnvironmentManager>();
        var building = new GameObject("Warehouse");
        Crate = new GameObject("Crate", building.Transform).AddComponent<WarehousePartsCrate>();
        Warehouse = building.AddComponent<PlayerWarehouse>(w => w._partsCrate = Crate);
        Road.Vehicles.RegisterPlayerTruckVehicle(Road.Truck);
        Step();
    }

    public MainRoadWorld Road { get; }

    public TutorialHandUI Hand { get; }

    public Tutorial3DArrow Arrow { get; }

    public EnvironmentManager Environment { get; }

    public WarehousePartsCrate Crate { get; }

    public PlayerWarehouse Warehouse { get; }

    public TutorialManager Tutorial => TutorialManager.Instance;

    public Engine.World World => Road.W.World;

    /// <summary>A fresh manager (the slice's own is replaced) over a container with one child per objective, in the order given.</summary>
    public TutorialManager Chain(params BaseTutorialObjective[] objectives)
    {
        var container = new GameObject("TutorialObjectives");
        foreach (var objective in objectives) objective.Transform.SetParent(container.Transform, false);
        Component.Destroy(Road.Tutorial.GameObject);
        Step();
        var manager = new GameObject(nameof(TutorialManager)).AddComponent<TutorialManager>(m =>
        {
            m._tutorialObjectivesContainer = container.Transform;
            m._tutorialHand = Hand;
            m._tutorial3dArrow = Arrow;
        });
        Step();
        return manager;
    }

    /// <summary>An objective of kind <typeparamref name="T"/> with <paramref name="id"/> on its own object.</summary>
    public static T Objective<T>(int id, Action<T>? configure = null) where T : BaseTutorialObjective, new() =>
        new GameObject($"Objective_{id}").AddComponent<T>(o =>
        {
            o._objectiveId = id;
            o._tutorialDescriptionLocalizationKey = "tut_objective_" + id;
            configure?.Invoke(o);
        });

    public void Step(int frames = 1) => Road.W.Step(frames);

    public void StepSeconds(float seconds) => Road.W.StepSeconds(seconds);

    public void PlaceBody(Vector3 position) => Road.Body.Transform.Position = position;

    public void Dispose() => Road.Dispose();
}

/// <summary>An objective that is done when told and remembers what the manager did with it.</summary>
internal sealed class StubObjective : BaseTutorialObjective
{
    public bool Done { get; set; }

    public int Starts { get; private set; }

    public int Ends { get; private set; }

    public override void StartObjective()
    {
        Starts++;
        base.StartObjective();
    }

    public override void HandleObjectiveEnd()
    {
        Ends++;
        base.HandleObjectiveEnd();
    }

    public override bool IsObjectiveDone() => Done;

    public override string GetObjectiveDescription() => "objective " + _objectiveId;
}
