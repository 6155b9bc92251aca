/*
 * Tests the text envelope that level files may be wrapped in: a five-letter marker, five filler
 * characters, the Base64 body without its padding, the same filler again, then the "=" padding.
 * Filler is drawn from the current GameHost, so a host must exist before Encrypt runs, and the
 * constructor makes one. Some tests wrap with Encrypt and read the result back; others build
 * wrapped text by hand, to control the filler or to damage the body. The rest check the small
 * helpers that count, cut and append the padding.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Moonpetal.Engine.Hosting;
using Envelope = Moonpetal.Game.Level.Cryptor.SimpleEncryptDecrypt;

namespace Moonpetal.Game.Tests.Level;

public class CryptorTests
{
    private const string Marker = "foZph";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts from a fresh host with
    /// the same seed and its filler is repeatable.
    /// </summary>
    public CryptorTests() => _ = new GameHost(new HostOptions { Seed = 7 });

    [Fact]
    public void Filler_pool_is_53_distinct_letters_and_digits()
    {
        Assert.Equal(53, Envelope.tempTextList.Length);
        Assert.Equal(53, Envelope.tempTextList.Distinct().Count());
        Assert.All(Envelope.tempTextList, ch => Assert.True(char.IsAsciiLetterOrDigit(ch)));
    }

    /// <summary>
    /// The rows cover each padding length. For "ab" the Base64 is "YWI=", and its "=" moves behind
    /// the second filler: foZph, filler, YWI, filler, "=". Empty text still gives marker and both
    /// fillers, 15 characters.
    /// </summary>
    [Theory]
    [InlineData("abc", "YWJj", "")]
    [InlineData("ab", "YWI", "=")]
    [InlineData("abcd", "YWJjZA", "==")]
    [InlineData("", "", "")]
    public void Wrapping_lays_out_marker_filler_body_filler_padding(string text, string body, string padding)
    {
        var wrapped = Envelope.Encrypt(text);

        Assert.StartsWith(Marker, wrapped);
        // The filler is random, so it is read from the result. Using it twice in the expected text
        // also proves that both fillers are equal.
        var filler = wrapped.Substring(5, 5);
        Assert.Equal(Marker + filler + body + filler + padding, wrapped);
        // The pool's last character is never drawn.
        Assert.All(filler, ch => Assert.Contains(ch, Envelope.tempTextList[..^1]));
        Assert.Equal(text, Envelope.Decrypt(wrapped));
    }

    [Fact]
    public void Two_wrappings_of_a_text_differ_only_in_their_filler()
    {
        var text = "{\"move\": 25}";
        var wrappings = Enumerable.Range(0, 20).Select(_ => Envelope.Encrypt(text)).ToList();

        Assert.True(wrappings.Distinct().Count() > 1);
        // The second filler is cut first, so that the first one stays at index 5. Here the 12
        // bytes give 16 Base64 characters and no padding: the length is 31 and the second filler
        // starts at 26.
        Assert.Single(wrappings.Select(w => w.Remove(w.Length - 5 - Envelope.GetTotalEqualAtEnd(w), 5).Remove(5, 5)).Distinct());
    }

    [Fact]
    public void Filler_comes_from_the_current_host()
    {
        var first = new GameHost(new HostOptions { Seed = 42 });
        var a = Envelope.Encrypt("level");
        var second = new GameHost(new HostOptions { Seed = 42 });
        var b = Envelope.Encrypt("level");
        // From here each host makes its second draw. With one shared sequence, or one restarted by
        // MakeCurrent, this order of switching would show it.
        first.MakeCurrent();
        var c = Envelope.Encrypt("level");
        second.MakeCurrent();
        var d = Envelope.Encrypt("level");

        // Each host draws its own sequence, untouched by the other.
        Assert.Equal(a, b);
        Assert.Equal(c, d);
    }

    [Fact]
    public void Wrapping_leaves_the_games_random_sequence_alone()
    {
        var untouched = new GameHost(new HostOptions { Seed = 5 }).Random;
        var expected = Enumerable.Range(0, 4).Select(_ => untouched.Next()).ToList();

        // Same seed as the untouched host, so a single number taken by Encrypt from host.Random
        // would shift the four compared values.
        var host = new GameHost(new HostOptions { Seed = 5 });
        Envelope.Encrypt("level");
        Assert.Equal(expected, Enumerable.Range(0, 4).Select(_ => host.Random.Next()));
    }

    [Theory]
    [InlineData("{\"boards\": []}")]
    [InlineData("  {\n\t\"move\": 3\r\n}\n")]
    [InlineData("")]
    [InlineData("foZp not quite the marker")]
    public void Text_without_the_marker_passes_through_unchanged(string text)
    {
        Assert.False(Envelope.HasEncrypt(text));
        // Same, not Equal: plain text comes back as the very same string object. The last row
        // shares only four of the marker's five letters.
        Assert.Same(text, Envelope.Decrypt(text));
    }

    [Property]
    public Property Unwrapping_gives_back_any_wrapped_text() =>
        Prop.ForAll(Arb.From(UnicodeText()), text => Envelope.Decrypt(Envelope.Encrypt(text)) == text);

    [Property]
    public Property Unwrapping_ignores_what_the_filler_is() =>
        Prop.ForAll(Arb.From(UnicodeText()), Arb.From(Filler()), Arb.From(Filler()), (text, f1, f2) =>
        {
            // The text is wrapped by hand with two unrelated fillers, so Decrypt must cut them off
            // by position and may not compare them.
            var base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
            var body = base64.TrimEnd('=');
            var wrapped = Marker + f1 + body + f2 + new string('=', base64.Length - body.Length);
            return Envelope.Decrypt(wrapped) == text;
        });

    [Fact]
    public void A_trailing_newline_after_a_wrapped_text_is_forgiven()
    {
        var wrapped = Envelope.Encrypt("ab");
        // "ab" is padded with "=", so the newline hides the padding from a count made at the end
        // of the text. It has to be dropped before the padding is counted.
        Assert.Equal("ab", Envelope.Decrypt(wrapped + "\r\n"));
    }

    /// <summary>
    /// Marker and two fillers take 15 characters, so 13 are too short. "YWJjZ" has five characters,
    /// which no Base64 text without padding can have. In the last row the second filler is "345gA",
    /// which leaves "12" as body; with "==" that is the single byte 0xD7, the start of an
    /// unfinished UTF-8 character.
    /// </summary>
    [Theory]
    [InlineData("foZph", "too short")]
    [InlineData("foZph12345abc", "too short")]
    [InlineData("foZph12345YWJ*12345=", "not valid Base64")]
    [InlineData("foZph12345YWJjZ12345", "not valid Base64")]
    [InlineData("foZph12345YWJj12345===", "at most 2")]
    [InlineData("foZph1234512345gA==", "not UTF-8")]
    public void A_body_that_cannot_be_unwrapped_is_an_error(string wrapped, string expected)
    {
        Assert.False(Envelope.TryDecrypt(wrapped, out var text, out var error));
        Assert.Null(text);
        Assert.Contains(expected, error);
        var thrown = Assert.Throws<FormatException>(() => Envelope.Decrypt(wrapped));
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void A_corrupted_level_body_is_reported()
    {
        var wrapped = Envelope.Encrypt("{\"move\": 25, \"boards\": []}");
        // Index 20 lies in the body, after the ten characters of marker and filler. The body
        // shrinks from 35 to 34 characters, which with one "=" is no longer a multiple of four.
        var corrupted = wrapped.Remove(20, 1);
        Assert.False(Envelope.TryDecrypt(corrupted, out _, out var error));
        Assert.Contains("Base64", error);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("ab=", 1)]
    [InlineData("a==", 2)]
    [InlineData("===", 3)]
    [InlineData("a=b", 0)]
    public void Counts_the_equal_signs_at_the_end(string text, int expected) =>
        Assert.Equal(expected, Envelope.GetTotalEqualAtEnd(text));

    /// <summary>
    /// A negative count removes nothing, and a count beyond the length gives an empty string
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("abc==", 2, "abc")]
    [InlineData("abc", 0, "abc")]
    [InlineData("abc", -1, "abc")]
    [InlineData("ab", 5, "")]
    public void Removes_that_many_characters_from_the_end(string text, int count, string expected) =>
        Assert.Equal(expected, Envelope.RemoveEqualAtEnd(text, count));

    [Theory]
    [InlineData("abc", 2, "abc==")]
    [InlineData("abc", 0, "abc")]
    public void Appends_equal_signs(string text, int count, string expected) =>
        Assert.Equal(expected, Envelope.AppendEqualAtEnd(text, count));

    [Fact]
    public void With_no_extra_passes_the_second_stage_is_the_identity()
    {
        Assert.Equal(0, Envelope.deep);
        Assert.Equal("YWJj12345", Envelope.Encrypt2("YWJj12345"));
        Assert.Equal("YWJj12345", Envelope.Decrypt2("YWJj12345"));
    }

    // Well-formed Unicode: ASCII, other BMP characters and surrogate pairs, so every UTF-8 length occurs.
    private static Gen<string> UnicodeText()
    {
        var ascii = Gen.Choose(0, 127).Select(i => ((char)i).ToString());
        // The range stops before the surrogates at 0xD800. A lone surrogate has no UTF-8 form, so
        // it could not survive the round trip.
        var bmp = Gen.Choose(0x80, 0xD7FF).Select(i => ((char)i).ToString());
        var astral = Gen.Choose(0x10000, 0x10FFFF).Select(char.ConvertFromUtf32);
        return Gen.Frequency((6, ascii), (2, bmp), (1, astral)).ListOf().Select(parts => string.Concat(parts));
    }

    /// <summary>
    /// Draws from all 62 letters and digits, more than the pool of 53, so unwrapping cannot depend
    /// on the pool.
    /// </summary>
    private static Gen<string> Filler() =>
        Gen.Elements("0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ".ToCharArray())
            .ArrayOf(5)
            .Select(chars => new string(chars));
}
