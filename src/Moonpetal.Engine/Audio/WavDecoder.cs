using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Moonpetal.Engine.Audio;

/// <summary>
/// Decoded 16-bit PCM: interleaved little-endian samples, as a sound device takes them.
/// </summary>
public sealed record WavData(int SampleRate, int Channels, byte[] Pcm)
{
    public const int BytesPerSample = 2;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Pcm.Length / (BytesPerSample * Channels);

    public TimeSpan Duration => TimeSpan.FromSeconds((double)FrameCount / SampleRate);

    /// <summary>The interleaved samples, without a copy.</summary>
    public ReadOnlySpan<short> Samples => MemoryMarshal.Cast<byte, short>(Pcm);
}

/// <summary>The bytes are not a WAV file this game can play.</summary>
public sealed class WavFormatException(string message) : FormatException(message);

/// <summary>
/// Reads RIFF/WAVE files holding 16-bit PCM, mono or stereo, at any rate. Everything else is
/// refused with a message that says what was found, so a bad file is found when it is loaded.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static WavData Decode(ReadOnlySpan<byte> bytes, string? name = null)
    {
        var what = name ?? "WAV data";
        if (bytes.Length < 12)
            throw new WavFormatException($"{what} is truncated: {bytes.Length} bytes, too short for a RIFF header.");
        if (!bytes[..4].SequenceEqual("RIFF"u8))
            throw new WavFormatException($"{what} is not a RIFF file (it starts with {Tag(bytes[..4])}).");
        if (!bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new WavFormatException($"{what} is a RIFF file of type {Tag(bytes.Slice(8, 4))}, not WAVE.");

        int channels = 0, rate = 0;
        var sawFormat = false;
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
                (channels, rate) = ReadFormat(bytes.Slice(body, (int)size), what);
                sawFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!sawFormat)
                    throw new WavFormatException($"{what} has its sample data before its format chunk.");
                if (size > left)
                    throw new WavFormatException($"{what} is truncated: its data chunk declares {size} bytes, {left} are there.");
                var blockAlign = channels * WavData.BytesPerSample;
                if (size % blockAlign != 0)
                    throw new WavFormatException($"{what} is truncated: {size} data bytes are not a whole number of {channels}-channel 16-bit frames.");
                return new WavData(rate, channels, bytes.Slice(body, (int)size).ToArray());
            }

            // Chunks are padded to an even length.
            var next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }

        throw new WavFormatException(sawFormat
            ? $"{what} is truncated: it has no data chunk."
            : $"{what} is truncated: it has no format chunk.");
    }

    private static (int channels, int rate) ReadFormat(ReadOnlySpan<byte> fmt, string what)
    {
        var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

        if (format == FormatExtensible)
        {
            // The sub-format GUID's first two bytes carry the real format tag.
            if (fmt.Length < 40)
                throw new WavFormatException($"{what} is truncated: its extensible format chunk has {fmt.Length} of 40 bytes.");
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        if (format != FormatPcm)
            throw new WavFormatException($"{what} is not PCM (format tag {format}); only 16-bit PCM WAV is supported.");
        if (bits != 16)
            throw new WavFormatException($"{what} has {bits}-bit samples; only 16-bit PCM WAV is supported.");
        if (channels is not (1 or 2))
            throw new WavFormatException($"{what} has {channels} channels; only mono and stereo are supported.");
        if (rate is 0 or > 384_000)
            throw new WavFormatException($"{what} has an unusable sample rate of {rate} Hz.");
        if (blockAlign != channels * WavData.BytesPerSample)
            throw new WavFormatException($"{what} declares {blockAlign} bytes per frame; {channels}-channel 16-bit PCM has {channels * WavData.BytesPerSample}.");
        return (channels, (int)rate);
    }

    private static string Tag(ReadOnlySpan<byte> four)
    {
        Span<char> text = stackalloc char[4];
        for (var i = 0; i < 4; i++) text[i] = four[i] is >= 0x20 and < 0x7F ? (char)four[i] : '?';
        return "\"" + new string(text) + "\"";
    }
}
