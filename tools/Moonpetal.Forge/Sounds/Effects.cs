namespace Moonpetal.Forge.Sounds;

/// <summary>
/// The sound effects, at 44.1 kHz. Soft and round on purpose: a player hears the touch, match
/// and button sounds thousands of times, so nothing here is sharp or loud for long.
/// </summary>
internal static class Effects
{
    public const int Rate = 44100;

    // The bright pentatonic scale the praise words and combo steps are built from (C major).
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>Room after an effect's gesture for its notes and reverb to ring out; the clip is
    /// then cut where the ring has died away.</summary>
    private const double RingOut = 1.2;

    private static Track New(double seconds, double wet = 0.5, double size = 0.5) =>
        new(Rate, seconds + RingOut) { ReverbWet = wet, ReverbSize = size, ToneHz = 10000 };

    private static double Hz(string note) => Pitch.Hz(Pitch.Midi(note));

    private static double Attack(double s, double attack) => s >= attack ? 1 : s / attack;

    /// <summary>The n-th note of the C major pentatonic from <paramref name="fromMidi"/> (a C).</summary>
    public static int PentatonicStep(int fromMidi, int n) => fromMidi + 12 * (n / 5) + Pentatonic[n % 5];

    /// <summary>A celesta note with a glassy bell an octave up: the praise words' voice.</summary>
    private static void Chime(Track t, double at, string note, double gain, double sparkle = 0.25)
    {
        var midi = Pitch.Midi(note);
        Instruments.Celesta(t, at, midi, gain, send: 0.4);
        Instruments.Bell(t, at, Pitch.Hz(midi + 12), gain * sparkle, decay: 0.25, ratio: 3.5, index: 1.2, send: 0.5);
    }

    public static Track Touch()
    {
        // A light wooden tick: felt more than heard.
        var t = New(0.09, wet: 0.25, size: 0.3);
        Instruments.Sweep(t, 0, 0.085, s => 880 + 620 * Math.Exp(-s / 0.006),
            s => Attack(s, 0.0008) * Math.Exp(-s / 0.014), send: 0.1);
        Instruments.Sweep(t, 0, 0.03, _ => 2350, s => 0.18 * Attack(s, 0.0005) * Math.Exp(-s / 0.005), send: 0.1);
        return t;
    }

    public static Track Match()
    {
        // A bubbly plink; it repeats fast while a group bursts, so it is short and bright.
        var t = New(0.3, wet: 0.45, size: 0.45);
        Instruments.Sweep(t, 0, 0.07, s => 480 + 820 * (1 - Math.Exp(-s / 0.012)),
            s => 0.6 * Attack(s, 0.001) * Math.Exp(-s / 0.02), send: 0.2);
        Instruments.Bell(t, 0.01, Hz("E6"), 0.45, decay: 0.085, ratio: 2.0, index: 1.1, send: 0.35);
        Instruments.Bell(t, 0.012, Hz("B6"), 0.16, decay: 0.06, ratio: 2.0, index: 0.8, send: 0.35);
        return t;
    }

    public static Track Button()
    {
        // A soft, round pop.
        var t = New(0.14, wet: 0.3, size: 0.35);
        Instruments.Sweep(t, 0, 0.2, s => 420 + 320 * Math.Exp(-s / 0.012),
            s => Attack(s, 0.001) * Math.Exp(-s / 0.035), send: 0.15);
        Instruments.Sweep(t, 0, 0.06, s => 1260 + 300 * Math.Exp(-s / 0.01),
            s => 0.16 * Attack(s, 0.001) * Math.Exp(-s / 0.015), send: 0.15);
        return t;
    }

    public static Track ButtonLight()
    {
        var t = New(0.1, wet: 0.3, size: 0.3);
        Instruments.Sweep(t, 0, 0.12, s => 1000 + 330 * Math.Exp(-s / 0.008),
            s => Attack(s, 0.0008) * Math.Exp(-s / 0.018), send: 0.15);
        Instruments.Bell(t, 0.004, Hz("C7"), 0.2, decay: 0.03, ratio: 2.0, index: 0.6, send: 0.2);
        return t;
    }

    public static Track BubbleButton()
    {
        // Bubbles rise in pitch as they close: a big bloop and a small one after it.
        var t = New(0.22, wet: 0.35, size: 0.4);
        Instruments.Sweep(t, 0, 0.16, s => Math.Min(1000, 330 * Math.Exp(s / 0.045)),
            s => Attack(s, 0.004) * Math.Exp(-s / 0.035), send: 0.2);
        Instruments.Sweep(t, 0.075, 0.14, s => Math.Min(1500, 520 * Math.Exp(s / 0.04)),
            s => 0.45 * Attack(s, 0.003) * Math.Exp(-s / 0.025), send: 0.2);
        return t;
    }

