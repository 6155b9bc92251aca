/*
 * Implements the `sounds` command, which renders the clips of SoundBank to WAV files under a root
 * folder, measures the files already there, or compares them with a fresh render. Run parses the
 * options and picks one of these three paths. Writing and checking both start from
 * SoundBank.RenderAll and pair its results with SoundBank.All by index, so the two must keep the
 * same order. Measuring and checking read the disk through WavDecoder and change nothing there.
 * Success returns 0, while bad options, unreadable clips and stale clips surface as a
 * ForgeException.
 */
using System.Globalization;
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Cli;
using Spectre.Console;

namespace Moonpetal.Forge.Sounds;

/// <summary>
/// forge sounds [--out DIR] [--report | --check]: synthesises every effect, combo step and tune
/// into DIR/Sounds and DIR/Music (DIR defaults to the game's content folder).
/// </summary>
public sealed class SoundsCommand : IForgeCommand
{
    /// <summary>Samples may differ this much between machines whose maths libraries round differently.</summary>
    internal const int CheckTolerance = 4;

    public string Name => "sounds";
    public string Summary => "synthesise the sound effects and music (--report: measure them, --check: compare)";

    public int Run(string[] args)
    {
        string? outDir = null;
        var report = false;
        var check = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard fails when --out is the last argument, so the next case reports the
                // missing folder. Otherwise the increment consumes the folder, keeping the loop
                // from reading it as an option.
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--out": throw new ForgeException("--out needs a folder.");
                case "--report": report = true; break;
                case "--check": check = true; break;
                default: throw new ForgeException($"unknown option '{args[i]}' (options: --out DIR, --report, --check).");
            }
        }
        if (report && check) throw new ForgeException("--report and --check do not go together.");
        var root = outDir ?? FileContentSource.FindContentRoot();

        if (report) return PrintReport(root);
        if (check) return Check(root);
        var written = WriteAll(root);
        // The interpolated form escapes the inserted values, so square brackets in a folder name
        // print as text. Sizes are read back from disk: 1,572,864 bytes show as 1.5 MB.
        AnsiConsole.MarkupLineInterpolated(
            $"Wrote {written.Count} clips ({written.Sum(f => new FileInfo(f).Length) / 1048576.0:0.0} MB) under {root}.");
        return 0;
    }

    /// <summary>Renders and writes every clip; returns the paths written.</summary>
    internal static IReadOnlyList<string> WriteAll(string root)
    {
        // Rendering finishes before the first write, so a clip that fails to render leaves the
        // existing files untouched.
        var rendered = SoundBank.RenderAll();
        var paths = new List<string>();
        for (var i = 0; i < rendered.Length; i++)
        {
            var path = Path.Combine(root, SoundBank.All[i].File);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Through a temporary file, so an interrupted run never leaves half a clip behind.
            var temp = path + ".tmp";
            // The temporary file sits beside its target, so the move stays within one folder and
            // replaces the old clip only once the new bytes are written.
            File.WriteAllBytes(temp, rendered[i]);
            File.Move(temp, path, overwrite: true);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Reads and measures every clip on disk; a missing or unreadable one is an error.</summary>
    internal static IReadOnlyList<ClipStats> MeasureAll(string root)
    {
        var result = new List<ClipStats>();
        // Problems are collected rather than thrown at once, so a single error names each missing
        // or malformed clip.
        var problems = new List<string>();
        foreach (var clip in SoundBank.All)
        {
            var path = Path.Combine(root, clip.File);
            if (!File.Exists(path))
            {
                problems.Add($"{clip.File} is missing");
                continue;
            }
            try
            {
                result.Add(SoundBank.Measure(clip.File, WavDecoder.Decode(clip.File, File.ReadAllBytes(path))));
            }
            catch (WavFormatException e)
            {
                problems.Add(e.Message);
            }
        }
        if (problems.Count > 0)
            throw new ForgeException($"{string.Join("; ", problems)} (run 'forge sounds' to write them).");
        return result;
    }

    private static int PrintReport(string root)
    {
        var table = new Table().RoundedBorder()
            .AddColumn("file")
            .AddColumn(new TableColumn("rate").RightAligned())
            .AddColumn(new TableColumn("seconds").RightAligned())
            .AddColumn(new TableColumn("peak dBFS").RightAligned())
            .AddColumn(new TableColumn("RMS dBFS").RightAligned());
        foreach (var s in MeasureAll(root))
        {
            // AddRow parses its cells as markup, hence the escaped file name. A silent clip has a
            // level of negative infinity, which the format prints as -Infinity.
            table.AddRow(
                Markup.Escape(s.File),
                s.SampleRate.ToString(CultureInfo.InvariantCulture),
                s.Seconds.ToString("0.000", CultureInfo.InvariantCulture),
                s.PeakDb.ToString("0.0", CultureInfo.InvariantCulture),
                s.RmsDb.ToString("0.0", CultureInfo.InvariantCulture));
        }
        AnsiConsole.Write(table);
        return 0;
    }

    /// <summary>Names the clips on disk that differ from what the synthesiser makes now.</summary>
    internal static IReadOnlyList<string> FindStale(string root)
    {
        var rendered = SoundBank.RenderAll();
        var stale = new List<string>();
        for (var i = 0; i < rendered.Length; i++)
        {
            var file = SoundBank.All[i].File;
            var path = Path.Combine(root, file);
            if (!File.Exists(path))
            {
                stale.Add($"{file} (missing)");
                continue;
            }
            AudioClip disk;
            try
            {
                disk = WavDecoder.Decode(file, File.ReadAllBytes(path));
            }
            catch (WavFormatException e)
            {
                stale.Add($"{file} ({e.Message})");
                continue;
            }
            // The fresh render is decoded from its WAV bytes too, so both sides are compared as
            // the decoder sees them.
            var fresh = WavDecoder.Decode(file, rendered[i]);
            var why = Difference(disk, fresh);
            if (why is not null) stale.Add($"{file} ({why})");
        }
        return stale;
    }

    /// <summary>
    /// Returns null when the clips match, otherwise the first difference found. Format and length
    /// are compared before samples, since the loop indexes both spans by the length of the first.
    /// </summary>
    private static string? Difference(AudioClip disk, AudioClip fresh)
    {
        if (disk.SampleRate != fresh.SampleRate || disk.Channels != fresh.Channels)
            return $"{disk.SampleRate} Hz x{disk.Channels} on disk, {fresh.SampleRate} Hz x{fresh.Channels} now";
        var a = SoundBank.Samples(disk);
        var b = SoundBank.Samples(fresh);
        if (a.Length != b.Length)
            return $"{a.Length} samples on disk, {b.Length} now";
        for (var i = 0; i < a.Length; i++)
        {
            // Subtracting two shorts yields an int, so even 32767 against -32768 cannot overflow.
            // With a tolerance of 4, 100 against 104 passes and 100 against 105 is reported.
            if (Math.Abs(a[i] - b[i]) > CheckTolerance) return $"sample {i} is {a[i]} on disk, {b[i]} now";
        }
        return null;
    }

    private static int Check(string root)
    {
        var stale = FindStale(root);
        if (stale.Count == 0)
        {
            AnsiConsole.MarkupLineInterpolated($"All {SoundBank.All.Count} clips under {root} are up to date.");
            return 0;
        }
        throw new ForgeException($"{stale.Count} clips are out of date: {string.Join("; ", stale)}. Run 'forge sounds'.");
    }
}
