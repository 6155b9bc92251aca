using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Audio;

/// <summary>A channel that plays one clip at a time, looped or once.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice is not null) voice.Volume = volume;
        }
    }

    public bool IsPlaying => voice is { IsPlaying: true };

    /// <summary>Plays <see cref="Clip"/> from its start, cutting what this channel played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        voice = GameObject.Host.Audio.Play(Clip, volume, Loop);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    /// <summary>Plays a clip once without taking over the channel.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => GameObject.Host.Audio.Play(clip, volume * volumeScale, false);
}
