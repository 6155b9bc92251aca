using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine.Logging;

public enum LogLevel { Normal, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>The game's two-level log, routed to the current host's logger.</summary>
public static class Log
{
    public static void Write(string text) => GameHost.CurrentOrNull?.Logger.Write(LogLevel.Normal, text);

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

    public void Write(LogLevel level, string text)
    {
        if (sinks.Count == 0) return;
        var entry = new LogEntry(level, text);
        foreach (var (sink, evenWhenDisabled) in sinks)
            if (Enabled || (evenWhenDisabled && level == LogLevel.Error)) sink(entry);
    }
}
