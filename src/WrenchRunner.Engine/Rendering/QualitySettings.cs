namespace WrenchRunner.Engine;

/// <summary>
/// One quality level. <see cref="ResolutionScale"/> sizes the 3D image relative to the window (above 1
/// renders larger and filters down: anti-aliasing by supersampling); <see cref="DrawDistance"/> culls
/// objects farther than it and ends the fog there; <see cref="MaxPointLights"/> caps the point lights
/// lighting a frame; <see cref="Particles"/> scales how many particles are emitted.
/// </summary>
public sealed record QualityLevel(string Name, float ResolutionScale, float DrawDistance, int MaxPointLights, float Particles);

/// <summary>Quality levels 0 (lowest) to 3 of the current world.</summary>
public static class QualitySettings
{
    public const int DefaultLevel = 2;

    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Low", 0.5f, 60f, 0, 0.5f),
        new QualityLevel("Medium", 0.75f, 100f, 2, 0.75f),
        new QualityLevel("High", 1f, 160f, 4, 1f),
        new QualityLevel("Ultra", 1.5f, 250f, 8, 1f),
    };

    /// <summary>Sets the level by index; out-of-range values are clamped to 0..3.</summary>
    public static void SetLevel(int level) => RenderWorld.Current.QualityLevel = level;

    public static int GetLevel() => RenderWorld.Current.QualityLevel;

    public static QualityLevel Current => RenderWorld.Current.Quality;
}
