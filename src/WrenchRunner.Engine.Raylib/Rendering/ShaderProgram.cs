/*
 * Compiles one shader program and sends its uniform values, skipping those the program already
 * holds. Each Set overload resolves the name through Location, asks Changed whether the value
 * differs from the last one sent there, and only then calls raylib. SetArray takes the same lookup
 * but is sent on each call. SetDiffuse goes another way: it writes into the material's first map,
 * which raylib reads when it draws with the material.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace WrenchRunner.Engine.Raylib;

/// <summary>A compiled program with a raylib material that draws with it and cached uniform locations.</summary>
internal sealed class ShaderProgram : IDisposable
{
    private const int CachedLocations = 128;
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private readonly Vector4[] _lastValue = new Vector4[CachedLocations];
    /// <summary>
    /// Marks the locations that were sent a value. Without it a first value of zero would equal the
    /// untouched entry in _lastValue and never be sent.
    /// </summary>
    private readonly bool[] _known = new bool[CachedLocations];
    private readonly Raylib_cs.Texture2D _defaultTexture;

    public ShaderProgram(string? vertex, string fragment)
    {
        Shader = Rl.LoadShaderFromMemory(vertex, fragment);
        Material = Rl.LoadMaterialDefault();
        unsafe
        {
            // Read before any SetDiffuse call can overwrite map 0, so that a null texture can
            // later put the default one back.
            _defaultTexture = Material.Maps[0].Texture;
        }
        // Material is a struct behind a get-only property, so the shader is set on a copy that is
        // then stored back. Maps is a pointer shared by such copies, which is why SetDiffuse can
        // write through the property.
        var m = Material;
        m.Shader = Shader;
        Material = m;
    }

    public RlShader Shader { get; }

    /// <summary>The renderer's mark of the last frame whose lighting this program was given.</summary>
    public int FrameStamp { get; set; } = -1;

    public Raylib_cs.Material Material { get; }

    /// <summary>True when the program compiled (raylib falls back to its default program otherwise).</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault();

    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int loc))
        {
            // A name the program lacks gives -1, which is cached too. Setters test for loc >= 0,
            // so setting an absent uniform does nothing.
            loc = Rl.GetShaderLocation(Shader, name);
            _locations[name] = loc;
        }
        return loc;
    }

    public void Set(string name, float value)
    {
        int loc = Location(name);
        if (loc >= 0 && Changed(loc, new Vector4(value, 0, 0, 0))) Rl.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    public void Set(string name, int value)
    {
        int loc = Location(name);
        if (loc >= 0 && Changed(loc, new Vector4(value, 0, 0, 0))) Rl.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Int);
    }

    public void Set(string name, Vector2 value)
    {
        int loc = Location(name);
        if (loc >= 0 && Changed(loc, new Vector4(value, 0, 0))) Rl.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
    }

    public void Set(string name, Vector3 value)
    {
        int loc = Location(name);
        if (loc >= 0 && Changed(loc, new Vector4(value, 0))) Rl.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 value)
    {
        int loc = Location(name);
        if (loc >= 0 && Changed(loc, value)) Rl.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    /// <summary>Uniforms keep their value between draws, so unchanged ones are not sent again.</summary>
    private bool Changed(int loc, Vector4 value)
    {
        // Locations past the arrays are not tracked: 127 is the last one compared, and 128 upward
        // is sent each time.
        if (loc >= CachedLocations) return true;
        if (_known[loc] && _lastValue[loc] == value) return false;
        _known[loc] = true;
        _lastValue[loc] = value;
        return true;
    }

    public void Set(string name, Engine.Color value) => Set(name, value.ToVector4());

    public void SetRgb(string name, Engine.Color value) => Set(name, new Vector3(value.R, value.G, value.B));

    /// <summary>
    /// Bypasses Changed, so the elements are sent even when equal to the last ones. A count of zero
    /// sends nothing, and count must not exceed the length of values.
    /// </summary>
    public void SetArray(string name, Vector3[] values, int count)
    {
        int loc = Location(name);
        if (loc >= 0 && count > 0) Rl.SetShaderValueV(Shader, loc, values, ShaderUniformDataType.Vec3, count);
    }

    public void SetArray(string name, float[] values, int count)
    {
        int loc = Location(name);
        if (loc >= 0 && count > 0) Rl.SetShaderValueV(Shader, loc, values, ShaderUniformDataType.Float, count);
    }

    /// <summary>Sets the diffuse texture and colour raylib passes as texture0 and colDiffuse.</summary>
    public unsafe void SetDiffuse(Raylib_cs.Texture2D? texture, Engine.Color color)
    {
        Material.Maps[0].Texture = texture ?? _defaultTexture;
        Material.Maps[0].Color = Convert.ToRaylib(color);
    }

    public void Dispose()
    {
        // After a failed compile the shader is raylib's own default program, which must not be
        // unloaded here.
        if (IsValid) Rl.UnloadShader(Shader);
    }
}
