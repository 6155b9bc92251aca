/*
 * Turns the arguments of "forge levels" into work on level files: it wraps, unwraps and checks
 * them, prints the plan, builds planned levels and hands calibration and reporting to their own
 * commands. Run picks a handler by the first word and returns its exit code, while a request that
 * cannot be met leaves as a ForgeException. Files are read through ReadText, and levels are
 * written through Emit, which goes to a file or to the output stream. Wrapping and generating both
 * pass a level through LevelFile.TryRead first, so neither writes one that the reader rejects.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Levels.Generate;
using Moonpetal.Forge.Cli;
using Moonpetal.Forge.Levels.Calibration;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Levels;

/// <summary>"forge levels": wrap, unwrap and validate level files.</summary>
public sealed class LevelsCommand : IForgeCommand
{
    private const string Usage = """
        usage: forge levels unwrap FILE [-o OUT]   print (or write) the text inside a level file's envelope
               forge levels wrap FILE [-o OUT]     print (or write) a JSON level in the text envelope
               forge levels validate PATH          check a level file, or every level file of a folder
               forge levels plan                   print the plan of the map's levels, one row per level
               forge levels generate [--seed S] [--level N] [--out DIR] [--moves M]
                                                   build the planned levels that are not hand-made (or level N),
                                                   check them and write them wrapped into DIR (default the
                                                   content's level folder); --moves gives every one M moves
               forge levels calibrate [options]    set move budgets and star scores from the bot's games (--help)
               forge levels report [--content DIR] chart and table of the last calibration
        """;

    /// <summary>
    /// Without the throwing flag, a lone surrogate in a text would silently turn into a replacement
    /// character and the written level would differ from the one in memory.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Borrowed, not owned: no handler closes it, and the writers laid over it are opened with
    /// leaveOpen.
    /// </summary>
    private readonly Stream output;
    private readonly TextWriter error;
    private readonly bool interactive;

    public LevelsCommand() : this(Console.OpenStandardOutput(), Console.Error, !Console.IsErrorRedirected)
    {
    }

    /// <param name="output">Receives texts byte for byte as UTF-8, so an unwrapped level is exactly what was wrapped.</param>
    /// <param name="error">Receives usage, progress and failure lines.</param>
    /// <param name="interactive">Progress goes to a terminal: a live bar rather than a line now and then.</param>
    public LevelsCommand(Stream output, TextWriter error, bool interactive = false)
    {
        this.output = output;
        this.error = error;
        this.interactive = interactive;
    }

    public string Name => "levels";

    public string Summary => "wrap, unwrap and validate level files";

    /// <summary>
    /// Returns 0 on success, and 1 when no sub-command is given or validation finds problems.
    /// </summary>
    public int Run(string[] args)
    {
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 1;
        }
        // Sub-commands match exactly, case included. With nothing after the sub-command the slice
        // is an empty array, so handlers deal with missing arguments themselves.
        return args[0] switch
        {
            "unwrap" => Unwrap(args[1..]),
            "wrap" => Wrap(args[1..]),
            "validate" => Validate(args[1..]),
            "plan" => PrintPlan(),
            "generate" => Generate(args[1..]),
            "calibrate" => Calibrate(args[1..]),
            "report" => Report(args[1..]),
            "-h" or "--help" or "help" => Help(),
            _ => throw new ForgeException($"unknown sub-command '{args[0]}'; use unwrap, wrap, validate, plan, generate, calibrate or report"),
        };
    }

    private int PrintPlan()
    {
        Write(string.Concat(Plan.LevelPlan.Rows.Select(r => r + "\n")));
        return 0;
    }

    /// <summary>The seed the shipped levels are generated with, and calibration reads their goals' largest amounts from.</summary>
    public const int DefaultSeed = 1;

    /// <summary>
    /// Goes through the chosen rows one at a time: generate, apply --moves, check, then keep or
    /// replace the file. A rejected level stops the run, and files written for earlier rows stay.
    /// </summary>
    private int Generate(string[] args)
    {
        var seed = DefaultSeed;
        // Null means the option was not given, which matters later: only a run without --moves may
        // keep existing files.
        int? level = null, moves = null;
        string? folder = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index on, so the value is not read again as an option. By the
            // time it fails, i has already advanced, hence args[i - 1] names the option.
            string Value() => ++i < args.Length ? args[i] : throw new ForgeException($"generate: {args[i - 1]} needs a value");
            // A leading sign is accepted so that "--moves -5" parses and then meets the range
            // check, which gives the clearer message.
            int Number() => int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                ? n : throw new ForgeException($"generate: {args[i - 1]} expects a whole number, not '{args[i]}'");
            switch (args[i])
            {
                case "--seed": seed = Number(); break;
                case "--level": level = Number(); break;
                case "--moves": moves = Number(); break;
                case "--out": folder = Value(); break;
                default: throw new ForgeException($"generate: unknown option '{args[i]}'");
            }
        }
        // Null matches neither range, so a missing option passes. The check has to come before
        // Row, which indexes the plan's list with level - 1.
        if (level is < 1 or > Plan.LevelPlan.Count) throw new ForgeException($"generate: --level must be from 1 to {Plan.LevelPlan.Count}");
        if (moves is < 1 or > LevelValidator.MaxMoves) throw new ForgeException($"generate: --moves must be from 1 to {LevelValidator.MaxMoves}");
        folder ??= Path.Combine(FileContentSource.FindContentRoot(), Defines.levelPath);
        Directory.CreateDirectory(folder);

        // A hand-made level asked for by number, such as 11, is refused aloud; a run over the
        // whole plan leaves such levels out quietly.
        if (level is { } asked && Plan.LevelPlan.Row(asked).HandMade) throw new ForgeException($"generate: level {asked} is hand-made; its file is kept");
        var rows = level is { } one ? [Plan.LevelPlan.Row(one)] : Plan.LevelPlan.Rows.Where(r => !r.HandMade).ToList();
        var notes = new StringBuilder();
        var kept = 0;
        foreach (var row in rows)
        {
            // Notes are gathered rather than printed, and come out together with the summary once
            // all rows are done.
            var root = JsonNode.Parse(LevelGenerator.Generate(row, seed, note => notes.Append(note).Append('\n')))!.AsObject();
            // Set before the text is made, so the check below also covers the overridden budget.
            if (moves is { } m) root["move"] = m;
            var text = root.ToJsonString();
            if (!LevelFile.TryRead(text, out _, out var problems))
            {
                foreach (var p in problems) error.WriteLine($"level {row.Level}: {p}");
                throw new ForgeException($"level {row.Level}: the generator made a level the game rejects");
            }
            // The bare number as file name is what LevelFiles.NumbersIn parses to find the levels
            // of a folder.
            var file = Path.Combine(folder, $"{row.Level}.txt");
            // A level whose board and goals are unchanged keeps its file, with the budget calibration gave it.
            if (moves is null && File.Exists(file) && LevelFile.TryRead(File.ReadAllText(file), out var old, out _)
                && JsonNode.DeepEquals(LevelGenerator.WithoutBudget(old), LevelGenerator.WithoutBudget(root)))
            {
                // Reached only when the old file could be read and matches apart from the budget;
                // an old file that cannot be parsed as a level falls through and is replaced.
                kept++;
                continue;
            }
            Emit(LevelFiles.Wrap(text), file);
        }
        // The first number counts the kept levels too: 10 rows with 4 untouched reads "generated
        // 10 levels ..., 4 unchanged and kept".
        Write(notes.Append($"generated {Plural(rows.Count, "level")} into {folder}, {kept} unchanged and kept\n").ToString());
        return 0;
    }

    private int Help()
    {
        Write(Usage + "\n");
        return 0;
    }

    private int Calibrate(string[] args)
    {
        using var text = new StreamWriter(output, StrictUtf8, leaveOpen: true) { AutoFlush = true };
        // The lookup gives null for a level outside the plan, and tests the range before Row can
        // index with it. Hand-made rows take their amounts from the plan's goals, the others from
        // the generator with DefaultSeed, so changing that seed changes what calibration starts
        // from.
        return new CalibrateCommand(text, error, interactive,
            level => level is >= 1 and <= Plan.LevelPlan.Count && Plan.LevelPlan.Row(level) is var row
                ? new PlannedLevel(row.TargetPassRate, row.HandMade ? [.. row.Goals.Select(g => g.Require)] : LevelGenerator.Requires(row, DefaultSeed), row.Band)
                : null).Run(args);
    }

    private int Report(string[] args)
    {
        using var text = new StreamWriter(output, StrictUtf8, leaveOpen: true) { AutoFlush = true };
        return new ReportCommand(text).Run(args);
    }

    private int Unwrap(string[] args)
    {
        var (file, outFile) = FileAndOutput(args, "unwrap");
        var text = ReadText(file, out var problem) ?? throw new ForgeException($"{file}: {problem}");
        if (!Cryptor.SimpleEncryptDecrypt.TryDecrypt(text, out var json, out var unwrapError))
            throw new ForgeException($"{file}: cannot be unwrapped: {unwrapError}");
        Emit(json, outFile);
        return 0;
    }

    private int Wrap(string[] args)
    {
        var (file, outFile) = FileAndOutput(args, "wrap");
        var text = ReadText(file, out var problem) ?? throw new ForgeException($"{file}: {problem}");
        // Tested before the level is parsed, so a wrapped file is refused by name instead of
        // getting a second envelope.
        if (Cryptor.SimpleEncryptDecrypt.HasEncrypt(text))
            throw new ForgeException($"{file}: is already wrapped");
        // Refuse to produce a level file the game would reject.
        if (!LevelFile.TryRead(text, out _, out var problems))
        {
            foreach (var p in problems) error.WriteLine($"{file}: {p}");
            throw new ForgeException($"{file}: not wrapped, the level has {Plural(problems.Count, "problem")}");
        }
        Emit(LevelFiles.Wrap(text), outFile);
        return 0;
    }

    private int Validate(string[] args)
    {
        if (args.Length != 1) throw new ForgeException("validate takes one PATH (a level file or a folder of them)");
        var path = args[0];
        List<string> files;
        // A file named directly is checked whatever its extension; the name filter applies only to
        // a folder's files.
        var single = File.Exists(path);
        if (single)
        {
            files = [path];
        }
        else if (Directory.Exists(path))
        {
            try
            {
                // Numeric order puts 2.txt before 10.txt, names without a number go last, and the
                // ordinal name settles ties such as 7.json before 7.txt. ToList must stay inside
                // the try, because the listing is lazy and its errors surface only while it is
                // read.
                files = Directory.EnumerateFiles(path)
                    .Where(IsLevelFileName)
                    .OrderBy(f => LevelNumber(f) ?? int.MaxValue)
                    .ThenBy(f => Path.GetFileName(f), StringComparer.Ordinal)
                    .ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ForgeException($"{path}: cannot be listed: {e.Message}");
            }
            // An empty folder is an error, so a mistyped path cannot pass as "no problems".
            if (files.Count == 0) throw new ForgeException($"{path}: holds no level files (.txt, .json or without extension)");
        }
        else
        {
            throw new ForgeException($"{path}: no such file or folder");
        }

        var total = 0;
        var broken = 0;
        var report = new StringBuilder();
        foreach (var file in files)
        {
            // An unreadable file comes back as a problem, not an exception, so the remaining files
            // are still checked.
            var problems = CheckFile(file);
            if (problems.Count == 0) continue;
            broken++;
            total += problems.Count;
            // A file named alone is shown as given ("/dev/zero"); a folder's files by their names.
            var name = single ? path : Path.GetFileName(file);
            var where = LevelNumber(file) is { } level ? $"level {level} ({name})" : name;
            foreach (var p in problems) report.Append(where).Append(": ").Append(p).Append('\n');
        }
        // Counts problems and files apart: two faults in one file and one in another give "3
        // problems in 2 files".
        report.Append(total == 0
            ? $"checked {Plural(files.Count, "level file")}: no problems\n"
            : $"checked {Plural(files.Count, "level file")}: {Plural(total, "problem")} in {Plural(broken, "file")}\n");
        Write(report.ToString());
        return total == 0 ? 0 : 1;
    }

    /// <summary>The same reading as the game's loader, plus the faults only a file can have.</summary>
    private static List<LevelProblem> CheckFile(string file)
    {
        var text = ReadText(file, out var problem);
        if (text is null) return [problem!];
        // The returned flag is not needed, since an empty problem list is what the caller takes as
        // a pass.
        LevelFile.TryRead(text, out _, out var problems);
        return problems;
    }

    /// <summary>The text of a file, read as the game reads a level (bounded, strict UTF-8), or null with the reason.</summary>
    private static string? ReadText(string file, out LevelProblem? problem)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return LevelFile.TryReadText(stream, out var text, out problem) ? text : null;
        }
        catch (FileNotFoundException)
        {
            // This catch must precede the general one, as FileNotFoundException is itself an
            // IOException. A missing folder in the path raises a different type and is reported as
            // unreadable.
            problem = new(LevelFault.Missing, "", "no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = new(LevelFault.Unreadable, "", $"cannot be read: {e.Message}");
        }
        return null;
    }

    private static bool IsLevelFileName(string file)
    {
        var name = Path.GetFileName(file);
        // Extensions are compared with case. A leftover "5.txt.tmp" from Emit has the extension
        // .tmp and is passed over.
        return !name.StartsWith('.') && Path.GetExtension(name) is "" or ".txt" or ".json";
    }

    /// <summary>
    /// Used for sorting and labels only; "007.txt" gives 7, and a name that is no number gives
    /// null.
    /// </summary>
    private static int? LevelNumber(string file) =>
        int.TryParse(Path.GetFileNameWithoutExtension(file), out var n) ? n : null;

    /// <summary>
    /// Accepts the file and -o in either order. A repeated -o keeps the last name, while a second
    /// file is refused.
    /// </summary>
    private static (string File, string? Out) FileAndOutput(string[] args, string sub)
    {
        string? file = null, outFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "-o" or "--out")
            {
                if (++i >= args.Length) throw new ForgeException($"{sub}: -o needs a file name");
                outFile = args[i];
            }
            else if (file is null) file = args[i];
            else throw new ForgeException($"{sub} takes one FILE, got '{file}' and '{args[i]}'");
        }
        return (file ?? throw new ForgeException($"{sub} needs a FILE"), outFile);
    }

    /// <summary>Writes the text exactly as it is: no newline is added, so the output is the text itself.</summary>
    private void Emit(string text, string? outFile)
    {
        if (outFile is null)
        {
            Write(text);
            return;
        }
        // Through a temporary file, so a failed write never leaves half a level behind.
        var temp = outFile + ".tmp";
        try
        {
            File.WriteAllText(temp, text, StrictUtf8);
            // The temporary file sits beside its target, so the move is a rename within one folder
            // and replaces an existing level.
            File.Move(temp, outFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed clean-up is swallowed here so that the reason for the failed write is the
            // one reported.
            try { File.Delete(temp); } catch (IOException) { }
            throw new ForgeException($"{outFile}: cannot be written: {e.Message}");
        }
    }

    private void Write(string text)
    {
        // The whole text is encoded before a byte goes out, so text that cannot be encoded leaves
        // the output untouched.
        output.Write(StrictUtf8.GetBytes(text));
        output.Flush();
    }

    private static string Plural(int count, string noun) => count == 1 ? $"1 {noun}" : $"{count} {noun}s";
}
