/*
 * Checks the levels command in two ways: most tests call it in-process through Run, which captures
 * exit code, output bytes and error text, while one starts the built tool as a child process
 * through RunTool. The subcommands covered are wrap, unwrap, validate and generate. xUnit makes a
 * new instance for each test method run, so each works in its own temporary folder, which Dispose
 * removes. WriteBrokenFolder fills that folder with one fault per file and serves three tests:
 * what validate prints, what the game itself reports for the same files, and how the process
 * exits.
 */
using System.Diagnostics;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Levels;
using Moonpetal.Game.Level;
using Envelope = Moonpetal.Game.Level.Cryptor.SimpleEncryptDecrypt;

namespace Moonpetal.Forge.Tests.Levels;

public sealed class LevelsCommandTests : IDisposable
{
    /// <summary>
    /// First characters of a wrapped text. The layout is this marker, five filler characters, the
    /// Base64 body without its padding, five more filler characters, then the padding.
    /// </summary>
    private const string Marker = "foZph";

    // Two rows of three random cells with spawns on top: the smallest level the game accepts.
    private const string SmallLevel = """
        {"move": 10, "score1Star": 100, "score2Star": 200, "score3Star": 300,
         "goal": [{"t": 1, "require": 5}],
         "boards": [{"startAtRow": 0, "startAtCol": 0, "avalibleType": [1, 2, 3],
           "cells": [{"r": 1, "cs": [{"c": 0, "t": 0, "spos": 1}, {"c": 1, "t": 0, "spos": 1}, {"c": 2, "t": 0, "spos": 1}]},
                     {"r": 0, "cs": [{"c": 0, "t": 0}, {"c": 1, "t": 0}, {"c": 2, "t": 0}]}]}]}
        """;

    /// <summary>
    /// Made by the field initializer, so the folder exists before the test body runs and no two
    /// tests share file names.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("forge-levels-").FullName;

    /// <summary>
    /// Recursive, because the tests leave their files in the folder and a plain delete fails on a
    /// folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string WriteFile(string name, string text) => WriteFile(name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Returns the full path for use as a command argument. A second write under the same name
    /// replaces the first, which the property test relies on when it reuses any.txt for its 60
    /// cases.
    /// </summary>
    private string WriteFile(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Makes a new command with empty buffers per call, so the output holds the bytes of this call
    /// alone. Output stays as bytes because unwrap is judged byte for byte. A ForgeException passes
    /// through to the caller, where the refusal tests catch it.
    /// </summary>
    private static (int Exit, byte[] Output, string Error) Run(params string[] args)
    {
        var output = new MemoryStream();
        var error = new StringWriter();
        var exit = new LevelsCommand(output, error).Run(args);
        return (exit, output.ToArray(), error.ToString());
    }

    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>
    /// Builds the wrapped text by hand instead of calling Encrypt, so unwrap is tested against the
    /// layout itself and not against its own counterpart.
    /// </summary>
    [Property(MaxTest = 60)]
    public Property Unwrap_gives_the_exact_original_for_any_filler() =>
        Prop.ForAll(Arb.From(UnicodeText()), Arb.From(Filler()), Arb.From(Filler()), (text, f1, f2) =>
        {
            // The envelope as any maker would lay it out; the two fillers need not agree.
            var base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
            // The padding has to stand after the second filler, so it is cut off here and put back
            // at the end. For the text "a" the Base64 is "YQ==": the body is "YQ" and the file
            // ends with the second filler and "==".
            var body = base64.TrimEnd('=');
            var file = WriteFile("any.txt", Marker + f1 + body + f2 + new string('=', base64.Length - body.Length));

            // An empty text gives a file of 5 + 5 + 5 = 15 characters, which must unwrap to zero
            // bytes with exit code 0.
            var (exit, output, _) = Run("unwrap", file);
            return exit == 0 && output.AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(text));
        });

    [Fact]
    public void Wrap_then_unwrap_gives_the_level_back_byte_for_byte()
    {
        // The CRLF at the end would expose a wrap or unwrap that trims the text or changes line
        // ends.
        var plain = WriteFile("plain.json", SmallLevel + "\r\n");
        var wrappedFile = Path.Combine(folder, "7.txt");

        // With -o the result goes to the file; the next call leaves -o out and gets the same
        // result on the output stream.
        var (wrapExit, _, _) = Run("wrap", plain, "-o", wrappedFile);
        var (again, secondWrap, _) = Run("wrap", plain);
        var (unwrapExit, unwrapped, _) = Run("unwrap", wrappedFile);

        Assert.Equal((0, 0, 0), (wrapExit, again, unwrapExit));
        var wrapped = File.ReadAllText(wrappedFile);
        Assert.StartsWith(Marker, wrapped);
        // Re-wrapping an unchanged level gives the same file, so content diffs stay quiet.
        Assert.Equal(wrapped, Text(secondWrap));
        // Compares with the file on disk and not with the string, so encoding and line ends count
        // too.
        Assert.Equal(File.ReadAllBytes(plain), unwrapped);
    }

