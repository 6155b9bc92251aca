/*
 * Checks the committed sound and music files: that they load, that the game names each of them,
 * and that their samples keep the rules for peak level, quiet endings, loop joins, loudness and
 * rising combo pitch. CommittedClips decodes every file once, and xUnit hands that one instance to
 * each test of the class, so tests must only read from it. Theory data is static and comes from
 * SoundFiles, because it cannot use the fixture. The last test ties the files to the synthesiser
 * that makes them.
 */
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Sounds;
using Moonpetal.Game.Services;

namespace Moonpetal.Forge.Tests.Sounds;

/// <summary>Every committed clip, loaded once through a host's audio, as the game loads them.</summary>
public sealed class CommittedClips
{
    public CommittedClips()
    {
        Root = FileContentSource.FindContentRoot();
        var content = new FileContentSource(Root);
        Clips = SoundFiles.All().ToDictionary(f => f, f => (AudioClip?)WavDecoder.Decode(Path.GetFileNameWithoutExtension(f), content.ReadBytes(f)!));
    }

    public string Root { get; }
    /// <summary>
    /// A null value marks a file the decoder gave no clip for. The loading test lists such files
    /// together, while the indexer throws for the single file asked for.
    /// </summary>
    public IReadOnlyDictionary<string, AudioClip?> Clips { get; }

    public AudioClip this[string file] => Clips[file] ?? throw new InvalidOperationException(file + " did not load.");

    internal ClipStats Stats(string file) => SoundBank.Measure(file, this[file]);
}

public class SoundContentTests(CommittedClips content) : IClassFixture<CommittedClips>
{
    public static TheoryData<string> Files => [.. SoundFiles.All()];

    public static TheoryData<string> Loops => [.. SoundFiles.Tunes.Where(SoundFiles.Loops).Select(SoundFiles.Of)];

    [Fact]
    public void Every_named_sound_combo_step_and_tune_loads_through_the_game_s_loader()
    {
        var failed = content.Clips.Where(c => c.Value is null).Select(c => c.Key).ToList();
        Assert.Empty(failed);
        // The counts of effects and tunes are exact, so adding or removing one means changing the
        // number here too.
        Assert.Equal(20, SoundFiles.Effects.Count);
        Assert.All(SoundFiles.Effects, s => Assert.NotNull(SoundFiles.Of(s)));
        Assert.True(SoundFiles.ComboCount >= 8);
        Assert.Equal(5, SoundFiles.Tunes.Count);
    }

    [Fact]
    public void Content_holds_no_clip_the_game_does_not_name_and_stays_small()
    {
        // GetFiles does not look into subfolders. Both sides are turned into full paths so that
        // differing separators do not make equal files look different.
        var onDisk = new[] { SoundFiles.SoundFolder, SoundFiles.MusicFolder }
            .SelectMany(d => Directory.GetFiles(Path.Combine(content.Root, d)))
            .ToList();
        var named = SoundFiles.All().Select(f => Path.GetFullPath(Path.Combine(content.Root, f))).ToHashSet();

        Assert.All(onDisk, f => Assert.Contains(Path.GetFullPath(f), named));
        // The limit is 12 MiB, or 12,582,912 bytes, for both folders together.
        Assert.InRange(onDisk.Sum(f => new FileInfo(f).Length), 1, 12L << 20);
    }

    [Theory]
    [InlineData(SoundName.none, null)]
    [InlineData((SoundName)21, null)]
    [InlineData((SoundName)(-1), null)]
    [InlineData(SoundName.gameTouchTile, "Sounds/touch.wav")]
    [InlineData(SoundName.fxHorizal, "Sounds/rocket_horizontal.wav")]
    [InlineData(SoundName.wordSweet, "Sounds/word_sweet.wav")]
    public void Sound_names_map_to_their_files_and_anything_else_to_none(SoundName sound, string? file) =>
        Assert.Equal(file, SoundFiles.Of(sound));

    /// <summary>
    /// ForCombo clamps at the top: combo 11 gets the clip of step 10, and so does the largest int.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(int.MaxValue, 10)]
    public void Combos_past_the_last_clip_repeat_it(int combo, int step) =>
        Assert.Equal(SoundFiles.ComboStep(step), SoundFiles.ForCombo(combo));

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_combo_below_one_has_no_clip_rather_than_a_crash(int combo) => Assert.Null(SoundFiles.ForCombo(combo));

    /// <summary>
    /// ComboStep is stricter than ForCombo: it takes 1 to ComboCount and throws otherwise. The
    /// cases are the nearest values on either side of that range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(SoundFiles.ComboCount + 1)]
    public void Combo_steps_outside_the_series_are_refused(int step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundFiles.ComboStep(step));

