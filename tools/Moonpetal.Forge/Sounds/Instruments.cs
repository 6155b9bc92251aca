namespace Moonpetal.Forge.Sounds;

/// <summary>One sine partial of an additive voice: frequency ratio, level, decay time (s).</summary>
internal readonly record struct Partial(double Ratio, double Level, double Decay);

/// <summary>
/// The voices of the game's sound: struck and plucked tones (music box, celesta, bells, plucks),
/// a soft pad, a plucked bass and gentle percussion. Each adds one note to a track.
/// </summary>
internal static class Instruments
{
    /// <summary>Sum of exponentially decaying partials with a short smooth attack.</summary>
    public static void Additive(Track t, double start, double hz, double gain, ReadOnlySpan<Partial> partials,
        double attack, double length, double send, double vibratoDepth = 0, double vibratoHz = 5)
    {
        var rate = t.Rate;
        var n0 = t.Index(start);
        var n = (int)(length * rate);
        var fade = Math.Min(n / 4, (int)(0.02 * rate));
        Span<double> phase = stackalloc double[partials.Length];
        Span<double> inc = stackalloc double[partials.Length];
        Span<double> level = stackalloc double[partials.Length];
        Span<double> fall = stackalloc double[partials.Length];
        for (var p = 0; p < partials.Length; p++)
        {
            var f = hz * partials[p].Ratio;
            // Partials past the top of the band would fold back as harsh alias tones.
            level[p] = f < rate * 0.45 ? partials[p].Level : 0;
            inc[p] = f / rate;
            fall[p] = Math.Exp(-1.0 / (partials[p].Decay * rate));
        }
        var attackN = Math.Max(1, (int)(attack * rate));
        for (var i = 0; i < n; i++)
        {
            var vib = vibratoDepth == 0 ? 1 : 1 + vibratoDepth * Math.Sin(Osc.Tau * vibratoHz * i / rate) * Math.Min(1, i / (0.3 * rate));
            double sum = 0;
            for (var p = 0; p < partials.Length; p++)
            {
                if (level[p] == 0) continue;
                sum += level[p] * Osc.Sine(phase[p]);
                phase[p] += inc[p] * vib;
                if (phase[p] >= 1) phase[p] -= 1;
                level[p] *= fall[p];
            }
            var env = i < attackN ? Smooth((double)i / attackN) : 1;
            if (i > n - fade) env *= (double)(n - i) / fade;
            t.Add(n0 + i, gain * env * sum, send);
        }
    }

    private static double Smooth(double x) => x * x * (3 - 2 * x);

    /// <summary>Takes a voice to silence over its last few milliseconds: a voice cut off
    /// mid-swing clicks.</summary>
    private static double EndFade(int i, int n, int rate)
    {
        var fade = Math.Min(n / 4, (int)(0.008 * rate));
        var left = n - i;
        return left >= fade ? 1 : Smooth((double)left / fade);
    }

    /// <summary>A tine: a pure fundamental with a bright, quickly fading ping on top.</summary>
    public static void MusicBox(Track t, double start, int midi, double gain, double send = 0.35)
    {
        var hz = Pitch.Hz(midi);
        var tau = 1.4 * Math.Pow(440 / hz, 0.35);
        ReadOnlySpan<Partial> p =
        [
            new(1, 1.0, tau), new(2, 0.10, tau * 0.35), new(3, 0.04, tau * 0.2),
            new(5.93, 0.07, 0.045),
        ];
        Additive(t, start, hz, gain, p, 0.002, Math.Min(4.5, tau * 5), send);
    }

    /// <summary>A struck bar over a resonator: round, with an octave glow.</summary>
    public static void Celesta(Track t, double start, int midi, double gain, double send = 0.3)
    {
        var hz = Pitch.Hz(midi);
        var tau = 0.9 * Math.Pow(440 / hz, 0.3);
        ReadOnlySpan<Partial> p =
        [
            new(1, 1.0, tau), new(2, 0.32, tau * 0.5), new(3, 0.08, tau * 0.28),
            new(4, 0.05, tau * 0.16),
        ];
        Additive(t, start, hz, gain, p, 0.0015, Math.Min(3.5, tau * 5), send);
    }

    /// <summary>A glassy bell (two-operator FM with a falling index): sparkle and twinkle.</summary>
    public static void Bell(Track t, double start, double hz, double gain, double decay = 0.6,
        double ratio = 3.5, double index = 1.2, double send = 0.45)
    {
        var rate = t.Rate;
        // The first upper sideband stays under 12 kHz: sparkle, not fizz.
        var top = Math.Min(12000, rate * 0.45);
        if (hz * (1 + ratio) > top) ratio = Math.Max(1, top / hz - 1);
        var n0 = t.Index(start);
        var n = (int)(Math.Min(4, decay * 6) * rate);
        var fade = Math.Min(n / 4, (int)(0.02 * rate));
        double pc = 0, pm = 0;
        for (var i = 0; i < n; i++)
        {
            var s = (double)i / rate;
            var env = Math.Exp(-s / decay) * Math.Min(1, s / 0.0015);
            if (i > n - fade) env *= (double)(n - i) / fade;
            var ix = index * Math.Exp(-s / (decay * 0.4));
            var v = Math.Sin(Osc.Tau * pc + ix * Math.Sin(Osc.Tau * pm));
            pc += hz / rate; if (pc >= 1) pc -= 1;
            pm += hz * ratio / rate; if (pm >= 1) pm -= 1;
            t.Add(n0 + i, gain * env * v, send);
        }
    }

