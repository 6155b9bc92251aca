/*
 * Checks how CommandLine.Parse turns arguments into options or an error message. A good line gives
 * options and a null error, and a refused one gives null options and a message, so the tests look
 * at both halves of the result.
 */
using Moonpetal.Desktop.Hosting;

namespace Moonpetal.Desktop.Tests.Hosting;

public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_mean_ordinary_play()
    {
        var (options, error) = CommandLine.Parse([]);
        Assert.Null(error);
        // This relies on DesktopOptions comparing by value, since the two are separate instances;
        // an option with an unexpected value would fail here.
        Assert.Equal(new DesktopOptions(), options);
        Assert.False(options!.FixedStep);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The seed of -7 shows that a value may begin with a single dash. "--level --dev" below is
        // refused because the next argument there is itself an option.
        var (options, error) = CommandLine.Parse(
            ["--data-dir", "/tmp/p", "--level", "12", "--seed", "-7", "--screenshot", "a.png", "--at", "2.5", "--window", "1600x900", "--dev", "--language", "French", "--frame-stats"]);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/p", Level = 12, Seed = -7, ScreenshotFile = "a.png", ScreenshotAt = 2.5, WindowSize = (1600, 900), Dev = true,
            Language = "French", FrameStats = true,
        }, options);
    }

    /// <summary>
    /// Either a seed or a screenshot is enough to turn on the fixed step, while a level and
    /// developer mode leave it off. A screenshot at 0 seconds is accepted.
    /// </summary>
    [Theory]
    [InlineData("--seed 3", true)]
    [InlineData("--screenshot a.png --at 0", true)]
    [InlineData("--level 3 --dev", false)]
    public void Seeded_and_screenshot_runs_step_a_fixed_time(string line, bool fixedStep) =>
        Assert.Equal(fixedStep, CommandLine.Parse(line.Split(' ')).Options!.FixedStep);

    /// <summary>
    /// Covers missing values, malformed values, values out of range, options that need or exclude
    /// each other, and unknown words. The seed 99999999999 is all digits but exceeds a 32-bit
    /// integer, so it gets the whole number message. A window of -5x100 fails as a format, whereas
    /// 10x10 is well formed and fails the range of 64 to 16384. The replay conflicts are found
    /// whichever option comes first.
    /// </summary>
    [Theory]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--language", "--language needs a value")]
    [InlineData("--level --dev", "--level needs a value")]
    [InlineData("--level two", "--level expects a whole number, not 'two'")]
    [InlineData("--level 0", "--level must be at least 1")]
    [InlineData("--seed 99999999999", "--seed expects a whole number")]
    [InlineData("--window 1600", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window 1600x", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window -5x100", "--window expects WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "--window sides must be between 64 and 16384")]
    [InlineData("--window 99999x900", "--window sides must be between 64 and 16384")]
    [InlineData("--at 1", "--at is only used with --screenshot")]
    [InlineData("--screenshot a.png", "--screenshot needs --at SECONDS")]
    [InlineData("--screenshot a.png --at soon", "--at expects seconds of game time")]
    [InlineData("--screenshot a.png --at -1", "--at expects seconds of game time")]
    [InlineData("--screenshot a.png --at NaN", "--at expects seconds of game time")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--replay r.jsonl --seed 4", "--replay plays the run as it was recorded, so --seed cannot be used with it.")]
    [InlineData("--level 2 --replay r.jsonl", "--replay plays the run as it was recorded, so --level cannot be used with it.")]
    [InlineData("--replay r.jsonl --language French", "--replay plays the run as it was recorded, so --language cannot be used with it.")]
    [InlineData("--replay r.jsonl --ads off", "--replay plays the run as it was recorded, so --ads cannot be used with it.")]
    [InlineData("--record again.jsonl --replay r.jsonl", "--replay plays the run as it was recorded, so --record cannot be used with it.")]
    [InlineData("--fullscreen", "Unknown option: --fullscreen")]
    [InlineData("level", "Unknown option: level")]
    public void Bad_input_is_refused_with_a_clear_message(string line, string message)
    {
        // Splitting on spaces means that no value in these cases can contain one.
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(options);
        // Only the start is compared, so a message may go on to quote the value or explain
        // further.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void A_run_is_recorded_to_a_file_or_a_replay_played_with_the_options_that_leave_the_run_alone()
    {
        // Recording goes together with a seed, which a replay refuses.
        Assert.Equal("run.jsonl", CommandLine.Parse(["--record", "run.jsonl", "--seed", "3"]).Options!.RecordFile);
        // The data folder, developer mode and screenshots are accepted beside a replay.
        var (options, error) = CommandLine.Parse(["--replay", "run.jsonl", "--data-dir", "d", "--dev", "--screenshot", "a.png", "--at", "2"]);
        Assert.Null(error);
        Assert.Equal(("run.jsonl", "d", true, "a.png"), (options!.ReplayFile, options.DataDir, options.Dev, options.ScreenshotFile));
    }
}