    [Theory, MemberData(nameof(Files))]
    public void Each_clip_peaks_at_its_level_without_clipping_and_ends_in_silence(string file)
    {
        var clip = content[file];
        var stats = content.Stats(file);
        var sound = SoundBank.Find(file);

        // The code below counts samples as time, which holds only with one channel.
        Assert.Equal(1, clip.Channels);
        Assert.Equal(sound.PeakDb, stats.PeakDb, 0.05);
        // A loop runs straight on into its own start, so it has no quiet ending. The test of
        // looping tunes checks its join instead.
        if (sound.Kind == ClipKind.Loop) return;
        // A sound cut off while it still rings clicks or thuds: its last 10 ms must be near silence.
        var samples = SoundBank.Samples(clip);
        var last = samples[^(clip.SampleRate / 100)..];
        // 0.003 of full scale is about 98 in 16-bit sample units.
        Assert.True(Rms(last) < 0.003, $"{file} ends at RMS {Rms(last):0.0000} of full scale.");
    }

    [Theory, MemberData(nameof(Loops))]
    public void Looping_tunes_last_half_a_minute_or_more_and_join_without_a_click(string file)
    {
        var clip = content[file];
        var s = SoundBank.Samples(clip);
        Assert.InRange(clip.LengthSeconds, 30, 60);

        var steepest = 0;
        // Subtracting two shorts gives an int, so even a jump from one end of the range to the
        // other does not overflow.
        for (var i = 1; i < s.Length; i++) steepest = Math.Max(steepest, Math.Abs(s[i] - s[i - 1]));
        // The step from the last sample back to the first is like any other step of the music.
        Assert.InRange(Math.Abs(s[0] - s[^1]), 0, steepest / 2);
    }

    [Fact]
    public void Music_sits_under_every_effect()
    {
        var effects = SoundBank.All.Where(c => c.Kind == ClipKind.Effect).Select(c => content.Stats(c.File)).ToList();
        var tunes = SoundFiles.Tunes.Select(t => content.Stats(SoundFiles.Of(t))).ToList();

        // Comparing just these two is enough: if the loudest tune is below the quietest effect,
        // every tune is below every effect.
        var quietestEffect = effects.MinBy(s => s.RmsDb)!;
        var loudestTune = tunes.MaxBy(s => s.RmsDb)!;
        Assert.True(loudestTune.RmsDb < quietestEffect.RmsDb,
            $"{loudestTune.File} ({loudestTune.RmsDb:0.0} dBFS) is louder than {quietestEffect.File} ({quietestEffect.RmsDb:0.0} dBFS).");
    }

    [Fact]
    public void Combo_steps_rise_in_pitch()
    {
        var pitches = Enumerable.Range(1, SoundFiles.ComboCount)
            .Select(step => Pitch(content[SoundFiles.ComboStep(step)]))
            .ToList();
        for (var i = 1; i < pitches.Count; i++)
            Assert.True(pitches[i] > pitches[i - 1] * 1.05, $"combo{i + 1} ({pitches[i]:0} Hz) is not above combo{i} ({pitches[i - 1]:0} Hz).");
    }

    [Fact]
    public void Committed_clips_are_what_the_synthesiser_makes_now() =>
        Assert.Empty(SoundsCommand.FindStale(content.Root));

    /// <summary>
    /// Gives the root mean square as a share of full scale, 0 to 1. The sum is a double because a
    /// few squared loud samples would overflow an int. The span must not be empty, or the division
    /// gives NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length) / 32768;
    }

    /// <summary>The fundamental of a clip's opening, by autocorrelation: the first lag whose
    /// correlation comes near the best one (so an octave below is never picked).</summary>
    private static double Pitch(AudioClip clip)
    {
        var s = SoundBank.Samples(clip);
        // Leaves out the first 10 ms of the clip. The clip must hold at least from + window +
        // maxLag samples, or the correlation loop reads past its end.
        var from = clip.SampleRate / 100;
        const int window = 4096;
        // The lags cover pitches from 4000 Hz down to 150 Hz. At 44,100 samples a second, for
        // example, that is lags 11 to 294.
        int minLag = clip.SampleRate / 4000, maxLag = clip.SampleRate / 150;
        var corr = new double[maxLag + 1];
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            double sum = 0;
            for (var i = from; i < from + window; i++) sum += (double)s[i] * s[i + lag];
            corr[lag] = sum;
        }
        var best = corr.Max();
        for (var lag = minLag + 1; lag < maxLag; lag++)
        {
            // A tone that repeats every 100 samples matches itself about as well at lags 200 and
            // 300. Going upwards and stopping at the first local peak within 90% of the best gives
            // 100, which is 441 Hz at 44,100 samples a second.
            if (corr[lag] >= 0.9 * best && corr[lag] >= corr[lag - 1] && corr[lag] >= corr[lag + 1])
                return (double)clip.SampleRate / lag;
        }
        // Reached when no inner lag qualifies, for instance when the best correlation lies at an
        // end of the range, where a neighbour is missing.
        return (double)clip.SampleRate / Array.IndexOf(corr, best);
    }
}