    public static Track Close()
    {
        // Two falling plucks, the answer to the button's rise.
        var t = New(0.3, wet: 0.4, size: 0.4);
        Instruments.Pluck(t, 0, Hz("G5"), 0.55, decay: 0.09, brightness: 0.3, send: 0.25);
        Instruments.Pluck(t, 0.07, Hz("C5"), 0.7, decay: 0.13, brightness: 0.3, send: 0.25);
        return t;
    }

    public static Track RocketHorizontal()
    {
        // A rocket sweeping past: the whoosh rises as it nears and falls as it goes.
        var t = New(0.8, wet: 0.45, size: 0.6);
        var rng = new Rng(7);
        const double L = 0.75;
        Instruments.FilteredNoise(t, 0, L, s => 600 * Math.Exp(2.1 * Math.Sin(Math.PI * s / L)),
            s => 2.2 * Math.Pow(Math.Sin(Math.PI * Math.Min(1, s / L)), 0.7) * (1 - 0.4 * s / L), q: 1.1, rng, send: 0.3);
        Instruments.Sweep(t, 0, L, s => 260 + 520 * Math.Sin(Math.PI * s / L),
            s => 0.18 * Math.Pow(Math.Sin(Math.PI * s / L), 1.5), send: 0.3);
        return t;
    }

    public static Track RocketVertical()
    {
        // A rocket taking off: the whoosh only climbs.
        var t = New(0.75, wet: 0.45, size: 0.6);
        var rng = new Rng(8);
        const double L = 0.7;
        Instruments.FilteredNoise(t, 0, L, s => 450 * Math.Exp(2.5 * s / L),
            s => 2.2 * Attack(s, 0.04) * (s < 0.45 ? 1 : Math.Pow(Math.Cos((s - 0.45) / (L - 0.45) * Math.PI / 2), 2)),
            q: 1.1, rng, send: 0.3);
        Instruments.Sweep(t, 0, L, s => 240 * Math.Exp(1.8 * s / L),
            s => 0.18 * Attack(s, 0.05) * Math.Max(0, 1 - s / L), send: 0.3);
        return t;
    }

    public static Track Bomb()
    {
        // A round, deep thump with a puff of air, not a bang; a few sparks fall after it so it
        // reads as magic, and its body sits high enough to be heard on small speakers.
        var t = New(0.95, wet: 0.5, size: 0.7);
        var rng = new Rng(9);
        Instruments.Sweep(t, 0, 1.2, s => 40 + 110 * Math.Exp(-s / 0.05),
            s => Attack(s, 0.002) * Math.Exp(-s / 0.2),
            wave: static (p, _) => Math.Tanh(1.6 * Osc.Sine(p)) / Math.Tanh(1.6), send: 0.15);
        Instruments.Sweep(t, 0, 0.5, s => 180 + 160 * Math.Exp(-s / 0.04),
            s => 0.35 * Attack(s, 0.002) * Math.Exp(-s / 0.07), send: 0.2);
        Instruments.FilteredNoise(t, 0, 0.5, s => 150 + 1100 * Math.Exp(-s / 0.06),
            s => 1.6 * Attack(s, 0.001) * Math.Exp(-s / 0.08), q: 0.7, rng, send: 0.3);
        Instruments.FilteredNoise(t, 0, 0.9, _ => 85, s => 2.5 * Attack(s, 0.01) * Math.Exp(-s / 0.22), q: 1.2, rng, send: 0.2);
        for (var k = 0; k < 5; k++)
            Instruments.Bell(t, 0.09 + 0.07 * k, Pitch.Hz(PentatonicStep(84, 9 - 2 * k)), 0.07 - 0.008 * k, decay: 0.12, send: 0.6);
        return t;
    }

    public static Track Hammer()
    {
        // A mallet knock with a short metallic ring.
        var t = New(0.55, wet: 0.4, size: 0.5);
        var rng = new Rng(10);
        Instruments.Sweep(t, 0, 0.3, s => 95 + 150 * Math.Exp(-s / 0.02),
            s => Attack(s, 0.001) * Math.Exp(-s / 0.06), send: 0.1);
        ReadOnlySpan<Partial> ring =
        [
            new(1, 0.5, 0.22), new(1.58, 0.38, 0.16), new(2.41, 0.28, 0.11), new(3.52, 0.18, 0.07), new(4.93, 0.1, 0.045),
        ];
        Instruments.Additive(t, 0.002, 540, 0.55, ring, 0.0008, 1.2, send: 0.3);
        Instruments.FilteredNoise(t, 0, 0.025, _ => 3200, s => 1.4 * Math.Exp(-s / 0.004), q: 0.8, rng, send: 0.2);
        return t;
    }

