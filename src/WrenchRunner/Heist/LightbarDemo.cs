using WrenchRunner.Engine;

namespace WrenchRunner.Heist;

/// <summary>
/// A police light bar placed in the town: while switched on its lights are lit and its reflectors spin
/// about their own vertical axes; while off the lights are dark. The switch is set on the component.
/// </summary>
public sealed class LightbarDemo : Component
{
    /// <summary>Degrees a rotor turns per second for each unit of <see cref="speed"/>.</summary>
    internal const float DEGREES_PER_SPEED_UNIT = 45f;

    internal List<Transform> rotor = new();
    internal List<GameObject> lights = new();
    internal bool Lightbar;
    internal bool lightOn;
    internal int speed = 2;

    protected override void OnStart()
    {
        if (Lightbar) return;
        SetLights(false);
    }

    protected override void OnUpdate()
    {
        if (!Lightbar)
        {
            if (lightOn) SetLights(false);
            return;
        }
        // An empty light list leaves lightOn false, so this pass runs again every frame, doing nothing.
        if (!lightOn) SetLights(true);
        float degrees = World.Clock.DeltaTime * speed * DEGREES_PER_SPEED_UNIT;
        foreach (var r in rotor)
        {
            if (r.GameObject.IsAlive()) r.Rotate(new System.Numerics.Vector3(0f, degrees, 0f));
        }
    }

    private void SetLights(bool on)
    {
        foreach (var light in lights)
        {
            if (!light.IsAlive()) continue;
            light.SetActive(on);
            lightOn = on;
        }
        if (!on) lightOn = false;
    }
}
