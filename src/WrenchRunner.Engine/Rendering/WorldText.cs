namespace WrenchRunner.Engine;

/// <summary>
/// Text in the scene, laid out in the object's xy plane and read from its -z side (a camera looking
/// along the object's +z sees it the right way round), or turned toward the camera when
/// <see cref="FaceCamera"/>. Lines break at '\n'. <see cref="FontSize"/> is the line height in metres
/// before the object's scale.
/// </summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    public float FontSize { get; set; } = 0.25f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    public bool FaceCamera { get; set; }

    protected internal override void OnEnabled() => RenderWorld.Of(World).Texts.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(World).Texts.Remove(this);
}
