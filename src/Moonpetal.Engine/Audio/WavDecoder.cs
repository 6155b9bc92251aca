using System.Buffers.Binary;

namespace Moonpetal.Engine.Audio;

/// <summary>The bytes are not a WAV file this game can play.</summary>
public sealed class WavFormatException(string message) : FormatException(message);

/// <summary>
/// Reads RIFF/WAVE files of 8- or 16-bit PCM, mono or stereo, at any rate, into clips of 16-bit
/// PCM. Everything else is refused with a message that says what was found, so a bad file is
/// caught when it is loaded, not when it is played.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;
    private const int MaxSampleRate = 384_000;

    private readonly record struct Format(int Channels, int SampleRate, int BitsPerSample)
    {
        public int BlockAlign => Channels * BitsPerSample / 8;
    }

    /// <summary>Decodes a whole WAV file; <paramref name="name"/> names the clip and the errors.</summary>
    /// <exception cref="WavFormatException">The bytes are truncated, not WAV, or not 8/16-bit PCM.</exception>
    public static AudioClip Decode(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var (format, start, length) = Read(bytes, name);
        var data = bytes.AsSpan(start, length);
        var pcm = format.BitsPerSample == 16 ? data.ToArray() : Widen8(data);
        var frames = data.Length / format.BlockAlign;
        return new AudioClip(name, (double)frames / format.SampleRate, pcm, format.SampleRate, format.Channels);
    }

    /// <summary>
    /// A clip with its length and format but no samples, from the file's first bytes: for a host
    /// that plays nothing and only needs to know how long each sound lasts.
    /// </summary>
    public static AudioClip DecodeHeader(string name, byte[] prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var (format, _, length) = Read(prefix, name, headerOnly: true);
        return new AudioClip(name, (double)(length / format.BlockAlign) / format.SampleRate, [], format.SampleRate, format.Channels);
    }

    private static (Format Format, int Start, int Length) Read(ReadOnlySpan<byte> bytes, string what, bool headerOnly = false)
    {
        if (bytes.Length < 12)
            throw new WavFormatException($"{what} is truncated: {bytes.Length} bytes, too short for a RIFF header.");
        if (!bytes[..4].SequenceEqual("RIFF"u8))
            throw new WavFormatException($"{what} is not a RIFF file (it starts with {Tag(bytes[..4])}).");
        if (!bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new WavFormatException($"{what} is a RIFF file of type {Tag(bytes.Slice(8, 4))}, not WAVE.");

        Format? format = null;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            var left = bytes.Length - body;

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > left)
                    throw new WavFormatException($"{what} is truncated: its format chunk needs {Math.Max(size, 16u)} bytes, {left} are there.");
                format = ReadFormat(bytes.Slice(body, (int)size), what);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } f)
                    throw new WavFormatException($"{what} has its sample data before its format chunk.");
                if (size > left && !headerOnly)
                    throw new WavFormatException($"{what} is truncated: its data chunk declares {size} bytes, {left} are there.");
                if (size > int.MaxValue)
                    throw new WavFormatException($"{what} declares {size} data bytes, more than a clip can hold.");
                if (size == 0)
                    throw new WavFormatException($"{what} has no samples.");
                if (size % f.BlockAlign != 0)
                    throw new WavFormatException($"{what} is truncated: {size} data bytes are not a whole number of {f.Channels}-channel {f.BitsPerSample}-bit frames.");
                return (f, body, (int)size);
            }

            // Chunks are padded to an even length; the step is at least 8 bytes, so this ends.
            var next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }

        throw new WavFormatException(format is null
            ? $"{what} is truncated: it has no format chunk."
            : $"{what} is truncated: it has no data chunk.");
    }

    private static Format ReadFormat(ReadOnlySpan<byte> fmt, string what)
    {
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

        if (tag == FormatExtensible)
        {
            // The sub-format GUID's first two bytes carry the real format tag.
            if (fmt.Length < 40)
                throw new WavFormatException($"{what} is truncated: its extensible format chunk has {fmt.Length} of 40 bytes.");
            tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        if (tag != FormatPcm)
            throw new WavFormatException($"{what} is not PCM (format tag {tag}); only 8- and 16-bit PCM WAV is supported.");
        if (bits is not (8 or 16))
            throw new WavFormatException($"{what} has {bits}-bit samples; only 8- and 16-bit PCM WAV is supported.");
        if (channels is not (1 or 2))
            throw new WavFormatException($"{what} has {channels} channels; only mono and stereo are supported.");
        if (rate is 0 or > MaxSampleRate)
            throw new WavFormatException($"{what} has an unusable sample rate of {rate} Hz.");
        var format = new Format(channels, (int)rate, bits);
        if (blockAlign != format.BlockAlign)
            throw new WavFormatException($"{what} declares {blockAlign} bytes per frame; {channels}-channel {bits}-bit PCM has {format.BlockAlign}.");
        return format;
    }

    /// <summary>8-bit WAV is unsigned around 128; 16-bit is signed, little-endian.</summary>
    private static byte[] Widen8(ReadOnlySpan<byte> data)
    {
        var pcm = new byte[data.Length * 2];
        for (var i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(2 * i), (short)((data[i] - 128) << 8));
        return pcm;
    }

    private static string Tag(ReadOnlySpan<byte> four)
    {
        Span<char> text = stackalloc char[4];
        for (var i = 0; i < 4; i++) text[i] = four[i] is >= 0x20 and < 0x7F ? (char)four[i] : '?';
        return "\"" + new string(text) + "\"";
    }
}
