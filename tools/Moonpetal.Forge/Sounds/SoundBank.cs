using System.Runtime.InteropServices;
using Moonpetal.Engine.Audio;
using Moonpetal.Game.Services;

namespace Moonpetal.Forge.Sounds;

internal enum ClipKind { Effect, Loop, Jingle }

/// <summary>One clip the game loads: its file under the content folder and how it is made.</summary>
internal sealed record ClipSpec(string File, ClipKind Kind, double PeakDb, Func<Track> Render);

/// <summary>What a clip measures: length, peak and loudness (RMS), both in dB of full scale.</summary>
internal sealed record ClipStats(string File, int SampleRate, double Seconds, double PeakDb, double RmsDb);

/// <summary>Every clip of the game, named through <see cref="SoundFiles"/>, rendered to 16-bit PCM.</summary>
internal static class SoundBank
{
    /// <summary>Effects peak just under full scale, the most frequent little ones lower; music
    /// sits well under them all.</summary>
    public const double EffectPeakDb = -1;
    public const double QuietEffectPeakDb = -3;
    public const double MusicPeakDb = -10;

    /// <summary>Below this, relative to its peak, an effect's ring has died away.</summary>
    public const double TailDb = -54;

    public static IReadOnlyList<ClipSpec> All { get; } = Build();

    public static ClipSpec Find(string file) =>
        All.FirstOrDefault(c => c.File == file) ?? throw new ForgeException($"No clip is named '{file}'.");

    private static List<ClipSpec> Build()
    {
        var clips = new List<ClipSpec>();
        foreach (var sound in SoundFiles.Effects)
        {
            var peak = sound is SoundName.gameTouchTile or SoundName.gameMatchTile or SoundName.buttonLight
                ? QuietEffectPeakDb
                : EffectPeakDb;
            clips.Add(new ClipSpec(SoundFiles.Of(sound)!, ClipKind.Effect, peak, EffectOf(sound)));
        }
        for (var step = 1; step <= SoundFiles.ComboCount; step++)
        {
            var s = step;
            clips.Add(new ClipSpec(SoundFiles.ComboStep(s), ClipKind.Effect, EffectPeakDb, () => Effects.Combo(s)));
        }
        foreach (var tune in SoundFiles.Tunes)
        {
            var kind = SoundFiles.Loops(tune) ? ClipKind.Loop : ClipKind.Jingle;
            clips.Add(new ClipSpec(SoundFiles.Of(tune), kind, MusicPeakDb, TuneOf(tune)));
        }
        return clips;
    }

