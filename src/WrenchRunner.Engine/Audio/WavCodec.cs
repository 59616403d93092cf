/*
 * Converts between WAV bytes and interleaved float samples in -1 to 1. Decode walks the chunk list
 * first, noting the format fields and the data slice, and converts only afterwards, so those two
 * chunks may come in either order. Encode16 goes the other way and writes one fixed layout, a
 * 44-byte header followed by 16-bit PCM. Neither method keeps state between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace WrenchRunner.Engine;

/// <summary>Reads and writes RIFF/WAVE audio.</summary>
internal static class WavCodec
{
    public static (float[] Samples, int Channels, int Frequency) Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException($"Sound '{name}' is not a WAV file.");
        int channels = 0, frequency = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // A chunk that claims more bytes than remain is cut to what is there, so a truncated
            // recording still yields its leading samples.
            int available = (int)Math.Min(size, data.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new FormatException($"Sound '{name}' has a short format chunk.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // In the extensible format the real encoding code is the first two bytes of the
                // sub-format GUID, 24 bytes into the chunk.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = data.Slice(body, available);
                haveData = true;
            }
            // Chunks are padded to an even length that the size field leaves out: a size of 5
            // advances 6 bytes.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        // A format chunk that declares zero channels ends here too, which keeps the frame division
        // below from dividing by zero.
        if (channels == 0) throw new FormatException($"Sound '{name}' has no format chunk.");
        if (!haveData) throw new FormatException($"Sound '{name}' has no data chunk.");
        // A rate above int.MaxValue turned negative in the cast, so the lower limit rejects it.
        if (channels > 8 || frequency < 1000 || frequency > 384000)
            throw new FormatException($"Sound '{name}' has an unsupported layout ({channels} channels at {frequency} Hz).");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new FormatException($"Sound '{name}' uses an unsupported encoding (format {format}, {bits} bits).");
        int bytesPer = bits / 8;
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo give 2 frames.
        int frames = pcm.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128; the other integer widths are signed. For 24
            // bits the sbyte cast carries the sign, so FF FF FF reads as -1. The float arm must
            // precede the last one, as both are 32 bits wide.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
            // Clamp would let NaN through, so non-finite values become silence first.
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
        return (samples, channels, frequency);
    }

    public static byte[] Encode16(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Full scale 1 maps to 32767, and louder input saturates instead of wrapping round to
            // the opposite sign.
            short v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], v);
        }
        return bytes;
    }
}
