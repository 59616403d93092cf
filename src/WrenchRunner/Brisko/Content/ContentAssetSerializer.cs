using System.Text;

namespace WrenchRunner.BriskoSdk;

/// <summary>
/// The byte format of the cache file: the magic "BRKC", a version byte, the asset count, then per
/// asset its fields in order (strings and byte arrays as a 32-bit length, -1 for null, and the bytes;
/// numbers little-endian). Whatever <see cref="Write"/> produces, <see cref="Read"/> takes back: the
/// reader's only bounds are the bytes the file really holds (every length is checked against what is
/// left, the count against the smallest record that could follow), so a damaged or hostile file can
/// make it allocate no more than the file's size, and it either reads back as a list of assets or
/// fails with <see cref="InvalidDataException"/>; nothing in the file can name a type to create.
/// </summary>
public static class ContentAssetSerializer
{
    public const byte Version = 1;

    /// <summary>The bytes of the smallest record: every length and number, with empty strings and no file.</summary>
    public const int MinAssetBytes = 4 + 4 + 4 + 4 + 8 + 8 + 4 + 4 + 8;

    private static ReadOnlySpan<byte> Magic => "BRKC"u8;

    /// <summary>Thrown when a file is readable but is not a cache file of this format (another program's file, a later version).</summary>
    public sealed class NotACacheFileException(string message) : IOException(message);

    public static void Write(Stream stream, IReadOnlyList<ContentAsset> assets)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write(assets.Count);
        foreach (var a in assets)
        {
            WriteString(writer, a.Id);
            writer.Write((int)a.Type);
            WriteString(writer, a.FilePath);
            WriteBytes(writer, a.Bytes);
            writer.Write(a.FileTimestamp);
            writer.Write(a.MetaTimestamp);
            WriteString(writer, a.TargetUrl);
            writer.Write(a.ShowLimit);
            writer.Write(a.ValidTo);
        }
    }

    public static List<ContentAsset> Read(Stream stream)
    {
        if (!stream.CanSeek)
        {
            // The bounds come from the stream's length, so a stream without one is read into memory first.
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            copy.Position = 0;
            return Read(copy);
        }
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            Span<byte> magic = stackalloc byte[4];
            if (reader.Read(magic) != 4 || !magic.SequenceEqual(Magic)) throw new NotACacheFileException("the file is not a content cache");
            byte version = reader.ReadByte();
            if (version != Version) throw new NotACacheFileException($"the cache file has version {version}, this build reads {Version}");
            int count = reader.ReadInt32();
            if (count < 0 || count > (stream.Length - stream.Position) / MinAssetBytes) throw new InvalidDataException($"bad asset count {count}");
            var assets = new List<ContentAsset>(Math.Min(count, 64));
            for (int i = 0; i < count; i++)
            {
                var asset = new ContentAsset
                {
                    Id = ReadString(reader) ?? string.Empty,
                    Type = ReadType(reader),
                    FilePath = ReadString(reader) ?? string.Empty,
                    Bytes = ReadBytes(reader),
                    FileTimestamp = reader.ReadInt64(),
                    MetaTimestamp = reader.ReadInt64(),
                    TargetUrl = ReadString(reader) ?? string.Empty,
                    ShowLimit = reader.ReadInt32(),
                    ValidTo = reader.ReadInt64(),
                };
                assets.Add(asset);
            }
            if (stream.Position != stream.Length) throw new InvalidDataException("unexpected bytes after the last asset");
            return assets;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the cache file ends early");
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("a text field is not UTF-8");
        }
    }

    private static ContentType ReadType(BinaryReader reader)
    {
        int value = reader.ReadInt32();
        return Enum.IsDefined((ContentType)value) ? (ContentType)value : throw new InvalidDataException($"unknown content type {value}");
    }

    private static void WriteString(BinaryWriter writer, string? value)
    {
        if (value is null)
        {
            writer.Write(-1);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(value);
        writer.Write(bytes.Length);
        writer.Write(bytes);
    }

    private static void WriteBytes(BinaryWriter writer, byte[]? value)
    {
        if (value is null)
        {
            writer.Write(-1);
            return;
        }
        writer.Write(value.Length);
        writer.Write(value);
    }

    private static string? ReadString(BinaryReader reader)
    {
        var bytes = ReadBytes(reader);
        return bytes is null ? null : new UTF8Encoding(false, true).GetString(bytes);
    }

    private static byte[]? ReadBytes(BinaryReader reader)
    {
        int length = reader.ReadInt32();
        if (length == -1) return null;
        var stream = reader.BaseStream;
        if (length < 0 || length > stream.Length - stream.Position)
        {
            throw new InvalidDataException($"bad field length {length}");
        }
        var bytes = reader.ReadBytes(length);
        return bytes.Length == length ? bytes : throw new InvalidDataException("the cache file ends early");
    }
}
