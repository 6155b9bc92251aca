using System.Globalization;

namespace Moonpetal.Forge.Sounds;

/// <summary>A chord: a root pitch class and the intervals above it, in semitones.</summary>
internal sealed record Chord(int Root, int[] Intervals)
{
    private static readonly (string Suffix, int[] Intervals)[] Qualities =
    [
        ("maj9", [0, 4, 7, 11, 14]), ("maj7", [0, 4, 7, 11]), ("m7b5", [0, 3, 6, 10]),
        ("7sus4", [0, 5, 7, 10]), ("m9", [0, 3, 7, 10, 14]), ("m7", [0, 3, 7, 10]), ("m6", [0, 3, 7, 9]),
        ("add9", [0, 4, 7, 14]), ("sus2", [0, 2, 7]), ("sus4", [0, 5, 7]), ("dim", [0, 3, 6]),
        ("9", [0, 4, 7, 10, 14]), ("7", [0, 4, 7, 10]), ("6", [0, 4, 7, 9]), ("m", [0, 3, 7]), ("", [0, 4, 7]),
    ];

    /// <summary>"Dmaj7", "F#m7", "Bb", "A7sus4".</summary>
    public static Chord Parse(string symbol)
    {
        if (symbol.Length == 0 || char.ToUpperInvariant(symbol[0]) is < 'A' or > 'G')
            throw new FormatException($"'{symbol}' is not a chord symbol such as Dmaj7 or F#m.");
        var i = 1;
        while (i < symbol.Length && symbol[i] is '#' or 'b') i++;
        var root = ((Pitch.Midi(symbol[..i] + "4") % 12) + 12) % 12;
        var suffix = symbol[i..];
        foreach (var (s, intervals) in Qualities)
            if (suffix == s) return new Chord(root, intervals);
        throw new FormatException($"'{symbol}' has an unknown chord quality '{suffix}'.");
    }

    /// <summary>The chord's tones laid into one octave from <paramref name="low"/> up (so chord
    /// changes move by small steps), with any semitone clash opened up an octave.</summary>
    public int[] Voicing(int low)
    {
        var notes = Intervals.Select(iv => low + ((Root + iv - low) % 12 + 12) % 12).Distinct().Order().ToList();
        for (var k = 1; k < notes.Count; k++)
        {
            if (notes[k] - notes[k - 1] == 1)
            {
                notes[k] += 12;
                notes.Sort();
                k = 0;
            }
        }
        return notes.ToArray();
    }

    /// <summary>The root in the octave from <paramref name="low"/> up.</summary>
    public int RootFrom(int low) => low + ((Root - low) % 12 + 12) % 12;
}

internal readonly record struct ChordAt(double Beat, double Beats, Chord Chord);

internal readonly record struct NoteAt(double Beat, double Beats, int Midi);

/// <summary>
/// A tune being written: tempo, bar length, a chord progression, and parts laid onto one track.
/// Notes are written in a small text form: "F#5/1.5 E5/.5 D5 r/1" (a note or rest "r", then the
/// length in beats; a missing length repeats the last).
/// </summary>
internal sealed class Song
{
    private readonly List<ChordAt> chords = [];

    public Song(int rate, double bpm, int beatsPerBar, int bars, bool loop, double tailSeconds = 0, ulong seed = 1)
    {
        Bpm = bpm;
        BeatsPerBar = beatsPerBar;
        Bars = bars;
        Rng = new Rng(seed);
        Track = new Track(rate, Time(bars * beatsPerBar) + tailSeconds, loop);
    }

    public Track Track { get; }
    public double Bpm { get; }
    public int BeatsPerBar { get; }
    public int Bars { get; }
    public Rng Rng { get; }
    public double TotalBeats => Bars * BeatsPerBar;
    public IReadOnlyList<ChordAt> Chords => chords;

    public double Time(double beat) => beat * 60 / Bpm;

    /// <summary>A small push or pull in time, as a player's hand gives.</summary>
    public double Humanise(double seconds = 0.006) => Rng.Bipolar() * seconds;