    private static Func<Track> EffectOf(SoundName sound) => sound switch
    {
        SoundName.gameTouchTile => Effects.Touch,
        SoundName.gameMatchTile => Effects.Match,
        SoundName.button => Effects.Button,
        SoundName.buttonLight => Effects.ButtonLight,
        SoundName.bubbleButton => Effects.BubbleButton,
        SoundName.close => Effects.Close,
        SoundName.fxHorizal => Effects.RocketHorizontal,
        SoundName.fxVertical => Effects.RocketVertical,
        SoundName.fxBomb => Effects.Bomb,
        SoundName.fxHammer => Effects.Hammer,
        SoundName.fxRubik => Effects.Rubik,
        SoundName.noSwap => Effects.NoSwap,
        SoundName.shuffle => Effects.Shuffle,
        SoundName.giftGet => Effects.Gift,
        SoundName.addCharge => Effects.Charge,
        SoundName.wordBonusTime => Effects.WordBonusTime,
        SoundName.wordAmazing => Effects.WordAmazing,
        SoundName.wordExciting => Effects.WordExciting,
        SoundName.wordIncredible => Effects.WordIncredible,
        SoundName.wordSweet => Effects.WordSweet,
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "This sound has no recipe."),
    };

    private static Func<Track> TuneOf(TuneName tune) => tune switch
    {
        TuneName.splash => Tunes.Splash,
        TuneName.map => Tunes.Map,
        TuneName.game => Tunes.Level,
        TuneName.levelWin => Tunes.Won,
        TuneName.levelFail => Tunes.Lost,
        _ => throw new ArgumentOutOfRangeException(nameof(tune), tune, "This tune has no recipe."),
    };

    /// <summary>Renders a clip to the bytes of its WAV file.</summary>
    public static byte[] Render(ClipSpec clip)
    {
        var track = clip.Render();
        var mix = track.Mix();
        switch (clip.Kind)
        {
            case ClipKind.Effect: mix = TrimTail(mix, (int)(0.02 * track.Rate), (int)(0.5 * track.Rate)); break;
            case ClipKind.Jingle: FadeOut(mix, (int)(0.4 * track.Rate)); break;
            // A loop's end runs into its start: a fade there would be heard as a dip.
            case ClipKind.Loop: break;
        }
        var pcm = Quantise(mix, clip.PeakDb, clip.File);
        return WavWriter.Write(pcm, track.Rate, channels: 1);
    }

    /// <summary>Renders every clip, in parallel; the result is in <see cref="All"/>'s order.</summary>
    public static byte[][] RenderAll()
    {
        var files = new byte[All.Count][];
        Parallel.For(0, All.Count, i => files[i] = Render(All[i]));
        return files;
    }

    /// <summary>Cuts an effect where its ring-out has died away, fading over the last
    /// <paramref name="fade"/> samples so the cut is never heard. A ring that outlasts the
    /// clip is faded over <paramref name="release"/> samples instead, as a hand damping a bell.</summary>
    private static float[] TrimTail(float[] mix, int fade, int release)
    {
        var floor = Pitch.Db(TailDb) * Peak(mix);
        var end = mix.Length;
        while (end > 0 && Math.Abs(mix[end - 1]) < floor) end--;
        if (end + fade > mix.Length)
        {
            FadeOut(mix, release);
            return mix;
        }
        var trimmed = mix[..(end + fade)];
        FadeOut(trimmed, fade);
        return trimmed;
    }

    private static void FadeOut(float[] mix, int length)
    {
        length = Math.Min(length, mix.Length);
        for (var i = 0; i < length; i++)
        {
            var x = (double)i / length;
            mix[mix.Length - length + i] *= (float)(0.5 * (1 + Math.Cos(Math.PI * x)));
        }
    }

    private static double Peak(ReadOnlySpan<float> mix)
    {
        double peak = 0;
        foreach (var v in mix) peak = Math.Max(peak, Math.Abs((double)v));
        return peak;
    }

    /// <summary>Scales the mix so its peak sits at <paramref name="peakDb"/> and rounds it to 16 bits.</summary>
    public static short[] Quantise(float[] mix, double peakDb, string name)
    {
        var peak = Peak(mix);
        if (peak < 1e-9 || double.IsNaN(peak) || double.IsInfinity(peak))
            throw new InvalidOperationException($"{name} rendered {(peak < 1e-9 ? "silence" : "an invalid signal")}.");
        var scale = Pitch.Db(peakDb) * 32767 / peak;
        var pcm = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(mix[i] * scale), short.MinValue, short.MaxValue);
        return pcm;
    }

    public static ClipStats Measure(string file, AudioClip clip)
    {
        var samples = Samples(clip);
        long peak = 0;
        double sum = 0;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs((long)s));
            sum += (double)s * s;
        }
        var rms = samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
        return new ClipStats(file, clip.SampleRate, clip.LengthSeconds, ToDb(peak / 32768.0), ToDb(rms / 32768.0));
    }

    /// <summary>A clip's interleaved samples, without a copy (the engine's PCM is little-endian).</summary>
    public static ReadOnlySpan<short> Samples(AudioClip clip) => MemoryMarshal.Cast<byte, short>(clip.Pcm16);

    private static double ToDb(double level) => level <= 0 ? double.NegativeInfinity : 20 * Math.Log10(level);
}