    public static Track Rubik()
    {
        // Magic: a fast climbing run of bells over a swelling chord and a shimmer of air.
        var t = New(1.35, wet: 0.9, size: 0.85);
        var rng = new Rng(11);
        for (var k = 0; k < 14; k++)
        {
            var midi = PentatonicStep(72, k);
            Instruments.Bell(t, 0.05 * k, Pitch.Hz(midi), 0.16 + 0.012 * k, decay: 0.35, ratio: 3.5, index: 1.3, send: 0.5);
        }
        foreach (var note in (ReadOnlySpan<string>)["C5", "E5", "G5", "C6"])
            Instruments.Pad(t, 0, Pitch.Midi(note), 0.6, 0.12, cutoff: 2400, send: 0.6, shape: new Adsr(0.3, 0.3, 0.7, 0.4));
        Instruments.FilteredNoise(t, 0, 1.1, s => 2500 * Math.Exp(1.2 * s), s => 0.35 * Math.Sin(Math.PI * s / 1.1), q: 5, rng, send: 0.6);
        return t;
    }

    public static Track NoSwap()
    {
        // A rubbery bonk: a low tone that droops and wobbles.
        var t = New(0.4, wet: 0.3, size: 0.4);
        Instruments.Sweep(t, 0, 0.6, s => (200 + 150 * Math.Exp(-s / 0.05)) * (1 + 0.05 * Math.Sin(Osc.Tau * 17 * s) * Math.Exp(-s / 0.12)),
            s => Attack(s, 0.003) * Math.Exp(-s / 0.1),
            wave: static (p, _) => 0.7 * Osc.Sine(p) + 0.3 * Osc.SoftTriangle(p), send: 0.15);
        Instruments.Sweep(t, 0, 0.05, s => 130, s => 0.5 * Attack(s, 0.002) * Math.Exp(-s / 0.015), send: 0.1);
        return t;
    }

    public static Track Shuffle()
    {
        // Tiles riffled like cards, settling with a twinkle.
        var t = New(0.95, wet: 0.5, size: 0.5);
        var rng = new Rng(12);
        for (var k = 0; k < 6; k++)
        {
            var lift = 180 * k;
            Instruments.FilteredNoise(t, 0.02 + 0.095 * k, 0.09, s => 1600 + lift + 2200 * s / 0.09,
                s => 1.3 * Math.Pow(Math.Sin(Math.PI * s / 0.09), 2), q: 1.6, rng, send: 0.25);
        }
        Instruments.Bell(t, 0.62, Hz("E6"), 0.22, decay: 0.14, send: 0.5);
        Instruments.Bell(t, 0.69, Hz("G6"), 0.24, decay: 0.14, send: 0.5);
        Instruments.Bell(t, 0.76, Hz("C7"), 0.26, decay: 0.16, send: 0.5);
        return t;
    }

    public static Track Gift()
    {
        // A shower of sparkles over a warm chime.
        var t = New(1.15, wet: 0.85, size: 0.8);
        var rng = new Rng(13);
        foreach (var note in (ReadOnlySpan<string>)["C6", "E6", "G6"])
            Instruments.Celesta(t, 0, Pitch.Midi(note), 0.3, send: 0.5);
        var step = 0;
        for (var k = 0; k < 16; k++)
        {
            step = Math.Clamp(step + rng.Range(-1, 3), 0, 9);
            var at = 0.03 + 0.042 * k + rng.Range(-0.008, 0.008);
            Instruments.Bell(t, at, Pitch.Hz(PentatonicStep(84, step)), rng.Range(0.12, 0.22), decay: 0.12, ratio: 3.5, index: 1.0, send: 0.6);
        }
        Instruments.FilteredNoise(t, 0, 0.9, s => 5000 + 4000 * s, s => 0.12 * Math.Sin(Math.PI * s / 0.9), q: 6, rng, send: 0.6);
        return t;
    }

    public static Track Charge()
    {
        // A quick power-up zip that lands on a ping.
        var t = New(0.5, wet: 0.55, size: 0.55);
        Instruments.Sweep(t, 0, 0.34, s => 330 * Math.Exp(s / 0.3 * Math.Log(5)),
            s => 0.55 * Attack(s, 0.02) * (1 + 0.15 * Math.Sin(Osc.Tau * 28 * s)) * (s < 0.28 ? 1 : Math.Max(0, 1 - (s - 0.28) / 0.06)),
            wave: static (p, _) => Osc.SoftTriangle(p), send: 0.3);
        Instruments.Bell(t, 0.27, Hz("C7"), 0.35, decay: 0.12, ratio: 2.0, index: 1.0, send: 0.5);
        return t;
    }