    /// <summary>"Dmaj7 Bm7 | A7sus4:2 A:2": a chord per bar unless a length in beats is given.</summary>
    public void SetChords(string progression)
    {
        chords.Clear();
        double beat = 0;
        foreach (var token in progression.Split([' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var beats = colon < 0 ? BeatsPerBar : double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            chords.Add(new ChordAt(beat, beats, Chord.Parse(colon < 0 ? token : token[..colon])));
            beat += beats;
        }
        if (Math.Abs(beat - TotalBeats) > 1e-9)
            throw new InvalidOperationException($"The chords last {beat} beats; the tune has {TotalBeats}.");
    }

    public static List<NoteAt> ParseNotes(string text, double startBeat = 0)
    {
        var notes = new List<NoteAt>();
        var beat = startBeat;
        double beats = 1;
        foreach (var token in text.Split([' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var slash = token.IndexOf('/');
            var name = slash < 0 ? token : token[..slash];
            if (slash >= 0) beats = double.Parse(token[(slash + 1)..], CultureInfo.InvariantCulture);
            if (name != "r")
            {
                foreach (var part in name.Split('+')) notes.Add(new NoteAt(beat, beats, Pitch.Midi(part)));
            }
            beat += beats;
        }
        return notes;
    }

    /// <summary>Plays a line of notes; returns the beat where it ends.</summary>
    public double Line(string text, Action<double, NoteAt> play, double startBeat = 0, double humanise = 0.006)
    {
        var notes = ParseNotes(text, startBeat);
        foreach (var n in notes) play(Time(n.Beat) + Humanise(humanise), n);
        return notes.Count == 0 ? startBeat : notes.Max(n => n.Beat + n.Beats);
    }

    /// <summary>Holds each chord on the pad, voiced from <paramref name="low"/>.</summary>
    public void PadChords(double gain, int low = 55, double cutoff = 1100, double send = 0.55, Adsr? shape = null)
    {
        foreach (var c in chords)
            foreach (var m in c.Chord.Voicing(low))
                Instruments.Pad(Track, Time(c.Beat), m, Time(c.Beats) * 0.96, gain, cutoff, send, shape);
    }

    /// <summary>A bass figure per chord: (beat in chord, step of the chord: 0 root, 1 fifth,
    /// 2 octave, 3 the chord's third, beats held).</summary>
    public void BassLine(double gain, (double Beat, int Step, double Beats)[] figure, int low = 38)
    {
        foreach (var c in chords)
        {
            var root = c.Chord.RootFrom(low);
            var third = root + c.Chord.Intervals[1];
            foreach (var (b, step, beats) in figure)
            {
                if (b >= c.Beats) continue;
                var midi = step switch { 1 => root + 7, 2 => root + 12, 3 => third, _ => root };
                var vel = gain * (b == 0 ? 1 : 0.8) * (1 + 0.06 * Rng.Bipolar());
                Instruments.Bass(Track, Time(c.Beat + b) + Humanise(0.004), midi, vel, Time(Math.Min(beats, c.Beats - b)) + 0.25);
            }
        }
    }

    /// <summary>Walks each chord's voiced tones in the order of <paramref name="order"/> (indices
    /// into the voicing, past its end wrapping an octave up), one note each <paramref name="step"/> beats.</summary>
    public void Arpeggio(Action<double, int, double> play, int[] order, double step, int low, double gain,
        double fromBeat = 0, double toBeat = double.MaxValue)
    {
        foreach (var c in chords)
        {
            if (c.Beat < fromBeat || c.Beat >= toBeat) continue;
            var tones = c.Chord.Voicing(low);
            var k = 0;
            for (var b = 0.0; b < c.Beats - 1e-9; b += step, k++)
            {
                var index = order[k % order.Length];
                var midi = tones[index % tones.Length] + 12 * (index / tones.Length);
                var accent = (c.Beat + b) % BeatsPerBar == 0 ? 1.0 : (b % 1 == 0 ? 0.85 : 0.7);
                play(Time(c.Beat + b) + Humanise(0.005), midi, gain * accent * (1 + 0.08 * Rng.Bipolar()));
            }
        }
    }
}
