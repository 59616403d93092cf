using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>The start-up hook that adds the scene of system services beside the first game scene.</summary>
public static class SystemsSceneLoader
{
    public const string _SYSTEMS_SCENE_NAME = "SystemsScene";

    /// <summary>
    /// Loads <see cref="_SYSTEMS_SCENE_NAME"/> together with <paramref name="firstSceneName"/>, once per
    /// application start, so every service exists before any start step of the game scene runs.
    /// The first game scene becomes the active scene.
    /// </summary>
    public static void LoadSystemsScene(World world, string firstSceneName)
    {
        world.LoadScenes(false, firstSceneName, _SYSTEMS_SCENE_NAME);
    }
}
