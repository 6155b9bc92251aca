/*
 * Checks that the replay reader accepts a sound file and refuses a damaged one with a message
 * naming the file and line. A replay is a header line followed by one JSON object per line, where
 * input events come before the line that closes their frame. Each case joins a good or broken
 * header to further lines and reads the result from memory. The one damage let through is an
 * unfinished last line without a line break, which sets CutShort.
 */
using System.Text;
using Moonpetal.Engine.Replays;

namespace Moonpetal.Engine.Tests.Replays;

public class DamagedReplayTests
{
    /// <summary>
    /// A constant, because attribute arguments such as those of InlineData must be known at compile
    /// time. It is valid as it stands, so a row that starts with it can only fail on a later line.
    /// </summary>
    private const string Header =
        """{"format":"moonpetal-replay","version":1,"seed":3,"clock":"2026-04-14T18:30:00.0000000","width":960,"height":1600,"platform":"Desktop","store":[{"key":"gold","int":5}]}""";

    /// <summary>
    /// The line that closes frame 1, carrying its duration of 0.02 seconds.
    /// </summary>
    private const string Frame1 = """{"f":1,"dt":0.02}""";

    private static Replay Read(string text) => Read(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The name given here is what the error messages start with.
    /// </summary>
    private static Replay Read(byte[] bytes) => ReplayReader.Read(new MemoryStream(bytes), "bad.replay");

    [Fact]
    public void A_sound_file_reads_back_its_header_and_frames()
    {
        // The key event stands before the closing line of frame 1 and must end up among that
        // frame's inputs.
        var replay = Read(Header + "\n" + """{"f":1,"e":"keyDown","key":"Escape"}""" + "\n" + Frame1 + "\n");
        Assert.Equal(3, replay.Header.Seed);
        Assert.Equal(Engine.RuntimePlatform.Desktop, replay.Header.Platform);
        Assert.Equal([new KeyChanged(Engine.Input.KeyCode.Escape, true)], Assert.Single(replay.Frames).Inputs);
        Assert.False(replay.CutShort);
    }

    /// <summary>
    /// Rows that go past the header end in a line break, so their last line counts as complete and
    /// is not excused as cut short. Frame numbers must follow on: after frame 1, a 3 is refused
    /// because 2 was expected. The version 2 row lacks the other fields, so the version has to be
    /// checked before them. The key "3" must be refused although enum parsing in .NET takes numbers
    /// as well as names.
    /// </summary>
    [Theory]
    [InlineData("", "line 1: the file is empty, not a replay.")]
    [InlineData("\u0089PNG\r\n\u001a\n\0\0", "line 1: this is not a replay (it does not start with a replay header).")]
    [InlineData("""{"format":"other","version":1}""", "line 1: this is not a replay (it does not start with a replay header).")]
    [InlineData("""[1,2]""", "line 1: this is not a replay (it does not start with a replay header).")]
    [InlineData("""{"format":"moonpetal-replay","version":2}""", "line 1: the replay is of format version 2, newer than this game reads (1).")]
    [InlineData("""{"format":"moonpetal-replay","version":1,"clock":"2026-04-14T18:30:00.0000000","width":960,"height":1600,"platform":"Desktop","store":[]}""", "line 1: 'seed' is missing or not a whole number.")]
    [InlineData("""{"format":"moonpetal-replay","version":1,"seed":3,"clock":"yesterday","width":960,"height":1600,"platform":"Desktop","store":[]}""", "line 1: 'clock' is missing or not a local time")]
    [InlineData("""{"format":"moonpetal-replay","version":1,"seed":3,"clock":"2026-04-14T18:30:00.0000000","width":0,"height":1600,"platform":"Desktop","store":[]}""", "line 1: 'width' is 0, not a positive number.")]
    [InlineData("""{"format":"moonpetal-replay","version":1,"seed":3,"clock":"2026-04-14T18:30:00.0000000","width":960,"height":1600,"platform":"Phone","store":[]}""", "line 1: the header's 'platform' is not a platform of this game.")]
    [InlineData("""{"format":"moonpetal-replay","version":1,"seed":3,"clock":"2026-04-14T18:30:00.0000000","width":960,"height":1600,"platform":"Desktop","store":[{"key":"gold","int":1.5}]}""", "line 1: store entry 1 ('gold') has no int, float or text value.")]
    [InlineData("""{"format":"moonpetal-replay","version":1,"seed":3,"clock":"2026-04-14T18:30:00.0000000","width":960,"height":1600,"platform":"Desktop","store":[{"key":"a","int":1},{"key":"a","int":2}]}""", "line 1: store entry 2 repeats the key 'a'.")]
    [InlineData(Header + "\n{\"f\":1,\"dt\":\n" + Frame1 + "\n", "line 2: the line is not readable JSON.")]
    [InlineData(Header + "\n\n" + Frame1 + "\n", "line 2: the line is not readable JSON.")]
    [InlineData(Header + "\n" + "\"frame\"" + "\n", "line 2: the line is not a JSON object.")]
    [InlineData(Header + "\n" + Frame1 + "\n" + """{"f":3,"dt":0.02}""" + "\n", "line 3: frame 3 comes where frame 2 was expected.")]
    [InlineData(Header + "\n" + """{"f":1,"dt":-0.02}""" + "\n", "line 2: 'dt' is missing or not a number of seconds.")]
    [InlineData(Header + "\n" + """{"f":1,"dt":0.02,"maxDt":0}""" + "\n", "line 2: 'maxDt' is not a positive number of seconds.")]
    [InlineData(Header + "\n" + """{"dt":0.02}""" + "\n", "line 2: 'f' is missing or not a whole number.")]
    [InlineData(Header + "\n" + """{"f":1,"e":"wiggle"}""" + "\n", "line 2: 'wiggle' is not an event of this game.")]
    [InlineData(Header + "\n" + """{"f":1,"e":"keyDown","key":"F13"}""" + "\n", "line 2: 'F13' is not a key of this game.")]
    [InlineData(Header + "\n" + """{"f":1,"e":"keyDown","key":"3"}""" + "\n", "line 2: '3' is not a key of this game.")]
    [InlineData(Header + "\n" + """{"f":1,"e":"pointer","x":"left","y":2}""" + "\n", "line 2: 'x' is missing or not a number.")]
    [InlineData(Header + "\n" + """{"f":1,"e":"viewport","width":960}""" + "\n", "line 2: 'height' is missing or not a whole number.")]
    public void A_damaged_or_foreign_file_is_refused_naming_its_line(string text, string message)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Read(text));
        // Compares only the start, since some messages go on after the part given in the row.
        Assert.StartsWith("bad.replay, " + message, e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_are_refused_naming_their_line()
    {
        // In UTF-8, 0xC3 opens a two-byte character whose second byte must lie between 0x80 and
        // 0xBF, and 0x28 does not. The bytes are joined by hand because encoding a string would
        // only produce valid text.
        var bytes = Encoding.UTF8.GetBytes(Header + "\n" + Frame1 + "\n{\"f\":2,\"e\":\"keyDown\",\"key\":\"").Concat(new byte[] { 0xC3, 0x28 })
            .Concat(Encoding.UTF8.GetBytes("\"}\n")).ToArray();
        var e = Assert.Throws<ReplayFormatException>(() => Read(bytes));
        Assert.Equal("bad.replay, line 3: the line is not UTF-8 text.", e.Message);
    }

    [Fact]
    public void Only_a_last_line_without_its_line_break_may_be_cut_short()
    {
        // The second frame breaks off inside a property name and has no line break, so it is
        // dropped while the finished first frame is kept.
        var cut = Read(Header + "\n" + Frame1 + "\n{\"f\":2,\"d");
        Assert.True(cut.CutShort);
        Assert.Single(cut.Frames);
        // A header cut short leaves nothing to play.
        Assert.Throws<ReplayFormatException>(() => Read(Header[..40]));
    }
}
