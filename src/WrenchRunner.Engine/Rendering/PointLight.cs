namespace WrenchRunner.Engine;

/// <summary>
/// A light shining in every direction from the object's position, fading to nothing at
/// <see cref="Range"/> metres. It lights while enabled and active; switch it with the component or its
/// object. The quality level caps how many (nearest the camera first) light a frame.
/// </summary>
public sealed class PointLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 8f;

    protected internal override void OnEnabled() => RenderWorld.Of(World).PointLights.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(World).PointLights.Remove(this);
}
