namespace Moonpetal.Forge.Sounds;

/// <summary>
/// A small, seeded generator (SplitMix64): the same seed gives the same noise on every machine,
/// which keeps the generated files byte-stable.
/// </summary>
internal sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Value() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Value() * 2 - 1;

    public double Range(double min, double max) => min + (max - min) * Value();

    public int Range(int min, int maxExclusive) => min + (int)(Value() * (maxExclusive - min));
}

internal static class Osc
{
    public const double Tau = Math.PI * 2;

    /// <summary>Phases are in cycles, [0, 1).</summary>
    public static double Sine(double phase) => Math.Sin(Tau * phase);

    public static double Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    /// <summary>A triangle from its first three harmonics: round, and free of the aliasing a
    /// sharp-cornered triangle makes when it sweeps high.</summary>
    public static double SoftTriangle(double phase) =>
        0.8106 * (Sine(phase) - Sine(3 * phase) / 9 + Sine(5 * phase) / 25);

    /// <summary>Band-limited saw (PolyBLEP): plain saws alias badly at 22 kHz.</summary>
    public static double Saw(double phase, double increment)
    {
        var p = phase - Math.Floor(phase);
        return 2 * p - 1 - PolyBlep(p, increment);
    }

    /// <summary>Band-limited square (PolyBLEP), duty 0.5.</summary>
    public static double Square(double phase, double increment)
    {
        var p = phase - Math.Floor(phase);
        var v = p < 0.5 ? 1.0 : -1.0;
        var q = p + 0.5;
        q -= Math.Floor(q);
        return v + PolyBlep(p, increment) - PolyBlep(q, increment);
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>Attack, decay, sustain, release in seconds; the release starts at the gate's end.</summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    public double Length(double gate) => gate + Release;

    public double At(double t, double gate)
    {
        if (t < 0) return 0;
        if (t >= gate)
        {
            var held = Hold(gate);
            var r = (t - gate) / Math.Max(Release, 1e-6);
            // A cosine release: no kink where it starts, silent where it ends.
            return r >= 1 ? 0 : held * 0.5 * (1 + Math.Cos(Math.PI * r));
        }
        return Hold(t);
    }

    private double Hold(double t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : Smooth(t / Attack);
        var d = t - Attack;
        if (d < Decay) return 1 - (1 - Sustain) * Smooth(d / Decay);
        return Sustain;
    }

    private static double Smooth(double x) => x * x * (3 - 2 * x);
}

/// <summary>One-pole low-pass; its high-pass is the input minus the low-pass.</summary>
internal struct OnePole
{
    private double a, z;

    public void SetCutoff(double hz, int rate) => a = 1 - Math.Exp(-Osc.Tau * Math.Min(hz, rate * 0.49) / rate);

    public double LowPass(double x) => z += a * (x - z);

    public double HighPass(double x) => x - LowPass(x);
}

internal enum BiquadKind { LowPass, HighPass, BandPass }

/// <summary>The familiar cookbook biquad, direct form I.</summary>
internal struct Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public void Set(BiquadKind kind, double hz, double q, int rate)
    {
        var w = Osc.Tau * Math.Clamp(hz, 10, rate * 0.45) / rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        double n0, n1, n2;
        switch (kind)
        {
            case BiquadKind.LowPass: n0 = (1 - cos) / 2; n1 = 1 - cos; n2 = n0; break;
            case BiquadKind.HighPass: n0 = (1 + cos) / 2; n1 = -(1 + cos); n2 = n0; break;
            default: n0 = alpha; n1 = 0; n2 = -alpha; break;
        }
        var d0 = 1 + alpha;
        b0 = n0 / d0; b1 = n1 / d0; b2 = n2 / d0;
        a1 = -2 * cos / d0; a2 = (1 - alpha) / d0;
    }

    public double Process(double x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>
/// A small room: parallel damped combs into series all-passes (the classic Schroeder/Moorer
/// layout). Delays are tuned at 44.1 kHz and scaled to the clip's rate.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTuning = [556, 441, 341, 225];

    private readonly float[][] combs;
    private readonly int[] combPos;
    private readonly double[] combStore;
    private readonly float[][] allPasses;
    private readonly int[] allPassPos;
    private readonly float[] preDelay;
    private int preDelayPos;
    private readonly double feedback, damp;

    public Reverb(int rate, double size = 0.8, double damping = 0.3, double preDelaySeconds = 0.012)
    {
        var scale = rate / 44100.0;
        combs = CombTuning.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        combPos = new int[combs.Length];
        combStore = new double[combs.Length];
        allPasses = AllPassTuning.Select(n => new float[Math.Max(1, (int)(n * scale))]).ToArray();
        allPassPos = new int[allPasses.Length];
        preDelay = new float[Math.Max(1, (int)(preDelaySeconds * rate))];
        feedback = 0.7 + 0.28 * size;
        damp = damping;
    }

    /// <summary>The wet signal alone for one input sample.</summary>
    public double Process(double input)
    {
        double x = preDelay[preDelayPos];
        preDelay[preDelayPos] = (float)input;
        if (++preDelayPos == preDelay.Length) preDelayPos = 0;
        x *= 0.015;

        double sum = 0;
        for (var i = 0; i < combs.Length; i++)
        {
            var buf = combs[i];
            var p = combPos[i];
            double y = buf[p];
            combStore[i] = y * (1 - damp) + combStore[i] * damp;
            buf[p] = (float)(x + combStore[i] * feedback);
            if (++p == buf.Length) p = 0;
            combPos[i] = p;
            sum += y;
        }
        for (var i = 0; i < allPasses.Length; i++)
        {
            var buf = allPasses[i];
            var p = allPassPos[i];
            double b = buf[p];
            buf[p] = (float)(sum + b * 0.5);
            sum = b - sum;
            if (++p == buf.Length) p = 0;
            allPassPos[i] = p;
        }
        return sum;
    }
}

/// <summary>A single modulated delay voice mixed with the dry signal: a gentle shimmer.</summary>
internal sealed class Chorus
{
    private readonly float[] line;
    private int pos;
    private readonly double baseDelay, depth;

    public Chorus(int rate, double delaySeconds = 0.018, double depthSeconds = 0.004)
    {
        baseDelay = delaySeconds * rate;
        depth = depthSeconds * rate;
        line = new float[(int)(baseDelay + depth) + 4];
    }

    /// <summary>The delayed voice; <paramref name="lfo"/> in [-1, 1].</summary>
    public double Process(double x, double lfo)
    {
        line[pos] = (float)x;
        var delay = baseDelay + depth * lfo;
        var read = pos - delay;
        if (read < 0) read += line.Length;
        var i = (int)read;
        var frac = read - i;
        var j = i + 1 == line.Length ? 0 : i + 1;
        var y = line[i] + (line[j] - line[i]) * frac;
        if (++pos == line.Length) pos = 0;
        return y;
    }
}

internal static class Pitch
{
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>"C4" is 60, "F#5" 78, "Bb3" 58.</summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out var midi)) throw new FormatException($"'{name}' is not a note name such as C4, F#5 or Bb3.");
        return midi;
    }

    public static bool TryMidi(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        var letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G') return false;
        var semitone = Semitones[letter - 'A'];
        var i = 1;
        while (i < name.Length && name[i] is '#' or 'b')
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name[i..], out var octave) || octave is < 0 or > 9) return false;
        // B#3 is C4 and Cb4 is B3: the octave belongs to the letter.
        midi = (octave + 1) * 12 + semitone;
        return true;
    }

    public static double Db(double db) => Math.Pow(10, db / 20);
}
