namespace WrenchRunner.Engine;

/// <summary>
/// A highlight drawn around every mesh renderer of this object and its children, while enabled.
/// Several on one object draw independently. <see cref="OutlineWidth"/> is in window pixels.
/// </summary>
public sealed class Outline : Component
{
    public OutlineMode Mode { get; set; } = OutlineMode.OutlineAll;

    public Color OutlineColor { get; set; } = Color.White;

    public float OutlineWidth { get; set; } = 2f;

    protected internal override void OnEnabled() => RenderWorld.Of(World).Outlines.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(World).Outlines.Remove(this);
}
