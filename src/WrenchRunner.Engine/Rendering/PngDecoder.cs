/*
 * Turns a PNG file held in memory into a texture in one forward pass, reporting failure through a
 * false result and a reason. The chunk walk checks the header and gathers the palette, its alpha
 * values and the joined compressed data. That data is inflated into one buffer of filtered rows,
 * which are unfiltered top to bottom because each row is predicted from the one above. The plain
 * bytes are then widened to four-channel colours according to the header's colour type. All
 * working state is local to the call, so nothing carries over between images.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace WrenchRunner.Engine;

/// <summary>
/// Decodes PNG bytes into a <see cref="Texture"/>: 8-bit grey, grey with alpha, RGB, RGBA and
/// palette images (with tRNS transparency), not interlaced. Safe on untrusted bytes: sizes are
/// bounded, every length is checked, and any malformed input gives false with a reason instead of
/// an exception. Thread-safe (no shared state).
/// </summary>
public static class PngDecoder
{
    /// <summary>The largest width or height accepted.</summary>
    public const int MaxDimension = 4096;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Wraps the real decoder so that exceptions from inflating a corrupt stream become a false
    /// result carrying the exception's message. Use the texture only when the result is true, since
    /// the early failures leave it null.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, string name, out Texture texture, out string error)
    {
        texture = null!;
        try
        {
            return Decode(data, name, out texture, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool Decode(ReadOnlySpan<byte> data, string name, out Texture texture, out string error)
    {
        texture = null!;
        // The 25 extra bytes are one complete header chunk: 12 bytes of framing plus a 13-byte
        // body.
        if (data.Length < Signature.Length + 25 || !data[..Signature.Length].SequenceEqual(Signature))
        {
            error = "not a PNG image";
            return false;
        }
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var compressed = new MemoryStream();
        int pos = Signature.Length;
        bool sawHeader = false, sawEnd = false;
        // Twelve bytes is the smallest chunk: length, type and checksum around an empty body. Data
        // that stops before an end chunk simply leaves the loop, and the sawEnd test below rejects
        // it.
        while (pos + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The sum is done in long so that a huge declared length cannot wrap round and pass.
            // Once this holds, the int casts below are exact and both slices stay inside the data.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length)
            {
                error = "a chunk runs past the end of the data";
                return false;
            }
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            pos += 12 + (int)length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (body.Length != 13)
                {
                    error = "bad header chunk";
                    return false;
                }
                // Clamping before the cast keeps a size above int.MaxValue from turning negative,
                // so the error text reports it as too large.
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                int depth = body[8];
                colorType = body[9];
                if (width < 1 || height < 1 || width > MaxDimension || height > MaxDimension)
                {
                    error = $"size {width}x{height} is outside 1 to {MaxDimension} pixels a side";
                    return false;
                }
                if (depth != 8 || colorType is not (0 or 2 or 3 or 4 or 6) || body[10] != 0 || body[11] != 0 || body[12] != 0)
                {
                    error = "only 8-bit, non-interlaced images are supported";
                    return false;
                }
                sawHeader = true;
            }
            else if (!sawHeader)
            {
                error = "the header chunk is not first";
                return false;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (body.Length % 3 != 0 || body.Length > 768)
                {
                    error = "bad palette";
                    return false;
                }
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                paletteAlpha = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One zlib stream may be split across several of these chunks at arbitrary points,
                // so the bodies are joined before inflating.
                compressed.Write(body);
                if (compressed.Length > 64L * 1024 * 1024)
                {
                    error = "too much image data";
                    return false;
                }
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
                break;
            }
        }
        if (!sawHeader || !sawEnd || compressed.Length == 0)
        {
            error = "the image data is incomplete";
            return false;
        }
        if (colorType == 3 && palette is null)
        {
            error = "a palette image without a palette";
            return false;
        }

        // This is also the distance in bytes to the same channel of the pixel on the left, which
        // unfiltering relies on.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row has one leading filter byte. A 3x2 RGB image has stride 9, so 20 raw bytes
        // become 18 pixel bytes. With both sides capped at MaxDimension, these products fit in an
        // int.
        var raw = new byte[(long)(stride + 1) * height];
        compressed.Position = 0;
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int filled = 0;
            // A read may return fewer bytes than asked for, so it repeats until the buffer is
            // full; zero means the stream ended early. Inflated data beyond the expected size is
            // never read.
            while (filled < raw.Length)
            {
                int read = inflater.Read(raw, filled, raw.Length - filled);
                if (read == 0) break;
                filled += read;
            }
            if (filled < raw.Length)
            {
                error = "the image data is shorter than its size";
                return false;
            }
        }

        var pixels = new byte[stride * height];
        // Starts as zeros because the first row has no row above and PNG defines its missing
        // neighbours as zero.
        var previous = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var output = pixels.AsSpan(y * stride, stride);
            if (!Unfilter(filter, line, previous, output, channels))
            {
                error = $"unknown row filter {filter}";
                return false;
            }
            output.CopyTo(previous);
        }

        var colors = new Color32[width * height];
        for (int i = 0; i < colors.Length; i++)
        {
            int p = i * channels;
            colors[i] = colorType switch
            {
                0 => new Color32(pixels[p], pixels[p], pixels[p], 255),
                2 => new Color32(pixels[p], pixels[p + 1], pixels[p + 2], 255),
                4 => new Color32(pixels[p], pixels[p], pixels[p], pixels[p + 1]),
                6 => new Color32(pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]),
                _ => PaletteColor(palette!, paletteAlpha, pixels[p]),
            };
        }
        texture = new Texture(width, height, name);
        texture.SetPixels(colors);
        texture.Apply();
        error = string.Empty;
        return true;
    }

    private static Color32 PaletteColor(byte[] palette, byte[]? alpha, int index)
    {
        // An index beyond the palette gives opaque black rather than failing. With 9 palette
        // bytes, index 2 is the last real entry and index 3 takes this path.
        if (index * 3 + 2 >= palette.Length) return new Color32(0, 0, 0, 255);
        // The alpha table may be shorter than the palette; entries past its end are opaque.
        byte a = alpha is not null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    /// <summary>
    /// Rebuilds one row by adding a prediction to each byte. The left neighbour comes from output,
    /// not line, because prediction uses restored bytes, so x must run upwards.
    /// </summary>
    private static bool Unfilter(int filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> up, Span<byte> output, int bpp)
    {
        for (int x = 0; x < line.Length; x++)
        {
            int left = x >= bpp ? output[x - bpp] : 0;
            int above = up[x];
            int upperLeft = x >= bpp ? up[x - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => left,
                2 => above,
                3 => (left + above) >> 1,
                4 => Paeth(left, above, upperLeft),
                _ => -1,
            };
            // Known filters predict from byte values and cannot go negative, so a negative value
            // marks an unknown filter.
            if (predictor < 0) return false;
            // The cast keeps the low eight bits, as PNG sums are modulo 256: 200 + 100 gives 44.
            output[x] = (byte)(line[x] + predictor);
        }
        return true;
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b. For 10, 20
    /// and 12 the estimate is 18, the distances are 8, 2 and 6, and 20 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