    [Fact]
    public void Unwrap_passes_plain_text_through_and_forgives_a_final_newline_after_a_wrapped_text()
    {
        var plain = WriteFile("plain.txt", "{ \"move\": 3 }\n");
        var wrapped = WriteFile("wrapped.txt", Cryptor.SimpleEncryptDecrypt.Encrypt("ab", new Engine.Randomness.RandomSource(1)) + "\n");

        // Plain text keeps its final newline, whereas the newline after the wrapped text below
        // belongs to the file and not to the content, so it is dropped.
        Assert.Equal(File.ReadAllBytes(plain), Run("unwrap", plain).Output);
        Assert.Equal("ab", Text(Run("unwrap", wrapped).Output));
    }

    /// <summary>
    /// The cases in order: a body with '*', which Base64 does not know; 7 characters, fewer than
    /// the 15 of marker and fillers; a text that already carries the marker; and readable JSON that
    /// fails the level check, so wrap must validate before it writes.
    /// </summary>
    [Theory]
    [InlineData("unwrap", "foZph12345YWJ*12345=", "cannot be unwrapped")]
    [InlineData("unwrap", "foZph12", "too short")]
    [InlineData("wrap", "foZph12345YWJj12345", "already wrapped")]
    [InlineData("wrap", "{\"move\": 0}", "not wrapped, the level has")]
    public void Refusals_are_one_line_errors(string sub, string content, string expected)
    {
        var file = WriteFile("in.txt", content);
        var e = Assert.Throws<ForgeException>(() => Run(sub, file));
        Assert.Contains(expected, e.Message);
        // The path comes first so that the message tells which file was refused.
        Assert.StartsWith(file, e.Message);
    }

    /// <summary>
    /// Assert.Throws accepts the exact exception type, so a FileNotFoundException escaping from the
    /// file system would fail the test.
    /// </summary>
    [Theory]
    [InlineData("unwrap")]
    [InlineData("wrap")]
    [InlineData("validate")]
    public void A_missing_path_is_an_error_not_a_crash(string sub) =>
        Assert.Throws<ForgeException>(() => Run(sub, Path.Combine(Path.GetTempPath(), "no-such-level-file.txt")));

    [Fact]
    public void Validate_passes_the_shipped_levels()
    {
        var (exit, output, _) = Run("validate", Path.Combine(FileContentSource.FindContentRoot(), "Data", "Levels"));
        // The count is part of the expected text, so adding or removing a shipped level means
        // changing it here. Comparing the text before the exit code lets a failure show the
        // problem lines.
        Assert.Equal("checked 200 level files: no problems\n", Text(output));
        Assert.Equal(0, exit);
    }

