using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;

namespace Moonpetal.Engine.Audio;

/// <summary>A host's sound: its backend and the clips loaded from content.</summary>
public sealed class AudioService(IContentSource content, IAudioBackend backend)
{
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    public IAudioBackend Backend { get; set; } = backend;

    /// <summary>Turns a content file's bytes into a clip; the decoder is given by the host.</summary>
    public Func<string, byte[], AudioClip>? Decoder { get; set; }

    /// <summary>The clip in a content file ("Sounds/touch.wav"), or null (logged once) when it is missing or unreadable.</summary>
    public AudioClip? LoadClip(string file)
    {
        if (clips.TryGetValue(file, out var cached)) return cached;
        AudioClip? clip = null;
        var bytes = content.ReadBytes(file);
        if (bytes is null) Log.Error("Sound not found: " + file);
        else if (Decoder is null) Log.Error("No sound decoder for: " + file);
        else
        {
            try { clip = Decoder(Path.GetFileNameWithoutExtension(file), bytes); }
            catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException or NotSupportedException)
            {
                Log.Error("Sound cannot be read: " + file + " " + e.Message);
            }
        }
        clips[file] = clip;
        return clip;
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => Backend.Play(clip, volume, loop);
}
