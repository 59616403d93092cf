namespace WrenchRunner.Engine;

/// <summary>
/// Darkens (or tints) the edges of the picture. <see cref="Intensity"/> 0 shows nothing, 1 covers all
/// but the centre; <see cref="Smoothness"/> softens the edge. The first enabled one with
/// <see cref="Active"/> set is applied after the 3D scene, before the interface.
/// </summary>
public sealed class Vignette : Component
{
    public bool Active { get; set; } = true;

    public float Intensity { get; set; } = 0.3f;

    public Color Color { get; set; } = Color.Black;

    public float Smoothness { get; set; } = 0.4f;

    /// <summary>The vignette in effect in the current world, or null.</summary>
    public static Vignette? Current => World.Current is { } w ? RenderWorld.Of(w).ActiveVignette : null;

    protected internal override void OnEnabled() => RenderWorld.Of(World).Vignettes.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(World).Vignettes.Remove(this);
}
