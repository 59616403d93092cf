namespace WrenchRunner.Engine;

/// <summary>
/// What the lit program draws a material with, as values: the tint (the colour times the vehicle part
/// colour where the shader declares one), the texture, the emission, the glossiness, the crack and dent
/// flags, unlit, the render mode and the queue offset. Two materials with equal surfaces look the same
/// whatever their shader, names or unused properties. With <see cref="VertexTint"/> the tint and the
/// glossiness come from each vertex instead (merged meshes bake them there); <see cref="Tint"/> and
/// <see cref="Glossiness"/> are then white and 0. Such a vertex also carries a glow, the emission as
/// its tint scaled (see <see cref="EmissionScale"/>), which is added to the surface's own emission.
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

    /// <summary>
    /// The factor the tint is scaled by to give the emission (a lamp's glow in its own colour), so that a
    /// merged vertex can carry it; 0 without emission, null when the emission is not the tint scaled.
    /// </summary>
    public float? EmissionScale
    {
        get
        {
            var e = Emission;
            if (e.R == 0f && e.G == 0f && e.B == 0f) return 0f;
            float top = MathF.Max(Tint.R, MathF.Max(Tint.G, Tint.B));
            if (!(top > 0f)) return null;
            float k = (Tint.R == top ? e.R : Tint.G == top ? e.G : e.B) / top;
            const float tolerance = 1e-4f;
            if (!(k >= 0f) || MathF.Abs(Tint.R * k - e.R) > tolerance || MathF.Abs(Tint.G * k - e.G) > tolerance || MathF.Abs(Tint.B * k - e.B) > tolerance) return null;
            return k;
        }
    }

    private static bool InUnitRange(float v) => v is >= 0f and <= 1f;
}
