namespace Moonpetal.Forge.Sounds;

/// <summary>
/// A mono mix being rendered: a dry bus, a bus that goes through the chorus, and a reverb send.
/// A looping track wraps writes past its end onto its start, so note tails and the reverb of the
/// last bar ring on into the first and the loop point is seamless.
/// </summary>
internal sealed class Track
{
    private readonly float[] dry, wide, send;

    public Track(int rate, double seconds, bool loop = false) : this(rate, (int)Math.Round(seconds * rate), loop) { }

    public Track(int rate, int length, bool loop)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, "A track needs at least one sample.");
        Rate = rate;
        Length = length;
        Loop = loop;
        dry = new float[length];
        wide = new float[length];
        send = new float[length];
    }

    public int Rate { get; }
    public int Length { get; }
    public bool Loop { get; }
    public double Seconds => (double)Length / Rate;

    /// <summary>Reverb level of the final mix.</summary>
    public double ReverbWet { get; set; } = 1.0;
    public double ReverbSize { get; set; } = 0.8;
    public double ReverbDamping { get; set; } = 0.35;

    /// <summary>A gentle low-pass over the whole mix that takes the edge off the top.</summary>
    public double ToneHz { get; set; } = 7500;

    public int Index(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds one sample; out of range is dropped unless the track loops.</summary>
    public void Add(int index, double value, double reverbSend, bool chorus = false)
    {
        if ((uint)index >= (uint)Length)
        {
            if (!Loop) return;
            index %= Length;
            if (index < 0) index += Length;
        }
        (chorus ? wide : dry)[index] += (float)value;
        send[index] += (float)(value * reverbSend);
    }

    /// <summary>Runs the chorus and reverb and returns the mono mix.</summary>
    public float[] Mix()
    {
        var output = new float[Length];
        var chorus = new Chorus(Rate);
        var reverb = new Reverb(Rate, ReverbSize, ReverbDamping);
        var tone = new Biquad();
        tone.Set(BiquadKind.LowPass, ToneHz, 0.707, Rate);
        // A loop primes its effects with one pass, so their state at the start is the state at
        // the end; the LFO runs a whole number of cycles per loop for the same reason.
        var cycles = Loop ? Math.Max(1, Math.Round(0.6 * Seconds)) : 0.6 * Seconds;
        for (var pass = Loop ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < Length; i++)
            {
                var lfo = Math.Sin(Osc.Tau * cycles * i / Length);
                var w = wide[i];
                var chorused = w + 0.7 * chorus.Process(w, lfo);
                var wet = reverb.Process(send[i]);
                output[i] = (float)tone.Process(dry[i] + chorused + ReverbWet * wet);
            }
        }
        return output;
    }
}
