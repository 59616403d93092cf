namespace WrenchRunner.Engine;

/// <summary>
/// A set of the 32 object layers, one bit per layer. Converts to and from <see cref="int"/> so a mask
/// can be written as a number. Layer names are a process-wide table the game fills at start-up
/// (<see cref="SetLayerName"/>); layers 0 to 5 start with the conventional names.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string?[] s_names = CreateDefaultNames();

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask All => new(~0);

    public static LayerMask None => new(0);

    /// <summary>The default layers of queries: every layer but "Ignore Raycast" (layer 2).</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << IgnoreRaycastLayer));

    public const int DefaultLayer = 0;

    public const int IgnoreRaycastLayer = 2;

    public bool Contains(int layer) => layer is >= 0 and < LayerCount && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | Bit(layer));

    public LayerMask Without(int layer) => new(Value & ~Bit(layer));

    public static LayerMask FromLayers(params int[] layers)
    {
        int value = 0;
        foreach (var layer in layers) value |= Bit(layer);
        return new LayerMask(value);
    }

    /// <summary>The mask of the named layers. An unknown name is an error, so a typo cannot silently mask nothing.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int value = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No layer is named '{name}'.", nameof(layerNames));
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_names)
        {
            return Array.IndexOf(s_names, name);
        }
    }

    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= LayerCount) return string.Empty;
        lock (s_names)
        {
            return s_names[layer] ?? string.Empty;
        }
    }

    /// <summary>Names a layer (at start-up, before the names are used in masks).</summary>
    public static void SetLayerName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerCount);
        lock (s_names)
        {
            s_names[layer] = name;
        }
    }

    private static int Bit(int layer)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        return 1 << layer;
    }

    private static string?[] CreateDefaultNames()
    {
        var names = new string?[LayerCount];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
