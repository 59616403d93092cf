namespace WrenchRunner.Engine;

/// <summary>
/// Surface settings for a renderer: a shader, a render mode and named colour, float and texture
/// properties. <see cref="HasProperty"/> answers whether the shader declares the name; values of names
/// it does not declare are kept but have no effect. Materials are shared by reference; a renderer's
/// <c>Materials</c> getter makes per-instance copies. Game-thread only.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private RenderMode _renderMode;

    public Material(Shader shader, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = name;
        _renderMode = shader.DefaultRenderMode;
    }

    /// <summary>A copy of <paramref name="source"/> with its shader, mode and every property value.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        _renderMode = source._renderMode;
        RenderQueueOffset = source.RenderQueueOffset;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
    }

    /// <summary>A lit material of one colour (transparent when its alpha is below 1).</summary>
    public static Material CreateLit(Color color, string name = "Lit")
    {
        var m = new Material(Shader.Lit, name) { Color = color };
        if (color.A < 1f) m.RenderMode = RenderMode.Transparent;
        return m;
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; Touch(); }
    }

    /// <summary>Among transparent surfaces, higher offsets draw later (on top).</summary>
    public int RenderQueueOffset { get; set; }

    /// <summary>Increases on every change.</summary>
    public int Version { get; private set; }

    /// <summary>How many merged renderers of mesh batches draw with this material: while any do, its changes are counted in <see cref="BatchedChanges"/>.</summary>
    internal int MergedUses { get; set; }

    private void Touch()
    {
        Version++;
        if (MergedUses > 0) BatchedChanges.Note();
    }

    /// <summary>The "_Color" property.</summary>
    public Color Color
    {
        get => GetColor(Shader.ColorProperty);
        set => SetColor(Shader.ColorProperty, value);
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(Shader.MainTextureProperty);
        set => SetTexture(Shader.MainTextureProperty, value);
    }

    public bool HasProperty(string name) => Shader.HasProperty(name);

    /// <summary>Sets a colour; setting the value it already has is no change (the version stays).</summary>
    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old == value) return;
        _colors[name] = value;
        Touch();
    }

    /// <summary>The value set, else the shader's default, else white.</summary>
    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var c) ? c : Shader.GetProperty(name)?.DefaultColor ?? Color.White;

    /// <summary>Sets a number; setting the value it already has is no change (the version stays).</summary>
    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        Touch();
    }

    /// <summary>The value set, else the shader's default, else 0.</summary>
    public float GetFloat(string name) =>
        _floats.TryGetValue(name, out var f) ? f : Shader.GetProperty(name)?.DefaultFloat ?? 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetTexture(string name, Texture? value)
    {
        _textures[name] = value;
        Touch();
    }

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public override string ToString() => $"Material({Name}, {Shader.Name})";
}
