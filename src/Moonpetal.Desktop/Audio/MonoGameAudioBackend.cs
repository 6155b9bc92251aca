using Microsoft.Xna.Framework.Audio;
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;

namespace Moonpetal.Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's OpenAL output. A clip's samples are read from its file when it
/// first plays, straight into a sound effect, so they are held once, by the sound device, and only
/// for clips that have played; a tune goes again once it has stopped, as another usually follows
/// it. Each play is an instance that is released once it has finished.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend, IEngineSystem, IDisposable
{
    // Clips this long are tunes: one plays at a time, and each is megabytes of samples.
    private const double TuneSeconds = 10;

    private readonly IContentSource content;
    private readonly List<Voice> voices = [];
    // By clip reference: clips of lengths only are shared by hosts, so the effect is kept here, not on them.
    private readonly Dictionary<AudioClip, SoundEffect?> effects = new(ReferenceEqualityComparer.Instance);

    public const float MasterVolume = 0.6f;

    private MonoGameAudioBackend(IContentSource content) => this.content = content;

    /// <summary>
    /// The sound device's backend, or null (with one log line) when the machine has no usable
    /// sound output; the caller then keeps the silent backend.
    /// </summary>
    public static MonoGameAudioBackend? TryCreate(IContentSource content)
    {
        try
        {
            SoundEffect.Initialize();
            // Opening a device can succeed and still fail on the first buffer; find out now.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            // Clips peak near full scale; headroom keeps a few at once over the music from clipping.
            SoundEffect.MasterVolume = MasterVolume;
            return new MonoGameAudioBackend(content);
        }
        // OpenAL failures come as several exception types (no device, no library, a failed context).
        catch (Exception e)
        {
            Log.Error("No sound output, playing silently: " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    public int ActiveVoices => voices.Count;

    // Samples are read from the clip's file on its first play.
    public bool NeedsSamples => false;

    private static SoundEffect? ToEffect(AudioClip clip)
    {
        // Whole sample frames only: a torn last frame would be refused by OpenAL.
        var frameBytes = 2 * Math.Max(1, clip.Channels);
        var usable = clip.Pcm16.Length / frameBytes * frameBytes;
        if (usable == 0 || clip.Channels is < 1 or > 2) return null;
        var channels = clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo;
        return new SoundEffect(clip.Pcm16, 0, usable, clip.SampleRate, channels, 0, 0);
    }

    /// <summary>The clip's sound effect, made from its own samples or its file the first time; null when it has neither.</summary>
    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (effects.TryGetValue(clip, out var effect)) return effect;
        if (clip.HasSamples) effect = ToEffect(clip);
        else if (clip.File is { } file && content.ReadBytes(file) is { } wav)
        {
            try
            {
                effect = ToEffect(WavDecoder.Decode(clip.Name, wav));
            }
            catch (WavFormatException e)
            {
                Log.Error("Sound cannot be read: " + file + " " + e.Message);
            }
        }
        effects[clip] = effect;
        return effect;
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (EffectOf(clip) is not { } effect) return Voice.Silent;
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
        var voice = new Voice(instance, clip);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Releases instances that have finished, once a frame.</summary>
    public void LateUpdate()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].IsPlaying) continue;
            var clip = voices[i].Clip;
            voices[i].Release();
            voices.RemoveAt(i);
            if (clip.LengthSeconds >= TuneSeconds && !voices.Exists(v => v.Clip == clip) && effects.Remove(clip, out var tune)) tune?.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var e in effects.Values) e?.Dispose();
        effects.Clear();
    }

    private sealed class Voice(SoundEffectInstance? instance, AudioClip clip) : IAudioVoice
    {
        public static readonly Voice Silent = new(null, new AudioClip("silent", 0, [], 1, 1));

        private SoundEffectInstance? instance = instance;

        public AudioClip Clip { get; } = clip;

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
