/*
 * Fills the systems scene with one object per service, all made in a single pass through Build.
 * Simple services are just added to a new object, while the save and sound services have their
 * fields set in the AddComponent callback. Pieces that feed another come first: the save system
 * before its error popup, the music source before the sound system that receives it.
 */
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
        var saveObject = new GameObject(nameof(GameDataSystem));
        var saveSystem = saveObject.AddComponent<GameDataSystem>(system =>
        {
            system._enableDebugMessages = true;
            system._enableAutoSave = true;
            system._autoSaveTimeout = AUTO_SAVE_TIMEOUT_SECONDS;
            system._disableSaving = false;
            system._serializeToJSONOnAnotherThread = true;
        });
        // The popup builder takes the save system itself, so this field is filled after
        // AddComponent has returned and not in the callback above.
        saveSystem._savingErrorPopup = FoundationScreensBuilder.BuildSavingErrorPopup(saveSystem, saveObject);
        new GameObject(nameof(LocalizationSystem)).AddComponent<LocalizationSystem>();
        var soundObject = new GameObject(nameof(SoundSystem));
        // The mixer comes from the audio system of the sound object's own world, so that object
        // has to exist first.
        var mixer = AudioSystem.Of(soundObject.World).Mixer;
        var music = soundObject.AddComponent<AudioSource>(source =>
        {
            source.Loop = true;
            source.OutputGroup = mixer.Music;
        });
        soundObject.AddComponent<SoundSystem>(sound =>
        {
            sound._musicAudioSource = music;
            sound._sfxGroup = mixer.Sfx;
            sound._ambientGroup = mixer.Ambient;
            sound._carControllerGroup = mixer.CarController;
        });
        new GameObject(nameof(PlayerInputSystem)).AddComponent<PlayerInputSystem>();
        new GameObject(nameof(GameQualitySystem)).AddComponent<GameQualitySystem>();
        var loadingObject = new GameObject(nameof(LoadingSystem));
        FoundationScreensBuilder.BuildLoadingScreen(loadingObject.AddComponent<LoadingSystem>(), loadingObject);
        StoreServicesBuilder.Build();
    }
}
