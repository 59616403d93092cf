using WrenchRunner.GameContent;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner;

/// <summary>Registers the game's scenes and templates with a new world and loads the first scenes.</summary>
public static class GameEntry
{
    /// <summary>
    /// Game thread, before the first frame: registers the scene builders and templates, then loads the
    /// first game scene together with the systems scene, so every service exists before any start step.
    /// </summary>
    public static void Boot(World world)
    {
        world.Scenes.Register(GameSceneBuilder.SCENE_NAME, GameSceneBuilder.Build);
        world.Scenes.Register(SystemsSceneLoader._SYSTEMS_SCENE_NAME, SystemsSceneBuilder.Build);
        CatalogueTemplates.Register(world);
        CatalogueSprites.Register();
        MainRoadBuilder.RegisterTemplates(world);
        SystemsSceneLoader.LoadSystemsScene(world, GameSceneBuilder.SCENE_NAME);
    }
}
