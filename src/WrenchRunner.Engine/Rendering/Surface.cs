namespace WrenchRunner.Engine;

/// <summary>
/// What the lit program draws a material with, as values: the tint (the colour times the vehicle part
/// colour where the shader declares one), the texture, the emission, the glossiness, the crack and dent
/// flags, unlit, the render mode and the queue offset. Two materials with equal surfaces look the same
/// whatever their shader, names or unused properties. With <see cref="VertexTint"/> the tint and the
/// glossiness come from each vertex instead (merged meshes bake them there); <see cref="Tint"/> and
/// <see cref="Glossiness"/> are then white and 0.
/// </summary>
public readonly record struct Surface(
    Color Tint,
    Texture? Texture,
    Color Emission,
    float Glossiness,
    bool Cracks,
    bool Deform,
    bool Unlit,
    RenderMode Mode,
    int QueueOffset,
    bool VertexTint = false)
{
    public const string PartColorProperty = "_VehiclePartColor";
    public const string EmissionProperty = "_EmissionColor";
    public const string GlossinessProperty = "_Glossiness";
    public const string CracksProperty = "_EnableCracks";
    public const string DeformProperty = "_EnableDeformationNormal";

    /// <summary>The surface <paramref name="material"/> draws: properties its shader does not declare have no effect.</summary>
    public static Surface Of(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var shader = material.Shader;
        var tint = material.Color;
        if (shader.HasProperty(PartColorProperty)) tint *= material.GetColor(PartColorProperty);
        return new Surface(
            tint,
            material.MainTexture,
            shader.HasProperty(EmissionProperty) ? material.GetColor(EmissionProperty) : Color.Black,
            Math.Clamp(material.GetFloat(GlossinessProperty), 0f, 1f),
            shader.HasProperty(CracksProperty) && material.GetFloat(CracksProperty) > 0.5f,
            shader.HasProperty(DeformProperty) && material.GetFloat(DeformProperty) > 0.5f,
            ReferenceEquals(shader, Shader.Unlit),
            material.RenderMode,
            material.RenderQueueOffset);
    }

    /// <summary>
    /// Whether the tint and glossiness can move into vertices: opaque (transparent surfaces blend in
    /// triangle order, so only equal ones share a draw) and a tint that 8-bit vertex colours hold.
    /// </summary>
    public bool CanBakeTint => Mode == RenderMode.Opaque && InUnitRange(Tint.R) && InUnitRange(Tint.G) && InUnitRange(Tint.B) && InUnitRange(Tint.A);

    /// <summary>This surface with its tint and glossiness handed to the vertices.</summary>
    public Surface WithVertexTint() => this with { Tint = Color.White, Glossiness = 0f, VertexTint = true };

    private static bool InUnitRange(float v) => v is >= 0f and <= 1f;
}
