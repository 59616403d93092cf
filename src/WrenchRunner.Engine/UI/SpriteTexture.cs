namespace WrenchRunner.Engine.UI;

/// <summary>
/// Pixels a sprite is cut from: RGBA8 rows from top to bottom held in memory (procedural art), or
/// an image file the back end loads. The back end uploads a texture once per <see cref="Version"/>.
/// </summary>
public sealed class SpriteTexture
{
    private static int s_nextId;

    private SpriteTexture(string name, int width, int height, byte[]? pixels, string? filePath)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = filePath;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }

    /// <summary>Unique per texture in the process; the back end's cache key.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, rows top to bottom; null for file textures.</summary>
    public byte[]? Pixels { get; }

    public string? FilePath { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after the pixels were edited in place.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public static SpriteTexture FromPixels(string name, int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA for {width}x{height}, got {pixels.Length}.", nameof(pixels));
        return new SpriteTexture(name, width, height, pixels, null);
    }

    /// <summary>A PNG file on disk; its size is read from the file header.</summary>
    public static SpriteTexture FromPngFile(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(path))
        {
            if (stream.Read(header) != 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
                throw new InvalidDataException($"'{path}' is not a PNG image.");
        }
        int width = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
        int height = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
        return new SpriteTexture(Path.GetFileNameWithoutExtension(path), width, height, null, path);
    }
}
