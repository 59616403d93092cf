namespace WrenchRunner.Foundation;

/// <summary>The graphics quality levels; the value is the engine's quality level index and is saved.</summary>
public enum QualitySettingsType
{
    Low = 0,
    Medium = 1,
    High = 2,
    Ultra = 3,
}
