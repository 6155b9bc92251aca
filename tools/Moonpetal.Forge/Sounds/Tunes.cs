namespace Moonpetal.Forge.Sounds;

/// <summary>
/// The five tunes, at 22.05 kHz mono: a moonlit garden of music box, celesta, soft pad and
/// plucked bass. Splash, map and board loop seamlessly (their tails wrap onto their start); the
/// won and lost jingles play once.
/// </summary>
internal static class Tunes
{
    public const int Rate = 22050;

    /// <summary>Distant bells in the key's pentatonic scale, a few to a bar, quiet.</summary>
    private static void Twinkles(Song song, int[] scale, int fromMidi, double chance, double gain)
    {
        for (var beat = 0.0; beat < song.TotalBeats; beat += 0.5)
        {
            if (song.Rng.Value() >= chance) continue;
            var midi = fromMidi + scale[song.Rng.Range(0, scale.Length)] + 12 * song.Rng.Range(0, 2);
            Instruments.Bell(song.Track, song.Time(beat) + song.Humanise(0.02), Pitch.Hz(midi),
                gain * song.Rng.Range(0.5, 1.0), decay: 0.5, ratio: 3.5, index: 0.9, send: 0.8);
        }
    }

    /// <summary>The map: a gentle stroll in D major, a harp walking under a music-box tune.</summary>
    public static Track Map()
    {
        var song = new Song(Rate, 84, 4, 16, loop: true, seed: 21);
        var t = song.Track;
        t.ReverbWet = 0.9;
        t.ReverbSize = 0.82;
        song.SetChords("Dmaj7 Bm7 Gmaj7 A7sus4:2 A:2 Dmaj7 F#m7 Gmaj7 Asus4 | Bm7 Gmaj7 D Em7 Bm7 Gmaj7 Em7 A7sus4");
        const string first =
            "F#5/1.5 E5/.5 D5/1 A4/1 | B4/1.5 C#5/.5 D5/1 F#5/1 | G5/1.5 F#5/.5 E5/1 D5/1 | E5/3 r/1 |" +
            "F#5/1.5 E5/.5 D5/1 A5/1 | A5/1.5 F#5/.5 E5/1 C#5/1 | D5/1 E5/1 F#5/1 B5/1 | A5/3 r/1";
        const string second =
            "B5/1.5 A5/.5 F#5/2 | G5/1 F#5/.5 E5/.5 D5/2 | A5/1.5 F#5/.5 D5/1 F#5/1 | G5/1.5 F#5/.5 E5/2 |" +
            "F#5/1 E5/.5 D5/.5 B4/2 | D5/1 E5/1 G5/1 B5/1 | A5/1.5 G5/.5 F#5/1 E5/1 | E5/2 r/2";
        song.Line(first, (at, n) => Instruments.MusicBox(t, at, n.Midi + 12, 0.32));
        song.Line(second, (at, n) => Instruments.Celesta(t, at, n.Midi, 0.34), startBeat: 32);
        song.Line(second, (at, n) => Instruments.MusicBox(t, at, n.Midi + 12, 0.13), startBeat: 32);
        song.Arpeggio((at, midi, g) => Instruments.Pluck(t, at, Pitch.Hz(midi), g, decay: 0.55, brightness: 0.7, send: 0.35),
            [0, 1, 2, 3, 4, 3, 2, 1], 0.5, 50, 0.11);
        song.PadChords(0.045, low: 55, cutoff: 900);
        song.BassLine(0.32, [(0, 0, 2), (2, 1, 2)], low: 38);
        Twinkles(song, [2, 4, 6, 9, 11], 86, 0.1, 0.07);
        return t;
    }