    /// <summary>A bright plucked string: many harmonics, the upper ones fading first.</summary>
    public static void Pluck(Track t, double start, double hz, double gain, double decay = 0.5,
        double brightness = 1.0, double send = 0.3)
    {
        Span<Partial> p = stackalloc Partial[10];
        for (var k = 0; k < p.Length; k++)
        {
            var h = k + 1;
            p[k] = new Partial(h, Math.Pow(h, -1.3 + 0.4 * (brightness - 1)) * (h % 2 == 0 ? 0.8 : 1), decay / (1 + 0.55 * k));
        }
        Additive(t, start, hz, gain, p, 0.0015, Math.Min(3, decay * 5), send);
    }

    /// <summary>A soft plucked bass: warm harmonics under a falling brightness.</summary>
    public static void Bass(Track t, double start, int midi, double gain, double length, double send = 0.08)
    {
        var hz = Pitch.Hz(midi);
        ReadOnlySpan<Partial> p =
        [
            new(1, 1.0, 1.1), new(2, 0.45, 0.45), new(3, 0.18, 0.25), new(4, 0.08, 0.15), new(5, 0.04, 0.1),
        ];
        Additive(t, start, hz, gain, p, 0.006, Math.Max(0.15, length), send);
    }

    /// <summary>A warm pad: three detuned saws under a low-pass, slow in and slow out.</summary>
    public static void Pad(Track t, double start, int midi, double gate, double gain, double cutoff = 1100,
        double send = 0.5, Adsr? shape = null)
    {
        var env = shape ?? new Adsr(0.6, 0.8, 0.75, 1.1);
        var rate = t.Rate;
        var hz = Pitch.Hz(midi);
        var n0 = t.Index(start);
        var n = (int)(env.Length(gate) * rate);
        Span<double> detune = [1.0, Math.Pow(2, 7 / 1200.0), Math.Pow(2, -6 / 1200.0)];
        Span<double> phase = [0.0, 0.33, 0.71];
        var lp1 = new Biquad();
        var lp2 = new Biquad();
        lp1.Set(BiquadKind.LowPass, cutoff, 0.6, rate);
        lp2.Set(BiquadKind.LowPass, cutoff * 1.6, 0.6, rate);
        for (var i = 0; i < n; i++)
        {
            double v = 0;
            for (var k = 0; k < 3; k++)
            {
                var incr = hz * detune[k] / rate;
                v += Osc.Saw(phase[k], incr);
                phase[k] += incr;
                if (phase[k] >= 1) phase[k] -= 1;
            }
            v = lp2.Process(lp1.Process(v / 3));
            t.Add(n0 + i, gain * env.At((double)i / rate, gate) * v, send, chorus: true);
        }
    }

    /// <summary>A pillowy kick: a sine whose pitch drops fast.</summary>
    public static void Kick(Track t, double start, double gain, double send = 0.05)
    {
        var rate = t.Rate;
        var n0 = t.Index(start);
        var n = (int)(0.35 * rate);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var s = (double)i / rate;
            var hz = 48 + 80 * Math.Exp(-s / 0.035);
            phase += hz / rate;
            var env = Math.Exp(-s / 0.12) * Math.Min(1, s / 0.003) * (1 - (double)i / n);
            t.Add(n0 + i, gain * env * Osc.Sine(phase), send);
        }
    }

    /// <summary>A soft shaker: a breath of high noise.</summary>
    public static void Shaker(Track t, double start, double gain, Rng rng, double send = 0.15)
    {
        var rate = t.Rate;
        var n0 = t.Index(start);
        var n = (int)(0.09 * rate);
        var hp = new Biquad();
        hp.Set(BiquadKind.HighPass, Math.Min(6500, rate * 0.3), 0.7, rate);
        for (var i = 0; i < n; i++)
        {
            var s = (double)i / rate;
            var env = Math.Min(1, s / 0.012) * Math.Exp(-s / 0.022);
            t.Add(n0 + i, EndFade(i, n, rate) * gain * env * hp.Process(rng.Bipolar()), send);
        }
    }

    /// <summary>Noise through a band-pass whose centre follows <paramref name="centre"/> (Hz by
    /// time in seconds) under the envelope <paramref name="level"/>: whooshes and swishes.</summary>
    public static void FilteredNoise(Track t, double start, double length, Func<double, double> centre,
        Func<double, double> level, double q, Rng rng, double send = 0.2)
    {
        var rate = t.Rate;
        var n0 = t.Index(start);
        var n = (int)(length * rate);
        var bp = new Biquad();
        var bp2 = new Biquad();
        for (var i = 0; i < n; i++)
        {
            var s = (double)i / rate;
            if ((i & 31) == 0)
            {
                var c = centre(s);
                bp.Set(BiquadKind.BandPass, c, q, rate);
                bp2.Set(BiquadKind.BandPass, c, q, rate);
            }
            t.Add(n0 + i, EndFade(i, n, rate) * level(s) * bp2.Process(bp.Process(rng.Bipolar())), send);
        }
    }

    /// <summary>A tone whose pitch and level follow curves of time (s): sweeps, zips, bonks.</summary>
    public static void Sweep(Track t, double start, double length, Func<double, double> hz, Func<double, double> level,
        Func<double, double, double>? wave = null, double send = 0.2)
    {
        wave ??= static (phase, _) => Osc.Sine(phase);
        var rate = t.Rate;
        var n0 = t.Index(start);
        var n = (int)(length * rate);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var s = (double)i / rate;
            var inc = hz(s) / rate;
            t.Add(n0 + i, EndFade(i, n, rate) * level(s) * wave(phase, inc), send);
            phase += inc;
            if (phase >= 1) phase -= 1;
        }
    }
}
