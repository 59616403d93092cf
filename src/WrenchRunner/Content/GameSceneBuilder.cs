using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>Builds the first game scene: the game-start object, the managers of the game scene and the town's ground and buildings.</summary>
internal static class GameSceneBuilder
{
    public const string SCENE_NAME = "GameScene";

    public static void Build(Scene scene)
    {
        new GameObject(nameof(GameManager)).AddComponent<GameManager>();
        new GameObject(nameof(EnvironmentManager)).AddComponent<EnvironmentManager>();
        new GameObject(nameof(TutorialManager)).AddComponent<TutorialManager>();

        var town = new GameObject("Town");
        var ground = new GameObject("Ground", town.Transform);
        ground.Transform.LocalScale = new Vector3(400f, 1f, 400f);
        var warehouse = new GameObject("PlayerWarehouse", town.Transform);
        warehouse.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        warehouse.AddComponent<PlayerWarehouse>();
        Place(town, "Bar", new Vector3(-60f, 0f, 40f));
        Place(town, "Jail", new Vector3(70f, 0f, -50f));
        Place(town, "Junkyard", new Vector3(-80f, 0f, -70f));
        Place(town, "PartsCleaner", new Vector3(40f, 0f, 60f));
        Place(town, "Water", new Vector3(0f, -1f, -150f));
    }

    private static void Place(GameObject parent, string name, Vector3 position)
    {
        var placeholder = new GameObject(name, parent.Transform);
        placeholder.Transform.LocalPosition = position;
    }
}
