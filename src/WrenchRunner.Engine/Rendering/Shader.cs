namespace WrenchRunner.Engine;

/// <summary>
/// A named surface program and the properties it declares. The back end draws each built-in by name:
/// <see cref="Lit"/>, <see cref="Vehicle"/> and <see cref="Glass"/> share one lit program (directional
/// light, ambient, point lights, fog), <see cref="Unlit"/> ignores light, <see cref="Sky"/> draws the
/// day and night sky and <see cref="Particle"/> draws soft additive sprites.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> s_registry = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderProperty> _properties;

    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    public static readonly Shader Lit = Register(new Shader("Lit", RenderMode.Opaque,
        ColorProp(ColorProperty, Color.White),
        TexProp(MainTextureProperty),
        ColorProp("_EmissionColor", Color.Black),
        FloatProp("_Glossiness", 0.2f)));

    /// <summary>Painted vehicle parts: the part colour tints the paint; the deformation flag bends normals for dents.</summary>
    public static readonly Shader Vehicle = Register(new Shader("Vehicle", RenderMode.Opaque,
        ColorProp(ColorProperty, Color.White),
        TexProp(MainTextureProperty),
        ColorProp("_VehiclePartColor", Color.White),
        FloatProp("_EnableDeformationNormal", 0f),
        FloatProp("_Glossiness", 0.5f)));

    /// <summary>Windows: transparent, with a crack pattern when "_EnableCracks" is 1.</summary>
    public static readonly Shader Glass = Register(new Shader("Glass", RenderMode.Transparent,
        ColorProp(ColorProperty, new Color(0.6f, 0.75f, 0.85f, 0.35f)),
        TexProp(MainTextureProperty),
        FloatProp("_EnableCracks", 0f),
        FloatProp("_Glossiness", 0.9f)));

    public static readonly Shader Unlit = Register(new Shader("Unlit", RenderMode.Opaque,
        ColorProp(ColorProperty, Color.White),
        TexProp(MainTextureProperty)));

    /// <summary>The sky: "_BlendValue" 0 is day, 1 is night.</summary>
    public static readonly Shader Sky = Register(new Shader("Sky", RenderMode.Opaque,
        FloatProp("_BlendValue", 0f),
        ColorProp("_DayTopColor", new Color(0.30f, 0.55f, 0.90f)),
        ColorProp("_DayHorizonColor", new Color(0.78f, 0.86f, 0.95f)),
        ColorProp("_NightTopColor", new Color(0.01f, 0.02f, 0.06f)),
        ColorProp("_NightHorizonColor", new Color(0.06f, 0.08f, 0.16f)),
        FloatProp("_StarIntensity", 1f)));

    public static readonly Shader Particle = Register(new Shader("Particle", RenderMode.Transparent,
        ColorProp(ColorProperty, Color.White),
        TexProp(MainTextureProperty)));

    public Shader(string name, RenderMode defaultRenderMode, params ShaderProperty[] properties)
    {
        Name = name;
        DefaultRenderMode = defaultRenderMode;
        _properties = properties.ToDictionary(p => p.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    public RenderMode DefaultRenderMode { get; }

    public IReadOnlyCollection<ShaderProperty> Properties => _properties.Values;

    public bool HasProperty(string name) => _properties.ContainsKey(name);

    public ShaderProperty? GetProperty(string name) => _properties.GetValueOrDefault(name);

    /// <summary>A registered shader by name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (s_registry) return s_registry.GetValueOrDefault(name);
    }

    /// <summary>Makes a shader findable by name; content code registers its own variants at start-up.</summary>
    public static Shader Register(Shader shader)
    {
        lock (s_registry) s_registry[shader.Name] = shader;
        return shader;
    }

    private static ShaderProperty ColorProp(string name, Color value) => new(name, ShaderPropertyKind.Color, DefaultColor: value);

    private static ShaderProperty FloatProp(string name, float value) => new(name, ShaderPropertyKind.Float, DefaultFloat: value);

    private static ShaderProperty TexProp(string name) => new(name, ShaderPropertyKind.Texture);

    public override string ToString() => $"Shader({Name})";
}