    /// <summary>The splash: a slow waltz on a music box in F major, like a lullaby.</summary>
    public static Track Splash()
    {
        var song = new Song(Rate, 84, 3, 16, loop: true, seed: 22);
        var t = song.Track;
        t.ReverbWet = 1.0;
        t.ReverbSize = 0.86;
        song.SetChords("F Am Bb F Dm Bb Gm7 C7 | F Am Bb Gm Dm Bb Gm7 Csus4:2 C:1");
        const string tune =
            "C5/2 A4/1 | E5/2 C5/1 | D5/1 C5/1 Bb4/1 | A4/3 | F5/2 D5/1 | F5/1 D5/1 Bb4/1 | G5/1.5 F5/.5 D5/1 | E5/2 C5/1 |" +
            "C5/2 A4/1 | E5/2 C5/1 | D5/1 F5/1 Bb5/1 | A5/1.5 G5/.5 D5/1 | F5/2 A5/1 | G5/1 F5/1 D5/1 | D5/1.5 C5/.5 Bb4/1 | G4/1 A4/1 Bb4/1";
        song.Line(tune, (at, n) => Instruments.MusicBox(t, at, n.Midi + 12, 0.34));
        song.Line(tune, (at, n) =>
        {
            if (n.Beat >= 24) Instruments.Celesta(t, at, n.Midi, 0.2);
        });
        // Oom-pah-pah: the bass on one, soft chord plucks on two and three.
        song.BassLine(0.3, [(0, 0, 3)], low: 41);
        foreach (var c in song.Chords)
        {
            var tones = c.Chord.Voicing(57);
            for (var b = 1.0; b < c.Beats; b++)
                foreach (var m in tones)
                    Instruments.Pluck(t, song.Time(c.Beat + b) + song.Humanise(0.004), Pitch.Hz(m), 0.045, decay: 0.4, brightness: 0.6, send: 0.4);
        }
        song.PadChords(0.035, low: 53, cutoff: 800);
        Twinkles(song, [0, 2, 5, 7, 9], 84, 0.12, 0.07);
        return t;
    }

    /// <summary>The board: E minor and G major, a little livelier, with a harp pulse, a soft
    /// shaker and a quiet middle part so a long level never tires the ear.</summary>
    public static Track Level()
    {
        var song = new Song(Rate, 100, 4, 24, loop: true, seed: 23);
        var t = song.Track;
        t.ReverbWet = 0.75;
        t.ReverbSize = 0.78;
        song.SetChords(
            "Em7 Cmaj7 G D Em7 Cmaj7 Am7 D7sus4:2 D:2 |" +
            "Cmaj7 D Bm7 Em7 Am7 D Gmaj7 D7sus4 |" +
            "Em9 Cmaj9 Em9 Cmaj9 Am9 Bm7 Cmaj7 D7sus4");
        const string a =
            "E5/1 G5/1 B5/1.5 A5/.5 | G5/2 E5/1 r/1 | D5/1 G5/1 A5/1 B5/1 | A5/3 r/1 |" +
            "E5/1 G5/1 B5/1.5 D6/.5 | B5/2 G5/1 r/1 | A5/1 G5/.5 E5/.5 D5/1 E5/1 | D5/3 r/1";
        const string b =
            "r/1 E5/.5 G5/.5 B5/1 G5/1 | A5/1.5 F#5/.5 D5/2 | r/1 D5/.5 F#5/.5 A5/1 F#5/1 | G5/1.5 E5/.5 B4/2 |" +
            "C5/1 E5/1 A5/1 G5/1 | F#5/1 A5/1 D6/1.5 C6/.5 | B5/2 A5/1 G5/1 | A5/3 r/1";
        const string c = "B5/4 G5/4 B5/4 E5/4 C6/4 B5/4 G5/4 A5/4";
        song.Line(a, (at, n) => Instruments.Celesta(t, at, n.Midi, 0.36));
        song.Line(b, (at, n) => Instruments.Celesta(t, at, n.Midi, 0.34), startBeat: 32);
        song.Line(b, (at, n) => Instruments.MusicBox(t, at, n.Midi + 12, 0.12), startBeat: 32);
        song.Line(c, (at, n) => Instruments.Bell(t, at, Pitch.Hz(n.Midi), 0.12, decay: 1.2, ratio: 3.5, index: 0.8, send: 0.7), startBeat: 64);
        song.Line(c, (at, n) => Instruments.MusicBox(t, at + song.Time(2), n.Midi + 12, 0.08), startBeat: 64);

        song.Arpeggio((at, midi, g) => Instruments.Pluck(t, at, Pitch.Hz(midi), g, decay: 0.4, brightness: 0.8, send: 0.3),
            [0, 2, 1, 3, 2, 1, 3, 2], 0.5, 52, 0.1);
        song.PadChords(0.04, low: 55, cutoff: 950);
        song.BassLine(0.3, [(0, 0, 1.5), (1.5, 0, 0.5), (2, 1, 1.5), (3.5, 2, 0.5)], low: 36);
        for (var beat = 0.0; beat < song.TotalBeats; beat += 0.5)
        {
            var inMiddle = beat >= 64;
            if (beat % 2 == 0 && !inMiddle) Instruments.Kick(t, song.Time(beat), 0.22);
            if (beat % 1 != 0 && (!inMiddle || beat % 2 == 1.5))
                Instruments.Shaker(t, song.Time(beat) + song.Humanise(0.004), 0.05 * (1 + 0.15 * song.Rng.Bipolar()), song.Rng);
        }
        Twinkles(song, [4, 7, 9, 11, 14], 76, 0.05, 0.06);
        return t;
    }

