using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// The graphics quality level: the player's choice, saved with the game, or on the first run the level
/// the device benchmark picks (Poor: Low, Good: Medium, Great: High; never Ultra). Until something sets
/// it <see cref="CurrentQualitySettings"/> reads Low while the engine's default level is in force.
/// Game thread only.
/// </summary>
public sealed class GameQualitySystem : Singleton<GameQualitySystem>, ISerializable
{
    public const string CURRENT_QUALITY_SETTINGS_KEY = "CURRENT_QUALITY_SETTINGS";

    public QualitySettingsType CurrentQualitySettings { get; private set; } = QualitySettingsType.Low;

    protected override void OnEnabled()
    {
        DevicePerformanceBenchmark.e_OnBenchmarkFinished += OnBenchmarkFinished;
    }

    protected override void OnDisabled()
    {
        DevicePerformanceBenchmark.e_OnBenchmarkFinished -= OnBenchmarkFinished;
    }

    protected override void OnStart()
    {
        GameDataSystem.Instance.RegisterObjectToSerialize(this);
    }

    /// <summary>The number of levels (4); the settings screen wraps within 0 to this minus 1.</summary>
    public int GetQualitySettingsTypesCount() => Enum.GetValues<QualitySettingsType>().Length;

    /// <summary>Applies the level to the engine; saved with the next save.</summary>
    public void ChangeQualitySettings(QualitySettingsType qualitySettingsType)
    {
        CurrentQualitySettings = qualitySettingsType;
        RenderWorld.Of(World).QualityLevel = (int)qualitySettingsType;
    }

    public void OnSaveGame(GameData data) => data.AddData(CURRENT_QUALITY_SETTINGS_KEY, (int)CurrentQualitySettings);

    /// <summary>A saved level outside 0 to 3, or one that cannot be read, changes nothing.</summary>
    public void OnLoadGame(GameData data)
    {
        if (!data.TryGetData<int>(CURRENT_QUALITY_SETTINGS_KEY, out var level)) return;
        if (!Enum.IsDefined((QualitySettingsType)level)) return;
        ChangeQualitySettings((QualitySettingsType)level);
    }

    private void OnBenchmarkFinished(BenchmarkResultType result)
    {
        int level = (int)result - 1;
        if (level is >= (int)QualitySettingsType.Low and <= (int)QualitySettingsType.High) ChangeQualitySettings((QualitySettingsType)level);
    }
}
