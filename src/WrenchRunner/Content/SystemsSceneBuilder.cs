using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.GameContent;

/// <summary>Builds "SystemsScene": one object per system service, with its tuning values.</summary>
internal static class SystemsSceneBuilder
{
    /// <summary>Seconds between autosaves.</summary>
    internal const int AUTO_SAVE_TIMEOUT_SECONDS = 30;

    public static void Build(Scene scene)
    {
        new GameObject(nameof(ResourcesSystem)).AddComponent<ResourcesSystem>();
        new GameObject(nameof(GameDataSystem)).AddComponent<GameDataSystem>(system =>
        {
            system._enableDebugMessages = true;
            system._enableAutoSave = true;
            system._autoSaveTimeout = AUTO_SAVE_TIMEOUT_SECONDS;
            system._disableSaving = false;
            system._serializeToJSONOnAnotherThread = true;
        });
        new GameObject(nameof(LocalizationSystem)).AddComponent<LocalizationSystem>();
    }
}
