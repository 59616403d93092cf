namespace WrenchRunner.Engine;

/// <summary>
/// Sunlight along the object's forward (+z) axis. Its colour is <see cref="Color"/> times the
/// black-body colour of <see cref="ColorTemperature"/> (when <see cref="UseColorTemperature"/>), times
/// <see cref="Intensity"/>. The brightest enabled one lights the frame.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>In kelvin; 6500 is neutral daylight, lower is warmer.</summary>
    public float ColorTemperature { get; set; } = 6500f;

    public bool UseColorTemperature { get; set; } = true;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The light's colour with temperature and intensity applied (components may exceed 1).</summary>
    public Color FinalColor
    {
        get
        {
            var c = UseColorTemperature ? Color * Engine.ColorTemperature.ToColor(ColorTemperature) : Color;
            return new Color(c.R * Intensity, c.G * Intensity, c.B * Intensity);
        }
    }

    protected internal override void OnEnabled() => RenderWorld.Of(World).DirectionalLights.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(World).DirectionalLights.Remove(this);
}
