using Microsoft.Xna.Framework.Audio;
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's OpenAL output. Its decoder puts each clip's samples straight
/// into a sound effect, so they are held once, by the sound device, and never as a managed copy
/// beside it; each play is an instance that is released once it has finished.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend, IEngineSystem, IDisposable
{
    private readonly List<Voice> voices = [];
    private readonly List<SoundEffect> effects = [];

    public const float MasterVolume = 0.6f;

    private MonoGameAudioBackend() { }

    /// <summary>
    /// The sound device's backend, or null (with one log line) when the machine has no usable
    /// sound output; the caller then keeps the silent backend.
    /// </summary>
    public static MonoGameAudioBackend? TryCreate()
    {
        try
        {
            SoundEffect.Initialize();
            // Opening a device can succeed and still fail on the first buffer; find out now.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            // Clips peak near full scale; headroom keeps a few at once over the music from clipping.
            SoundEffect.MasterVolume = MasterVolume;
            return new MonoGameAudioBackend();
        }
        // OpenAL failures come as several exception types (no device, no library, a failed context).
        catch (Exception e)
        {
            Log.Error("No sound output, playing silently: " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    public int ActiveVoices => voices.Count;

    // Clips come from this backend's decoder with their samples already in a sound effect.
    public bool NeedsSamples => false;

    /// <summary>A WAV file as a clip that carries its length and its sound effect, and no samples of its own.</summary>
    /// <exception cref="WavFormatException">The bytes are not a WAV file the game can play.</exception>
    public AudioClip Decode(string name, byte[] wav)
    {
        var decoded = WavDecoder.Decode(name, wav);
        var clip = new AudioClip(name, decoded.LengthSeconds, [], decoded.SampleRate, decoded.Channels);
        if (ToEffect(decoded) is { } effect)
        {
            clip.Native = effect;
            effects.Add(effect);
        }
        return clip;
    }

    private static SoundEffect? ToEffect(AudioClip clip)
    {
        // Whole sample frames only: a torn last frame would be refused by OpenAL.
        var frameBytes = 2 * Math.Max(1, clip.Channels);
        var usable = clip.Pcm16.Length / frameBytes * frameBytes;
        if (usable == 0 || clip.Channels is < 1 or > 2) return null;
        var channels = clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo;
        return new SoundEffect(clip.Pcm16, 0, usable, clip.SampleRate, channels, 0, 0);
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (clip.Native is not SoundEffect effect)
        {
            // A clip made elsewhere, with its own samples.
            if (ToEffect(clip) is not { } made) return Voice.Silent;
            effect = made;
            clip.Native = effect;
            effects.Add(effect);
        }
        SoundEffectInstance instance;
        try
        {
            instance = effect.CreateInstance();
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is not heard, and the game goes on.
            return Voice.Silent;
        }
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.Play();
        var voice = new Voice(instance);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Releases instances that have finished, once a frame.</summary>
    public void LateUpdate()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].IsPlaying) continue;
            voices[i].Release();
            voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var e in effects) e.Dispose();
        effects.Clear();
    }

    private sealed class Voice(SoundEffectInstance? instance) : IAudioVoice
    {
        public static readonly Voice Silent = new(null);

        private SoundEffectInstance? instance = instance;

        public bool IsPlaying => instance is { IsDisposed: false, State: SoundState.Playing };

        public float Volume
        {
            get => instance?.Volume ?? 0f;
            set { if (instance is { IsDisposed: false }) instance.Volume = Math.Clamp(value, 0f, 1f); }
        }

        public void Stop()
        {
            if (instance is { IsDisposed: false }) instance.Stop();
        }

        public void Release()
        {
            instance?.Dispose();
            instance = null;
        }
    }
}
