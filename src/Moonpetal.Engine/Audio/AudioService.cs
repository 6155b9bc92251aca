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
    /// unreadable. A backend that needs no samples (one that plays nothing, or reads a clip's file
    /// when it first plays it) gets the clip's length only, read from the header, so no sound data
    /// is read or held for it here; a clip read that way is read again in full if a backend that
    /// needs samples asks for it later.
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
        try
        {
            var clip = headerOnly ? WavDecoder.DecodeHeader(name, bytes) : decoder!(name, bytes);
            clip.File = file;
            return new(clip, null);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or NotSupportedException)
        {
            return new(null, "Sound cannot be read: " + file + " " + e.Message);
        }
    }

    private sealed record ReadClip(AudioClip? Clip, string? Error);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => Backend.Play(clip, volume, loop);
}
