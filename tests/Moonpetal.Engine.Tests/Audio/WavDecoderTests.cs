/*
 * Checks the WAV decoder against files built in memory, then the host's clip loading on top of it.
 * The Wav record lays out header, format chunk and data chunk, and each test changes one field or
 * cuts the bytes at a known offset. Tables cover files that must decode and files that must be
 * refused with a given reason, while a property test damages a valid file at random. The last
 * tests load clips through a host, where the current audio backend decides whether samples are
 * kept.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;

namespace Moonpetal.Engine.Tests.Audio;

public class WavDecoderTests
{
    /// <summary>A WAV file put together field by field, so a test can break any one of them.</summary>
    public sealed record Wav(byte[] Samples, int Channels = 1, int Rate = 22050, int Bits = 16)
    {
        /// <summary>
        /// Written as the format tag, or inside the extension when Extensible is set; 1 is PCM, and
        /// the float cases use 3.
        /// </summary>
        public ushort Tag { get; init; } = 1;
        public bool Extensible { get; init; }
        /// <summary>
        /// Null means the right value is computed from channels and bits; a set value is written as
        /// it is, even when it contradicts them.
        /// </summary>
        public int? BlockAlign { get; init; }
        /// <summary>
        /// Overrides only the size the data chunk declares. The samples written stay the same, so
        /// the two can disagree.
        /// </summary>
        public uint? DataSize { get; init; }
        public byte[] ChunkBeforeData { get; init; } = [];
        public bool DataBeforeFormat { get; init; }
        public string Riff { get; init; } = "RIFF";
        public string Wave { get; init; } = "WAVE";

        public byte[] Bytes()
        {
            // The plain format body is 16 bytes. The extensible one is 40, with 0xFFFE in the
            // tag's place and the real tag further in.
            var fmt = new byte[Extensible ? 40 : 16];
            BinaryPrimitives.WriteUInt16LittleEndian(fmt, Extensible ? (ushort)0xFFFE : Tag);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)Channels);
            BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), Rate);
            // Bytes per second: 22050 Hz, 1 channel and 16 bits give 44100.
            BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), Rate * Channels * Bits / 8);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(BlockAlign ?? Channels * Bits / 8));
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)Bits);
            if (Extensible)
            {
                // 22 is the size of the extension after this field (16 + 2 + 22 = 40). The real
                // tag opens the sub-format at offset 24, and the extension's other fields stay
                // zero.
                BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
                BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), Tag);
            }
            var format = Chunk("fmt ", fmt, (uint)fmt.Length);
            var data = Chunk("data", Samples, DataSize ?? (uint)Samples.Length);
            var body = DataBeforeFormat ? [.. data, .. ChunkBeforeData, .. format] : format.Concat(ChunkBeforeData).Concat(data).ToArray();
            var head = new byte[12];
            System.Text.Encoding.ASCII.GetBytes(Riff).CopyTo(head, 0);
            // The RIFF size leaves out the first 8 bytes, so it counts the 4 of the type name plus
            // the chunks.
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), 4 + body.Length);
            System.Text.Encoding.ASCII.GetBytes(Wave).CopyTo(head, 8);
            return [.. head, .. body];
        }
    }

    /// <summary>
    /// Builds one chunk: a 4-byte id, a 4-byte size, then the body. The declared size is separate
    /// from the body's length so that a test can make it lie.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body, uint declaredSize)
    {
        // An odd body gets one zero pad byte that the size does not count: 3 bytes take 8 + 3 + 1
        // = 12.
        var chunk = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), declaredSize);
        body.CopyTo(chunk, 8);
        return chunk;
    }

    /// <summary>
    /// Reinterprets the samples in the machine's byte order, which matches the file's only on a
    /// little-endian machine.
    /// </summary>
    private static byte[] Pcm16(params short[] samples) => MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();

    private static short[] SamplesOf(AudioClip clip) => MemoryMarshal.Cast<byte, short>(clip.Pcm16).ToArray();

    // An odd-sized chunk before the data: its pad byte must be skipped too.
    private static readonly byte[] OddListChunk = Chunk("LIST", [1, 2, 3], 3);

    /// <summary>
    /// Each row holds a name, the file, the expected samples with channels interleaved, and the
    /// length as frames over rate. An 8-bit sample s becomes (s - 128) * 256, so 255 gives 32512
    /// and 64 gives -16384. Stereo counts pairs: 4 samples are 2 frames.
    /// </summary>
    public static TheoryData<string, Wav, short[], double> Playable => new()
    {
        { "16-bit mono", new Wav(Pcm16(0, 1000, -1000, short.MaxValue, short.MinValue), Rate: 8000), [0, 1000, -1000, short.MaxValue, short.MinValue], 5 / 8000.0 },
        { "16-bit stereo, other chunks first", new Wav(Pcm16(1, -1, 2, -2), Channels: 2, Rate: 44100) { ChunkBeforeData = OddListChunk }, [1, -1, 2, -2], 2 / 44100.0 },
        { "16-bit extensible", new Wav(Pcm16(7, 8, 9)) { Extensible = true }, [7, 8, 9], 3 / 22050.0 },
        { "8-bit mono is unsigned around 128", new Wav([0, 128, 255, 64], Bits: 8, Rate: 11025), [-32768, 0, 32512, -16384], 4 / 11025.0 },
        { "8-bit stereo, odd length and padded", new Wav([128, 129, 127, 0, 255, 128], Channels: 2, Bits: 8) { ChunkBeforeData = OddListChunk }, [0, 256, -256, -32768, 32512, 0], 3 / 22050.0 },
    };

    [Theory, MemberData(nameof(Playable))]
    public void Pcm_files_decode_to_16_bit_clips_of_their_rate_channels_and_length(string what, Wav wav, short[] expected, double seconds)
    {
        var clip = WavDecoder.Decode(what, wav.Bytes());

        Assert.Equal(what, clip.Name);
        Assert.Equal(wav.Rate, clip.SampleRate);
        Assert.Equal(wav.Channels, clip.Channels);
        Assert.Equal(expected, SamplesOf(clip));
        Assert.Equal(seconds, clip.LengthSeconds, 12);
    }

    /// <summary>
    /// Its 52 bytes are the header at 0, the format chunk at 12 with its body at 20, the data chunk
    /// at 36 and the samples at 44. The cuts in the table below rely on these offsets.
    /// </summary>
    private static readonly Wav Good = new(Pcm16(1, 2, 3, 4));

    /// <summary>
    /// Each row pairs broken bytes with a fragment of the expected message. Cutting at 30 leaves 30
    /// - 20 = 10 of the 16 format bytes, and dropping the last 2 leaves 6 of the 8 declared data
    /// bytes. Changing the layout of Good or Wav shifts these numbers.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed => new()
    {
        { "empty", [], "too short for a RIFF header" },
        { "header only", Good.Bytes()[..11], "too short for a RIFF header" },
        { "not RIFF", (Good with { Riff = "RIFX" }).Bytes(), "is not a RIFF file (it starts with \"RIFX\")" },
        { "not WAVE", (Good with { Wave = "AVI " }).Bytes(), "of type \"AVI \", not WAVE" },
        { "no chunks", Good.Bytes()[..12], "no format chunk" },
        { "cut inside the format chunk", Good.Bytes()[..30], "its format chunk needs 16 bytes, 10 are there" },
        { "cut before the data chunk", Good.Bytes()[..36], "no data chunk" },
        { "cut inside the data", Good.Bytes()[..^2], "declares 8 bytes, 6 are there" },
        { "data before format", (Good with { DataBeforeFormat = true }).Bytes(), "sample data before its format chunk" },
        { "no samples", new Wav([]).Bytes(), "has no samples" },
        { "half a frame", (Good with { DataSize = 7 }).Bytes(), "not a whole number of 1-channel 16-bit frames" },
        { "half a stereo frame", new Wav(Pcm16(1, 2, 3), Channels: 2).Bytes(), "not a whole number of 2-channel 16-bit frames" },
        { "float samples", (Good with { Tag = 3 }).Bytes(), "is not PCM (format tag 3)" },
        { "extensible float", (Good with { Tag = 3, Extensible = true }).Bytes(), "is not PCM (format tag 3)" },
        { "24-bit", new Wav(new byte[6], Bits: 24).Bytes(), "has 24-bit samples" },
        { "three channels", new Wav(Pcm16(1, 2, 3), Channels: 3).Bytes(), "has 3 channels" },
        { "no channels", new Wav(Pcm16(1), Channels: 0).Bytes(), "has 0 channels" },
        { "rate zero", (Good with { Rate = 0 }).Bytes(), "unusable sample rate of 0 Hz" },
        { "absurd rate", (Good with { Rate = 10_000_000 }).Bytes(), "unusable sample rate of 10000000 Hz" },
        { "wrong frame size", (Good with { BlockAlign = 4 }).Bytes(), "declares 4 bytes per frame" },
        // A chunk that claims to run past the end (as streaming writers leave it) must end the search.
        { "endless chunk", (Good with { ChunkBeforeData = Chunk("junk", [0, 0], uint.MaxValue) }).Bytes(), "no data chunk" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void Malformed_files_are_refused_saying_what_is_wrong(string what, byte[] bytes, string reason)
    {
        var e = Assert.Throws<WavFormatException>(() => WavDecoder.Decode(what, bytes));
        // The message opens with the clip's name, so a log entry tells which sound failed.
        Assert.StartsWith(what + " ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Property(MaxTest = 300)]
    public Property Damaged_files_decode_or_are_refused_but_never_crash_or_hang() =>
        Prop.ForAll(
            Gen.Choose(0, 80).ToArbitrary(),
            Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b), 4).ToArbitrary(),
            Gen.Choose(0, 79).ToArbitrary(),
            (cut, noise, at) =>
            {
                // This file is 68 bytes: 12 of header, 24 of format, 12 of the padded odd chunk
                // and 20 of data. Cuts of 68 and more therefore leave it whole.
                var bytes = new Wav(Pcm16(1, 2, 3, 4, 5, 6), Channels: 2) { ChunkBeforeData = OddListChunk }.Bytes();
                // The offset is held to the last place where the noise still fits. Noise goes in
                // before the cut, so part or all of it may be cut off again.
                noise.CopyTo(bytes, Math.Min(at, bytes.Length - noise.Length));
                bytes = bytes[..Math.Min(cut, bytes.Length)];
                try
                {
                    var clip = WavDecoder.Decode("damaged", bytes);
                    // A file that still decodes must yield at least one frame and no partial one,
                    // at 2 bytes per sample and channel.
                    return clip.Pcm16.Length > 0 && clip.Pcm16.Length % (2 * clip.Channels) == 0;
                }
                catch (WavFormatException)
                {
                    // Only this exception counts as a refusal; any other type escapes and fails
                    // the property.
                    return true;
                }
            });

    [Fact]
    public void A_host_loads_wav_clips_from_content_and_reports_an_unreadable_one_once()
    {
        // The broken file stops at byte 20, right after the format chunk's id and size, with none
        // of its 16 bytes present.
        var content = new MemoryContentSource()
            .AddBytes("Sounds/touch.wav", new Wav(Pcm16(5, 6), Rate: 8000).Bytes())
            .AddBytes("Sounds/broken.wav", Good.Bytes()[..20]);
        var host = new HeadlessHost(new HostOptions { Content = content });
        // Set before loading, because the host's default backend gets clips without samples.
        host.Audio.Backend = new PlayingBackend();
        var log = host.Logger.Capture();

        var touch = host.Audio.LoadClip("Sounds/touch.wav");
        Assert.NotNull(touch);
        Assert.Equal("touch", touch.Name);
        Assert.Equal([(short)5, 6], SamplesOf(touch));
        Assert.Same(touch, host.Audio.LoadClip("Sounds/touch.wav"));

        Assert.Null(host.Audio.LoadClip("Sounds/broken.wav"));
        // The repeated load gives null again but must add no second entry, which the single-entry
        // check below proves.
        Assert.Null(host.Audio.LoadClip("Sounds/broken.wav"));
        var error = Assert.Single(log);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("Sound cannot be read: Sounds/broken.wav broken is truncated", error.Text);
    }

    [Fact]
    public void A_silent_host_knows_each_clips_length_without_its_samples_and_a_playing_backend_gets_them()
    {
        var content = new MemoryContentSource().AddBytes("Sounds/touch.wav", new Wav(Pcm16(5, 6, 7, 8), Rate: 8000).Bytes());
        var host = new HeadlessHost(new HostOptions { Content = content });

        var silent = host.Audio.LoadClip("Sounds/touch.wav")!;
        Assert.False(silent.HasSamples);
        // 4 mono frames at 8000 Hz last 0.0005 s, known here although the clip holds no samples.
        Assert.Equal(4.0 / 8000, silent.LengthSeconds, 9);
        // A backend that reads samples itself when it first plays a clip finds its file.
        Assert.Equal("Sounds/touch.wav", silent.File);

        host.Audio.Backend = new PlayingBackend();
        // The path was already loaded without samples, so this fails if that earlier clip is
        // simply handed back after the backend changes.
        var playing = host.Audio.LoadClip("Sounds/touch.wav")!;
        Assert.Equal([(short)5, 6, 7, 8], SamplesOf(playing));
        Assert.Equal(silent.LengthSeconds, playing.LengthSeconds, 9);
    }

    /// <summary>
    /// Stands for a backend that needs samples at load time. Playing throws, so a load that started
    /// playback would fail the test.
    /// </summary>
    private sealed class PlayingBackend : IAudioBackend
    {
        public IAudioVoice Play(AudioClip clip, float volume, bool loop) => throw new NotSupportedException("nothing is played here");
    }
}
