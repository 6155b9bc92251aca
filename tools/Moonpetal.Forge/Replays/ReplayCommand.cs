/*
 * Replays a recorded run without a display and prints its final state as JSON. Run reads the
 * arguments, loads the file through ReplayReader, plays it with HeadlessReplay and passes the
 * finished host to ReplayOutcome. The result goes to output, usage and warnings to errors, so the
 * JSON can be piped on.
 */
using Moonpetal.Engine.Replays;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Cli;
using Moonpetal.Game.Replays;

namespace Moonpetal.Forge.Replays;

/// <summary>"forge replay": plays a recorded run headless and tells where it ended.</summary>
public sealed class ReplayCommand : IForgeCommand
{
    private const string Usage = """
        usage: forge replay FILE [--content DIR]
          plays the replay FILE (written by the game's --record, or kept in its data folder's logs)
          headless on a copy of its profile, and prints the final scene, frames, game seconds and,
          on a board, the level, its state, score, stars, moves left and every cell's tile as JSON
        """;

    private readonly TextWriter output;
    private readonly TextWriter errors;

    /// <summary>
    /// Used by Program.FindCommands, which passes no arguments.
    /// </summary>
    public ReplayCommand() : this(Console.Out, Console.Error)
    {
    }

    public ReplayCommand(TextWriter output, TextWriter errors)
    {
        this.output = output;
        this.errors = errors;
    }

    public string Name => "replay";

    public string Summary => "play a recorded run headless and print where it ended";

    public int Run(string[] args)
    {
        string? file = null, content = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content": content = i + 1 < args.Length ? args[++i] : throw new ForgeException("--content needs a value"); break;
                case "-h" or "--help":
                    errors.WriteLine(Usage);
                    return 0;
                // Tested before the file case, so a mistyped option is reported instead of being
                // opened as a file.
                case var a when a.StartsWith("--", StringComparison.Ordinal): throw new ForgeException($"unknown option '{a}'");
                case var a when file is null: file = a; break;
                default: throw new ForgeException("one replay file at a time");
            }
        }
        if (file is null) throw new ForgeException("name the replay file to play");

        Replay replay;
        // Covers reading alone. A missing folder in the replay's path is an IOException too, so it
        // is caught here and does not reach Main's handler, whose advice about --content would
        // mislead.
        try
        {
            replay = ReplayReader.Read(file);
        }
        catch (ReplayFormatException e)
        {
            throw new ForgeException(e.Message);
        }
        catch (IOException e)
        {
            throw new ForgeException("the replay cannot be read: " + e.Message);
        }
        // The content root is searched for only when --content is absent.
        var host = HeadlessReplay.Play(replay, new FileContentSource(content ?? FileContentSource.FindContentRoot()));
        output.WriteLine(ReplayOutcome.Of(host).ToJson());
        // A cut-off recording still counts as played: the warning follows the result and the exit
        // code stays 0.
        if (replay.CutShort) errors.WriteLine($"forge replay: {file} ends inside a line (the run was cut off); that line was left out.");
        return 0;
    }
}
