namespace WrenchRunner.Engine;

/// <summary>The transform value an animation track drives.</summary>
public enum TrackProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,
}
