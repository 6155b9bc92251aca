/*
 * Checks the synthesis side of the sounds: repeatable rendering, the list of files the bank makes,
 * the parsing of notes, chords and progressions, and the errors of SoundsCommand. The tests share
 * no state and do not need the committed clips. Only the measuring test touches the disk, in a
 * temporary folder of its own.
 */
using Moonpetal.Forge.Sounds;
using Moonpetal.Game.Services;

namespace Moonpetal.Forge.Tests.Sounds;

public class SynthesisTests
{
    [Theory]
    [InlineData("Sounds/shuffle.wav")]
    [InlineData("Sounds/combo4.wav")]
    [InlineData("Music/won.wav")]
    public void A_clip_renders_to_the_same_bytes_every_time(string file)
    {
        var clip = SoundBank.Find(file);
        Assert.Equal(SoundBank.Render(clip), SoundBank.Render(clip));
    }

    [Fact]
    public void The_bank_makes_every_file_the_game_names_once()
    {
        var made = SoundBank.All.Select(c => c.File).ToList();
        // Sorting both lists leaves order out but keeps duplicates. The count below also catches a
        // file named twice in both lists.
        Assert.Equal(SoundFiles.All().Order(StringComparer.Ordinal), made.Order(StringComparer.Ordinal));
        Assert.Equal(made.Count, made.Distinct().Count());
    }

    /// <summary>
    /// The octave belongs to the letter and the sharp or flat is applied afterwards, so B#3 is 59 +
    /// 1 = 60, the same as C4, and Cb4 is 60 - 1 = 59.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("B#3", 60)]
    [InlineData("Cb4", 59)]
    [InlineData("c0", 12)]
    public void Note_names_read_as_midi_numbers(string name, int midi) => Assert.Equal(midi, Pitch.Midi(name));

    /// <summary>
    /// An octave is required and is a single digit, so C10 and C-1 are refused along with unknown
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("C10")]
    [InlineData("C-1")]
    public void Other_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Pitch.Midi(name));

    /// <summary>
    /// Each chord note is placed in the octave from 60 up: F#m has F# at 66 and A at 69, and its C#
    /// comes down to 61 instead of 73. Both sides are sorted, so the order of the notes does not
    /// matter.
    /// </summary>
    [Theory]
    // C# and D would rub a semitone apart: the upper of the two moves up an octave.
    [InlineData("Dmaj7", new[] { 61, 66, 69, 74 })]
    [InlineData("F#m", new[] { 61, 66, 69 })]
    [InlineData("A7sus4", new[] { 62, 64, 67, 69 })]
    public void Chords_are_voiced_close_above_the_bottom_note(string symbol, int[] fromC4) =>
        Assert.Equal(fromC4.Order(), Chord.Parse(symbol).Voicing(60).Order());

    [Fact]
    public void A_progression_that_does_not_fill_the_tune_is_refused()
    {
        var song = new Song(8000, 120, 4, 2, loop: false);
        // Both chords can be read here, and only their total length is wrong. In the next line Fq
        // is no chord at all, hence the different exception.
        Assert.Throws<InvalidOperationException>(() => song.SetChords("C F:2"));
        Assert.Throws<FormatException>(() => song.SetChords("C Fq"));
    }

    /// <summary>
    /// The cases are an unknown option, an option without its value, and two that exclude each
    /// other.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--out")]
    [InlineData("--report", "--check")]
    public void Unknown_or_clashing_options_are_refused(params string[] args) =>
        Assert.Throws<ForgeException>(() => new SoundsCommand().Run(args));

    [Fact]
    public void Measuring_names_each_missing_or_unreadable_clip()
    {
        var root = Directory.CreateTempSubdirectory("sounds").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        // Four bytes begin a WAV file but end before its header does, so this clip counts as
        // truncated while the others are missing. One message must name both kinds, so measuring
        // cannot stop at the first bad file.
        File.WriteAllBytes(Path.Combine(root, "Sounds", "touch.wav"), "RIFF"u8.ToArray());

        var e = Assert.Throws<ForgeException>(() => SoundsCommand.MeasureAll(root));
        Assert.Contains("Sounds/touch.wav is truncated", e.Message);
        Assert.Contains("Music/level.wav is missing", e.Message);
        Assert.Contains("run 'forge sounds'", e.Message);
    }
}
