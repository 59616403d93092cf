using WrenchRunner.Engine;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The town's lights after dark: street lamps switch on (their heads glow and their lights shine) once
/// the clock's night blend passes <see cref="SWITCH_ON_BLEND"/>, and lit windows glow in step with the
/// blend. The lamps share one head material and the windows one glass material, so a switch is a few
/// writes whatever the number of lamps. Game thread only.
/// </summary>
public sealed class NightLights : Component
{
    /// <summary>The night blend at and above which the street lamps are on.</summary>
    internal const float SWITCH_ON_BLEND = 0.45f;

    internal Material? _lampHeadMaterial;
    internal Material? _windowMaterial;
    internal readonly List<PointLight> _lampLights = new();
    internal Color _lampGlow = new(1f, 0.78f, 0.42f);
    internal Color _windowGlow = new(1f, 0.72f, 0.35f);

    /// <summary>Whether the street lamps are on now.</summary>
    public bool AreLampsOn { get; private set; } = true;

    protected override void OnStart() => Apply(true);

    protected override void OnUpdate() => Apply(false);

    private void Apply(bool force)
    {
        var clock = GameTimeManager.Instance;
        float v = clock.IsAlive() && ReferenceEquals(clock.World, World) ? clock.GetNightChangeNormalizedStateValue() : 0f;
        _windowMaterial?.SetColor("_EmissionColor", _windowGlow * (0.05f + 0.95f * v));
        bool on = v >= SWITCH_ON_BLEND;
        if (on == AreLampsOn && !force) return;
        AreLampsOn = on;
        _lampHeadMaterial?.SetColor("_EmissionColor", on ? _lampGlow : new Color(0.05f, 0.05f, 0.05f));
        foreach (var light in _lampLights)
        {
            if (light.IsAlive()) light.Enabled = on;
        }
    }
}
