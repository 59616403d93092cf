namespace WrenchRunner.Engine;

/// <summary>
/// The scene's light and atmosphere, one set per world: ambient light, environment reflections,
/// linear fog and the sky material (drawn with the <see cref="Shader.Sky"/> program; its "_BlendValue"
/// moves it from day to night). Reach the current world's with <see cref="Current"/>.
/// </summary>
public sealed class RenderSettings
{
    public static RenderSettings Current => RenderWorld.Current.Settings;

    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Scales the sky's reflection on glossy surfaces, 0 to 1.</summary>
    public float ReflectionIntensity { get; set; } = 1f;

    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.72f, 0.80f, 0.90f);

    /// <summary>When set and there is a sky, fog takes the sky's horizon colour (day or night), so distant things melt into it.</summary>
    public bool FogColorFromSky { get; set; } = true;

    /// <summary>The fog colour in effect: the sky's horizon at its day/night blend, or <see cref="FogColor"/>.</summary>
    public Color EffectiveFogColor => FogColorFromSky && Sky is { } sky
        ? Color.Lerp(sky.GetColor("_DayHorizonColor"), sky.GetColor("_NightHorizonColor"), sky.GetFloat("_BlendValue"))
        : FogColor;

    /// <summary>Distance in metres where fog begins.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance in metres where fog is complete (also capped by the quality level's draw distance).</summary>
    public float FogEnd { get; set; } = 180f;

    /// <summary>The sky; null draws the render camera's background colour.</summary>
    public Material? Sky { get; set; } = new(Shader.Sky, "Default Sky");
}
