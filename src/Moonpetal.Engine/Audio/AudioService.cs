using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;

namespace Moonpetal.Engine.Audio;

/// <summary>A host's sound: its backend and the clips loaded from content.</summary>
public sealed class AudioService(IContentSource content, IAudioBackend backend)
{
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    public IAudioBackend Backend { get; set; } = backend;

    /// <summary>Turns a content file's bytes into a clip: WAV unless the host gives another decoder.</summary>
    public Func<string, byte[], AudioClip>? Decoder { get; set; } = wavDecoder;

    private static readonly Func<string, byte[], AudioClip> wavDecoder = WavDecoder.Decode;

    // Enough for the header of any WAV the content tool writes, and of most others.
    private const int HeaderBytes = 4096;

    /// <summary>
    /// The clip in a content file ("Sounds/touch.wav"), or null (logged once) when it is missing or
    /// unreadable. A backend that plays nothing gets the clip's length only, read from the header,
    /// so a silent host never reads or holds sound data; a clip read that way is read again in full
    /// if a playing backend asks for it later.
    /// </summary>
    public AudioClip? LoadClip(string file)
    {
        var needsSamples = Backend.NeedsSamples;
        if (clips.TryGetValue(file, out var cached) && (cached is null || !needsSamples || cached.HasSamples)) return cached;
        // A clip of lengths only holds nothing a host changes, so hosts on one content folder share it.
        var (clip, error) = !needsSamples && Decoder == wavDecoder
            ? SharedContent.Get(content, file, static (c, f) => Read(c, f, headerOnly: true, null))!
            : Read(content, file, headerOnly: false, Decoder);
        if (error is not null) Log.Error(error);
        clips[file] = clip;
        return clip;
    }

    private static ReadClip Read(IContentSource content, string file, bool headerOnly, Func<string, byte[], AudioClip>? decoder)
    {
        var bytes = headerOnly ? content.ReadPrefix(file, HeaderBytes) : content.ReadBytes(file);
        if (bytes is null) return new(null, "Sound not found: " + file);
        if (!headerOnly && decoder is null) return new(null, "No sound decoder for: " + file);
        var name = Path.GetFileNameWithoutExtension(file);
        try { return new(headerOnly ? WavDecoder.DecodeHeader(name, bytes) : decoder!(name, bytes), null); }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or NotSupportedException)
        {
            return new(null, "Sound cannot be read: " + file + " " + e.Message);
        }
    }

    private sealed record ReadClip(AudioClip? Clip, string? Error);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => Backend.Play(clip, volume, loop);
}
