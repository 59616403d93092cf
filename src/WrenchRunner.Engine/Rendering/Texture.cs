namespace WrenchRunner.Engine;

public enum TextureFilter
{
    Point,
    Bilinear,
}

public enum TextureWrap
{
    Clamp,
    Repeat,
}

/// <summary>
/// An image held in memory (RGBA, row 0 at the top), drawn by the back end after <see cref="Apply"/>.
/// Sprites, icons and material textures are painted into these procedurally. Game-thread only.
/// </summary>
public sealed class Texture
{
    private readonly Color32[] _pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be between 1x1 and 64 megapixels, not {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
        Array.Fill(_pixels, Color32.White);
    }

    public static Texture Filled(int width, int height, Color color, string name = "Texture")
    {
        var t = new Texture(width, height, name);
        t.Fill(color);
        return t;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Increases on each <see cref="Apply"/>; the back end re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => _pixels[Index(x, y)] = color;

    public void SetPixel(int x, int y, Color color) => SetPixel(x, y, Color32.FromColor(color));

    /// <summary>Writes every pixel, row by row from the top; the length must be Width × Height.</summary>
    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    public Color32[] GetPixels() => _pixels.ToArray();

    public void Fill(Color color) => Array.Fill(_pixels, Color32.FromColor(color));

    /// <summary>Publishes pixel changes to the back end.</summary>
    public void Apply() => Version++;

    internal ReadOnlySpan<Color32> PixelData => _pixels;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return y * Width + x;
    }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
