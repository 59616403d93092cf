namespace WrenchRunner.Engine;

/// <summary>Colour of a black body at a temperature, for lights set in kelvin.</summary>
public static class ColorTemperature
{
    /// <summary>The RGB tint (components 0 to 1) of light at <paramref name="kelvin"/>, clamped to 1000..40000 K; 6600 K is white.</summary>
    public static Color ToColor(float kelvin)
    {
        float t = Math.Clamp(kelvin, 1000f, 40000f) / 100f;
        float r, g, b;
        if (t <= 66f)
        {
            r = 255f;
            g = 99.4708025861f * MathF.Log(t) - 161.1195681661f;
            b = t <= 19f ? 0f : 138.5177312231f * MathF.Log(t - 10f) - 305.0447927307f;
        }
        else
        {
            r = 329.698727446f * MathF.Pow(t - 60f, -0.1332047592f);
            g = 288.1221695283f * MathF.Pow(t - 60f, -0.0755148492f);
            b = 255f;
        }
        return new Color(Math.Clamp(r, 0f, 255f) / 255f, Math.Clamp(g, 0f, 255f) / 255f, Math.Clamp(b, 0f, 255f) / 255f);
    }
}
