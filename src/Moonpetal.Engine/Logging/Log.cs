using System.Globalization;
using System.Runtime.CompilerServices;
using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine.Logging;

public enum LogLevel { Normal, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>The game's two-level log, routed to the current host's logger.</summary>
public static class Log
{
    public static void Write(string text) => GameHost.CurrentOrNull?.Logger.Write(LogLevel.Normal, text);

    /// <summary>A line put together only when someone listens: the board logs many a move.</summary>
    public static void Write([InterpolatedStringHandlerArgument] ref LogLine line)
    {
        if (line.IsWanted) GameHost.CurrentOrNull?.Logger.Write(LogLevel.Normal, line.ToStringAndClear());
    }

    public static void Error(string text) => GameHost.CurrentOrNull?.Logger.Write(LogLevel.Error, text);
}

/// <summary>
/// A host's log. When disabled, ordinary sinks hear nothing; sinks added with
/// <c>evenWhenDisabled</c> (the desktop's error file) still hear errors.
/// </summary>
public sealed class Logger
{
    private readonly List<(Action<LogEntry> Sink, bool EvenWhenDisabled)> sinks = [];

    public bool Enabled { get; set; } = true;

    public void AddSink(Action<LogEntry> sink, bool evenWhenDisabled = false) => sinks.Add((sink, evenWhenDisabled));

    /// <summary>Starts keeping every entry in a list, for tests that assert on log lines.</summary>
    public List<LogEntry> Capture()
    {
        var list = new List<LogEntry>();
        AddSink(e => { lock (list) list.Add(e); });
        return list;
    }

    /// <summary>Whether an ordinary line would reach any sink.</summary>
    public bool HearsNormal => Enabled && sinks.Count > 0;

    public void Write(LogLevel level, string text)
    {
        if (sinks.Count == 0) return;
        var entry = new LogEntry(level, text);
        foreach (var (sink, evenWhenDisabled) in sinks)
            if (Enabled || (evenWhenDisabled && level == LogLevel.Error)) sink(entry);
    }
}

/// <summary>An ordinary log line, formatted (invariantly) only when the current host's log hears it.</summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler text;

    public LogLine(int literalLength, int formattedCount, out bool isWanted)
    {
        IsWanted = isWanted = GameHost.CurrentOrNull?.Logger.HearsNormal == true;
        text = isWanted ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    public bool IsWanted { get; }

    public void AppendLiteral(string value) => text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment, string? format = null) => text.AppendFormatted(value, alignment, format);

    public string ToStringAndClear() => text.ToStringAndClear();
}