    [Fact]
    public void Generate_writes_a_wrapped_level_the_game_reads_and_keeps_a_calibrated_budget_on_an_unchanged_board()
    {
        // Generate names the file after the level number inside the --out folder.
        var file = Path.Combine(folder, "51.txt");
        Assert.Equal(0, Run("generate", "--level", "51", "--out", folder).Exit);
        var first = File.ReadAllBytes(file);
        Assert.True(Envelope.HasEncrypt(Encoding.UTF8.GetString(first)));
        // TryRead takes the text while still wrapped and hands back the level as a JSON tree,
        // which the steps below edit.
        Assert.True(LevelFile.TryRead(Encoding.UTF8.GetString(first), out var level, out var problems), string.Join("; ", problems));

        Assert.Equal(0, Run("generate", "--level", "51", "--out", folder).Exit);
        // The second run over an existing file must leave the same bytes, so generation may not
        // depend on time or on a fresh random seed.
        Assert.Equal(first, File.ReadAllBytes(file));

        // Calibration rewrites the budget and the goal amounts in place; generating again leaves that file alone.
        level["move"] = 77;
        level["score3Star"] = 9900;
        level["goal"]![0]!["require"] = 1;
        // Written as plain JSON, not wrapped. The comparison after the next run therefore also
        // shows that a kept file is not wrapped again.
        File.WriteAllText(file, level.ToJsonString());
        var (exit, output, _) = Run("generate", "--level", "51", "--out", folder);
        Assert.Equal(0, exit);
        Assert.Contains("1 unchanged and kept", Text(output));
        Assert.Equal(level.ToJsonString(), File.ReadAllText(file));

        // A level that is not what the plan makes is made again.
        level["magicChargeNeed"] = 1;
        File.WriteAllText(file, level.ToJsonString());
        Run("generate", "--level", "51", "--out", folder);
        // Back to the first bytes: the changed charge value makes the board differ from the plan,
        // and the edited move budget of 77 is dropped along with it.
        Assert.Equal(first, File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData("--level", "4")]
    [InlineData("--level", "201")]
    [InlineData("--moves", "0")]
    public void Generate_refuses_a_hand_made_or_unknown_level_and_an_impossible_budget(string option, string value) =>
        Assert.Throws<ForgeException>(() => Run("generate", option, value, "--out", folder));

    /// <summary>A folder with one fault per file, and the line each must produce.</summary>
    private Dictionary<string, string> WriteBrokenFolder()
    {
        // Gives row 0 a fourth cell while row 1 keeps three, so the message names row 1. Replace
        // returns the text unchanged when it finds no match, so a change to the end of SmallLevel
        // must be repeated here or this file becomes a valid level.
        var ragged = SmallLevel.Replace("{\"c\": 2, \"t\": 0}]}]}]}", "{\"c\": 2, \"t\": 0}, {\"c\": 3, \"t\": 0}]}]}]}");
        // The one sound level, stored wrapped, so validate has to unwrap before it checks.
        WriteFile("1.txt", Cryptor.SimpleEncryptDecrypt.Encrypt(SmallLevel, new Engine.Randomness.RandomSource(3)));
        // Cutting the last 20 characters leaves brackets open.
        WriteFile("2.txt", SmallLevel[..^20]);
        WriteFile("3.txt", "foZph12345eyJtb3Zl!!!IjogMTB912345");
        WriteFile("4.txt", ragged);
        // The source of the teleport exists, but its target is row 5 on a board that has rows 0
        // and 1.
        WriteFile("5.txt", SmallLevel.Replace("\"goal\"", "\"teleport\": [{\"fromBoard\": 1, \"fromRow\": 1, \"fromCol\": 0, \"toBoard\": 1, \"toRow\": 5, \"toCol\": 0}], \"goal\""));
        WriteFile("6.txt", SmallLevel.Replace("\"startAtRow\": 0", "\"startAtRow\": 8"));
        // The brackets balance, so the depth of 200 arrays is what must be refused, not the
        // syntax.
        WriteFile("7.txt", "{\"boards\": " + new string('[', 200) + new string(']', 200) + "}");
        // The padding alone fills the limit; the JSON around it adds 11 bytes and takes the file
        // over.
        WriteFile("8.txt", "{\"pad\": \"" + new string(' ', LevelFile.MaxBytes) + "\"}");
        // Begins with '{', followed by 0xFF, which cannot occur in UTF-8. The message counts bytes
        // from 1, hence byte 2.
        WriteFile("9.txt", [0x7B, 0xFF, 0xFE, 0x7D]);
        // The largest int: adding 2 rows gives 2147483649, which no longer fits in 32 bits, so the
        // check must add in a wider type or the sum turns negative and passes.
        WriteFile("10.txt", SmallLevel.Replace("\"startAtRow\": 0", "\"startAtRow\": 2147483647"));
        // Not a .txt file, so it must be neither counted nor reported.
        WriteFile("notes.md", "not a level");
        // Keys are the exact start of a problem line and values a part of its text. Level 1 has no
        // entry because it must yield no line.
        return new()
        {
            ["level 2 (2.txt): "] = "not valid JSON",
            ["level 3 (3.txt): "] = "cannot be unwrapped",
            ["level 4 (4.txt): "] = "board 1, row 1: has 3 cells where the other rows have 4",
            ["level 5 (5.txt): "] = "teleport 1: to (board 1, row 5, col 0) is not a position of board 1",
            ["level 6 (6.txt): "] = "board 1: startAtRow 8 + 2 rows = 10, more than the 9 rows of the screen grid",
            ["level 7 (7.txt): "] = "nests deeper",
            ["level 8 (8.txt): "] = "more than any level",
            ["level 9 (9.txt): "] = "the level is not UTF-8 text: byte 2 does not belong to a UTF-8 character",
            ["level 10 (10.txt): "] = "board 1: startAtRow 2147483647 + 2 rows = 2147483649, more than the 9 rows of the screen grid",
        };
    }

    [Fact]
    public void Validate_names_each_fault_of_a_broken_folder_and_fails()
    {
        var expected = WriteBrokenFolder();

        var (exit, output, _) = Run("validate", folder);

        var lines = Text(output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, exit);
        foreach (var (where, fault) in expected)
            Assert.Contains(lines, l => l.StartsWith(where, StringComparison.Ordinal) && l.Contains(fault, StringComparison.Ordinal));
        // Matches by substring, which works because no other file name here contains "1.txt"; a
        // broken 11.txt would trip it.
        Assert.DoesNotContain(lines, l => l.Contains("1.txt", StringComparison.Ordinal) || l.Contains("notes", StringComparison.Ordinal));
        // The last line is the summary, so the lines before it are the problems. Their number is
        // taken from the output because one file may give several, while the 9 faulty files are
        // fixed.
        Assert.Equal($"checked 10 level files: {lines.Length - 1} problems in 9 files", lines[^1]);
    }

    [Fact]
    public void The_game_refuses_each_broken_file_with_the_words_of_the_tool()
    {
        WriteBrokenFolder();
        var lines = Text(Run("validate", folder).Output).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        foreach (var file in Directory.EnumerateFiles(folder, "*.txt"))
        {
            var number = int.Parse(Path.GetFileNameWithoutExtension(file), System.Globalization.CultureInfo.InvariantCulture);
            var where = $"level {number} ({number}.txt): ";
            // LoadLevel below receives just a number, so the level text has to reach it through
            // the host made here. The content key has no .txt ending.
            _ = new GameHost(new HostOptions { Content = new MemoryContentSource().AddText($"Data/Levels/{number}", File.ReadAllBytes(file)) });

            var result = new LevelData().LoadLevel(number);

            // Compares both lists in full and in order. For the sound level 1 the tool prints
            // nothing, so the game must report no problems either.
            Assert.Equal(lines.Where(l => l.StartsWith(where, StringComparison.Ordinal)), result.Problems.Select(p => where + p));
        }
    }

    /// <summary>
    /// Needs a system with these device files. Validate reports the oversized input as a problem
    /// with exit code 1, while unwrap throws.
    /// </summary>
    [Fact]
    public void An_endless_device_is_refused_after_the_size_limit_not_read_to_its_end()
    {
        var (exit, output, _) = Run("validate", "/dev/zero");
        var unwrap = Assert.Throws<ForgeException>(() => Run("unwrap", "/dev/urandom"));

        Assert.Equal(1, exit);
        // Checks the start of the text, since the summary line follows. The limit must be applied
        // while reading, because these devices have no end to reach.
        Assert.StartsWith($"/dev/zero: the level is larger than {LevelFile.MaxBytes} bytes, more than any level\n", Text(output));
        Assert.Equal($"/dev/urandom: the level is larger than {LevelFile.MaxBytes} bytes, more than any level", unwrap.Message);
    }

    [Fact]
    public void The_tool_itself_exits_with_the_verdict_and_never_shows_a_stack_trace()
    {
        WriteBrokenFolder();
        var shipped = Path.Combine(FileContentSource.FindContentRoot(), "Data", "Levels");

        var good = RunTool("levels", "validate", shipped);
        var broken = RunTool("levels", "validate", folder);
        var missing = RunTool("levels", "unwrap", Path.Combine(folder, "absent.txt"));

        Assert.Equal(0, good.Exit);
        Assert.Equal(1, broken.Exit);
        Assert.Contains("level 3 (3.txt): ", broken.Output);
        Assert.Equal(1, missing.Exit);
        Assert.Contains("absent.txt: no such file", missing.Error);
        // Stack trace lines in .NET begin with this indented "at", so finding it in either stream
        // means an exception escaped unhandled.
        foreach (var run in new[] { good, broken, missing })
            Assert.DoesNotContain("   at ", run.Output + run.Error);
    }

    /// <summary>
    /// Starts the assembly that holds LevelsCommand with the dotnet host, which must be on the
    /// path. Unlike Run, the arguments begin with the command name "levels".
    /// </summary>
    private static (int Exit, string Output, string Error) RunTool(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(LevelsCommand).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes must be drained at once: if standard output were left unread while standard
        // error is read to its end, a child that fills the output pipe would block and neither
        // process would go on.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result, error);
    }

    // Well-formed Unicode: ASCII, other BMP characters and surrogate pairs, so every UTF-8 length occurs.
    private static Gen<string> UnicodeText()
    {
        var ascii = Gen.Choose(0, 127).Select(i => ((char)i).ToString());
        // Stops at 0xD7FF, just below the surrogates, which do not form a character alone. The
        // range yields UTF-8 lengths of two and three bytes.
        var bmp = Gen.Choose(0x80, 0xD7FF).Select(i => ((char)i).ToString());
        var astral = Gen.Choose(0x10000, 0x10FFFF).Select(char.ConvertFromUtf32);
        // On average six of nine characters are ASCII, two come from the BMP range and one is a
        // surrogate pair. The list may be empty, which covers the empty text.
        return Gen.Frequency((6, ascii), (2, bmp), (1, astral)).ListOf().Select(parts => string.Concat(parts));
    }

    /// <summary>
    /// These characters all belong to the Base64 alphabet too, so unwrap cannot tell filler from
    /// body by its characters and must go by position.
    /// </summary>
    private static Gen<string> Filler() =>
        Gen.Elements("0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ".ToCharArray())
            .ArrayOf(5)
            .Select(chars => new string(chars));
}