    public static Track WordSweet()
    {
        var t = New(0.75, wet: 0.8, size: 0.7);
        Chime(t, 0, "G5", 0.45);
        Chime(t, 0.12, "C6", 0.5);
        Chime(t, 0.12, "E6", 0.32);
        return t;
    }

    public static Track WordAmazing()
    {
        var t = New(0.95, wet: 0.8, size: 0.75);
        string[] run = ["C5", "E5", "G5"];
        for (var k = 0; k < run.Length; k++) Chime(t, 0.08 * k, run[k], 0.38 + 0.04 * k);
        Chime(t, 0.26, "C6", 0.5);
        Chime(t, 0.26, "E6", 0.32);
        Instruments.Bell(t, 0.32, Hz("C7"), 0.16, decay: 0.3, send: 0.6);
        return t;
    }

    public static Track WordExciting()
    {
        var t = New(1.0, wet: 0.8, size: 0.75);
        string[] run = ["E5", "G5", "C6", "E6"];
        for (var k = 0; k < run.Length; k++) Chime(t, 0.06 * k, run[k], 0.36 + 0.03 * k);
        for (var k = 0; k < 5; k++) Chime(t, 0.26 + 0.055 * k, k % 2 == 0 ? "G6" : "E6", 0.3 - 0.03 * k, sparkle: 0.15);
        Instruments.Bell(t, 0.55, Hz("C7"), 0.22, decay: 0.3, send: 0.6);
        return t;
    }

    public static Track WordIncredible()
    {
        var t = New(1.25, wet: 0.9, size: 0.85);
        var rng = new Rng(14);
        string[] run = ["C5", "E5", "G5", "C6", "E6", "G6"];
        for (var k = 0; k < run.Length; k++) Chime(t, 0.055 * k, run[k], 0.32 + 0.02 * k);
        foreach (var note in (ReadOnlySpan<string>)["C6", "E6", "G6", "C7"]) Chime(t, 0.4, note, 0.28, sparkle: 0.3);
        foreach (var note in (ReadOnlySpan<string>)["C4", "G4", "E5"])
            Instruments.Pad(t, 0.3, Pitch.Midi(note), 0.45, 0.12, cutoff: 2200, send: 0.6, shape: new Adsr(0.12, 0.2, 0.7, 0.35));
        Instruments.FilteredNoise(t, 0.35, 0.8, s => 6000 + 2500 * s, s => 0.15 * Math.Sin(Math.PI * s / 0.8), q: 6, rng, send: 0.6);
        return t;
    }

    public static Track WordBonusTime()
    {
        // A little fanfare: three pick-ups, a held chord, and a run of bells to the top.
        var t = New(1.45, wet: 0.8, size: 0.8);
        var brass = new Adsr(0.015, 0.12, 0.6, 0.25);
        for (var k = 0; k < 3; k++)
        {
            Chime(t, 0.1 * k, "G5", 0.34, sparkle: 0.12);
            Instruments.Pad(t, 0.1 * k, Pitch.Midi("G4"), 0.06, 0.14, cutoff: 2600, send: 0.3, shape: brass);
        }
        foreach (var note in (ReadOnlySpan<string>)["C6", "E6", "G6"]) Chime(t, 0.32, note, 0.34);
        foreach (var note in (ReadOnlySpan<string>)["C4", "E4", "G4", "C5"])
            Instruments.Pad(t, 0.32, Pitch.Midi(note), 0.45, 0.12, cutoff: 2600, send: 0.4, shape: brass);
        for (var k = 0; k < 8; k++)
            Instruments.Bell(t, 0.62 + 0.035 * k, Pitch.Hz(PentatonicStep(84, k)), 0.14 + 0.01 * k, decay: 0.2, send: 0.6);
        return t;
    }

    /// <summary>Combo step n (from 1): bright plucks climbing the pentatonic scale.</summary>
    public static Track Combo(int step)
    {
        var t = New(0.42, wet: 0.55, size: 0.55);
        var k = step - 1;
        var hz = Pitch.Hz(PentatonicStep(72, k));
        Instruments.Pluck(t, 0, hz, 0.75, decay: 0.22, brightness: 1.0 + 0.04 * k, send: 0.3);
        Instruments.Bell(t, 0.004, hz * 2, 0.14 + 0.015 * k, decay: 0.15, ratio: 3.5, index: 1.0, send: 0.45);
        return t;
    }
}