    /// <summary>Level won: a bright run up to a held C major chord and a shower of bells.</summary>
    public static Track Won()
    {
        var song = new Song(Rate, 120, 4, 2, loop: false, tailSeconds: 1.6, seed: 24);
        var t = song.Track;
        t.ReverbWet = 0.9;
        t.ReverbSize = 0.8;
        song.SetChords("C:2 F:1 G:1 C:4");
        const string tune = "C5/.5 E5/.5 G5/.5 C6/.5 | A5/.5 C6/.5 B5/.5 D6/.5 | C6+E6+G6/4";
        song.Line(tune, (at, n) => Instruments.Celesta(t, at, n.Midi, 0.34), humanise: 0.003);
        song.Line(tune, (at, n) => Instruments.MusicBox(t, at, n.Midi + 12, 0.12), humanise: 0.003);
        song.Line("C3/2 F2/1 G2/1 C2/4", (at, n) => Instruments.Bass(t, at, n.Midi + 12, 0.36, song.Time(n.Beats) + 0.4), humanise: 0);
        song.PadChords(0.05, low: 55, cutoff: 1400, shape: new Adsr(0.08, 0.5, 0.7, 1.2));
        for (var k = 0; k < 10; k++)
            Instruments.Bell(t, song.Time(4 + 0.25 * k), Pitch.Hz(Effects.PentatonicStep(84, k)), 0.1 + 0.006 * k, decay: 0.6, send: 0.7);
        return t;
    }

    /// <summary>Level lost: a soft, falling phrase in A minor that comes to rest, kind not sad.</summary>
    public static Track Lost()
    {
        var song = new Song(Rate, 80, 3, 2, loop: false, tailSeconds: 1.2, seed: 25);
        var t = song.Track;
        t.ReverbWet = 1.0;
        t.ReverbSize = 0.84;
        song.SetChords("Am:1 F:1 Dm:1 E:1 Am:2");
        const string tune = "E5/.5 D5/.5 C5/1 A4/1 G#4/1 A4/2";
        song.Line(tune, (at, n) => Instruments.MusicBox(t, at, n.Midi + 12, 0.3), humanise: 0.004);
        song.Line(tune, (at, n) => Instruments.Celesta(t, at, n.Midi, 0.24), humanise: 0.004);
        song.Line("A2/1 F2/1 D2/1 E2/1 A1/2", (at, n) => Instruments.Bass(t, at, n.Midi + 12, 0.3, song.Time(n.Beats) + 0.5), humanise: 0);
        song.PadChords(0.05, low: 53, cutoff: 900, shape: new Adsr(0.25, 0.5, 0.75, 1.0));
        return t;
    }
}
