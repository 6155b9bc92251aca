using System.Globalization;

namespace Moonpetal.Desktop.Hosting;

/// <summary>What the player (or a check) asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public int? Level { get; init; }

    /// <summary>The player's language (English, French ...), kept as a phone keeps its language setting.</summary>
    public string? Language { get; init; }

    /// <summary>The ads setting to keep from now on: on, off or fail.</summary>
    public string? Ads { get; init; }
    public int? Seed { get; init; }
    public string? ScreenshotFile { get; init; }

    /// <summary>Game seconds after which the screenshot is taken.</summary>
    public double? ScreenshotAt { get; init; }

    public (int Width, int Height)? WindowSize { get; init; }
    public bool Dev { get; init; }

    /// <summary>Print frame-time percentiles and start-up times at exit.</summary>
    public bool FrameStats { get; init; }
    public bool Help { get; init; }

    /// <summary>Where this run's replay goes instead of the data folder's logs.</summary>
    public string? RecordFile { get; init; }

    /// <summary>A replay to play back instead of playing.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Seeded and screenshot runs step a fixed 1/48 s so they repeat exactly.</summary>
    public bool FixedStep => Seed is not null || ScreenshotFile is not null;
}

/// <summary>Reads the desktop command line; every mistake comes back as one plain sentence.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: MoonpetalQuest [options]
          --data-dir DIR                 keep the profile and logs in DIR
          --level N                      after start-up, open level N directly
          --language NAME                play in that language from now on (English, French, German, Spanish)
          --ads on|off|fail              ads from now on: the game's own ads, none, or every ad failing to load
          --seed S                       fixed random seed (and a fixed time step)
          --screenshot FILE --at SECONDS save a picture after that much game time and exit
          --window WxH                   window size for this run, no smaller than every text reads at (default: as it was left)
          --dev                          development run: log to the console, the board's auto-play switch
          --record FILE                  write this run's replay to FILE, not to the data folder's logs (where every run keeps one)
          --replay FILE                  play a replay back in the window, on a copy of its profile (yours is untouched)
          --frame-stats                  at exit, print frame-time percentiles and how long start-up took
          --help                         show this text
        """;

    // Large enough for any real display, small enough that a typo does not ask for a giant window.
    private const int MaxWindowSide = 16384;
    private const int MinWindowSide = 64;

    /// <summary>The options, or the reason the command line cannot be used.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value.");
                return args[++i];
            }

            try
            {
                options = arg switch
                {
                    "--data-dir" => options with { DataDir = NonEmpty(arg, Value()) },
                    "--level" => options with { Level = Integer(arg, Value(), min: 1) },
                    "--language" => options with { Language = NonEmpty(arg, Value()) },
                    "--ads" => options with { Ads = NonEmpty(arg, Value()) },
                    "--seed" => options with { Seed = Integer(arg, Value(), min: int.MinValue) },
                    "--screenshot" => options with { ScreenshotFile = NonEmpty(arg, Value()) },
                    "--at" => options with { ScreenshotAt = Seconds(arg, Value()) },
                    "--window" => options with { WindowSize = Size(arg, Value()) },
                    "--dev" => options with { Dev = true },
                    "--record" => options with { RecordFile = NonEmpty(arg, Value()) },
                    "--replay" => options with { ReplayFile = NonEmpty(arg, Value()) },
                    "--frame-stats" => options with { FrameStats = true },
                    "--help" or "-h" => options with { Help = true },
                    _ => throw new ArgumentException($"Unknown option: {arg}."),
                };
            }
            catch (ArgumentException e)
            {
                return (null, e.Message);
            }
        }

        if (options.ScreenshotFile is not null && options.ScreenshotAt is null)
            return (null, "--screenshot needs --at SECONDS (the game time at which to take it).");
        if (options.ScreenshotAt is not null && options.ScreenshotFile is null)
            return (null, "--at is only used with --screenshot FILE.");
        if (options.ReplayFile is not null && ReplayFixes(options) is { } fixedOption)
            return (null, $"--replay plays the run as it was recorded, so {fixedOption} cannot be used with it.");
        return (options, null);
    }

    // What a replay brings with it: the seed, the level, the profile's settings and a recording of its own.
    private static string? ReplayFixes(DesktopOptions o) =>
        o.Seed is not null ? "--seed" : o.Level is not null ? "--level" : o.Language is not null ? "--language"
        : o.Ads is not null ? "--ads" : o.RecordFile is not null ? "--record" : null;

    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new ArgumentException($"{option} needs a value.") : value;

    private static int Integer(string option, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new ArgumentException($"{option} expects a whole number, not '{value}'.");
        if (n < min) throw new ArgumentException($"{option} must be at least {min}, not {n}.");
        return n;
    }

    private static double Seconds(string option, string value)
    {
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s)
            || !double.IsFinite(s))
            throw new ArgumentException($"{option} expects seconds of game time (for example 1 or 2.5), not '{value}'.");
        return s;
    }

    private static (int, int) Size(string option, string value)
    {
        var x = value.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w is < MinWindowSide or > MaxWindowSide || h is < MinWindowSide or > MaxWindowSide)
                throw new ArgumentException($"{option} sides must be between {MinWindowSide} and {MaxWindowSide} pixels, not {value}.");
            return (w, h);
        }
        throw new ArgumentException($"{option} expects WIDTHxHEIGHT (for example 1600x900), not '{value}'.");
    }
}
