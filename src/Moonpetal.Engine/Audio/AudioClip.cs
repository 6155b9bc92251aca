namespace Moonpetal.Engine.Audio;

/// <summary>
/// A sound ready to play: its length and 16-bit PCM, and whatever the host's backend made of it.
/// </summary>
public sealed class AudioClip(string name, double lengthSeconds, byte[] pcm16, int sampleRate, int channels)
{
    public string Name { get; } = name;
    public double LengthSeconds { get; } = lengthSeconds;
    public byte[] Pcm16 { get; } = pcm16;
    public int SampleRate { get; } = sampleRate;
    public int Channels { get; } = channels;

    /// <summary>The content file it was read from, for a backend that reads its samples only when it first plays it.</summary>
    public string? File { get; internal set; }

    /// <summary>False for a clip read for its length only, by a host that plays nothing.</summary>
    public bool HasSamples => Pcm16.Length > 0;

    public override string ToString() => Name;
}

/// <summary>Something playing.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}

/// <summary>Plays clips. The desktop plays them through its sound device; headless hosts are silent.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Whether clips must carry their samples; a backend that plays nothing, or reads a clip's <see cref="AudioClip.File"/> itself, needs only their lengths.</summary>
    bool NeedsSamples => true;
}

/// <summary>
/// Plays nothing, but a voice counts as playing for its clip's length of host time, so the
/// game's channel logic (busy channels, a new sound cutting the oldest) behaves as with sound.
/// A voice once stopped is done with: the backend hands it out again for a later play.
/// </summary>
public sealed class SilentAudioBackend(Time.GameTime time) : IAudioBackend
{
    private const int playedKept = 256;
    private readonly Time.GameTime time = time;
    private readonly Stack<SilentVoice> stoppedVoices = new();

    public int PlayCount { get; private set; }

    public bool NeedsSamples => false;

    /// <summary>Names of the clips played, the latest 256, for tests.</summary>
    public PlayRecord Played { get; } = new(playedKept);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        PlayCount++;
        Played.Add(clip.Name);
        var voice = stoppedVoices.TryPop(out var spare) ? spare : new SilentVoice(this);
        voice.Start(clip.LengthSeconds, loop, volume);
        return voice;
    }

    private sealed class SilentVoice(SilentAudioBackend backend) : IAudioVoice
    {
        private double startedAt, length;
        private bool loop, stopped;

        public bool IsPlaying => !stopped && (loop || backend.time.UnscaledTimeAsDouble - startedAt < length);
        public float Volume { get; set; }

        public void Start(double length, bool loop, float volume)
        {
            startedAt = backend.time.UnscaledTimeAsDouble;
            this.length = length;
            this.loop = loop;
            Volume = volume;
            stopped = false;
        }

        public void Stop()
        {
            if (stopped) return;
            stopped = true;
            backend.stoppedVoices.Push(this);
        }
    }
}
