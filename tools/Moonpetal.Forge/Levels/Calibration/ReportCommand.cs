/*
 * Turns the stored calibration measurements into a chart and a Markdown table that sit beside
 * them. Run settles the content root, reads the levels through CalibrationReport and stops with a
 * ForgeException if there are none, so neither output is touched in that case. The same list then
 * feeds ReportChart.Draw and Table, which keeps picture and numbers in step. Table only builds
 * text; Run does the file writing.
 */
using System.Globalization;
using System.Text;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Cli;
using SkiaSharp;

namespace Moonpetal.Forge.Levels.Calibration;

/// <summary>"forge levels report": the chart and the table of what calibration measured, beside its measurements.</summary>
public sealed class ReportCommand(TextWriter output)
{
    public const string Usage = """
        usage: forge levels report [--content DIR]
          draws Data/LevelReport/report.png (target and measured pass rate per level, and the
          moves left on wins) and writes Data/LevelReport/report.md (the numbers), from the
          measurements that forge levels calibrate keeps in Data/LevelReport/calibration.json
        """;

    public const string ChartName = "report.png", TableName = "report.md";

    public int Run(string[] args)
    {
        string? content = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the option: a trailing --content falls through to
                // the default case and is reported as unknown. If the option is repeated, the last
                // value wins.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "-h" or "--help":
                    output.WriteLine(Usage);
                    return 0;
                default: throw new ForgeException($"unknown option '{args[i]}'");
            }
        }
        var root = content ?? FileContentSource.FindContentRoot();
        var levels = CalibrationReport.Read(root);
        if (levels.Count == 0) throw new ForgeException($"{CalibrationReport.PathIn(root)} holds no calibration; run forge levels calibrate first");
        var folder = Path.GetDirectoryName(CalibrationReport.PathIn(root))!;
        // FromFile gives null for a file it cannot load, hence the throw. The typeface is native
        // memory, held until Run ends because Draw uses it.
        using var face = SKTypeface.FromFile(Path.Combine(root, "Fonts", "Text.ttf")) ?? throw new ForgeException("content/Fonts/Text.ttf is not a font Skia can read");
        File.WriteAllBytes(Path.Combine(folder, ChartName), ReportChart.Draw(levels, face));
        // UTF8Encoding(false) leaves out the byte order mark, so the file starts directly with the
        // # of its heading.
        File.WriteAllText(Path.Combine(folder, TableName), Table(levels), new UTF8Encoding(false));
        output.WriteLine($"wrote {Path.Combine(folder, ChartName)} and {Path.Combine(folder, TableName)}");
        return 0;
    }

    public static string Table(IReadOnlyList<LevelCalibration> levels)
    {
        var text = new StringBuilder();
        // A converged level without a single win is not counted.
        var within = levels.Count(l => l.Converged && l.Wins > 0);
        text.Append(CultureInfo.InvariantCulture, $"# Level calibration\n\n{within} of {levels.Count} levels pass within {Calibrator.Window * 100:F0} points of their target. ");
        text.Append(CultureInfo.InvariantCulture, $"One star is the lowest winning score of the bot, two and three stars the {Calibrator.TwoStarPercentile * 100:F0}th and {Calibrator.ThreeStarPercentile * 100:F0}th percentiles of its winning scores (in hundreds). ");
        text.Append("Moves left are counted when the goals were met, over the wins. Calibration scales all of a level's goals alike from the largest the plan and the board allow, shown in brackets, together with the budget, which keeps to the band of the level's difficulty.\n\n");
        // Header, alignment row and the row built in the loop must keep the same columns in the
        // same order.
        text.Append("| Level | Target | Passed | Wins | Budget | Goals | 1 star | 2 stars | 3 stars | Moves left | Rounds |\n");
        text.Append("|---:|---:|---:|---:|---:|---|---:|---:|---:|---:|---:|\n");
        foreach (var l in levels)
        {
            // Amounts of 20 and 10 cut from 30 and 15 print as "20, 10 (of 30, 15)"; unchanged
            // goals print without brackets.
            var goals = string.Join(", ", l.Requires) + (l.GoalsChanged ? " (of " + string.Join(", ", l.LargestRequires) + ")" : "");
            // P1 multiplies by 100 itself, so a rate of 0.457 prints as "45.7 %".
            var passed = l.PassRate.ToString("P1", CultureInfo.InvariantCulture) + (l.Converged ? "" : " (missed)");
            text.Append(CultureInfo.InvariantCulture,
                $"| {l.Level} | {l.Target:P0} | {passed} | {l.Wins}/{l.Games} | {l.Budget} | {goals} | {l.Score1Star} | {l.Score2Star} | {l.Score3Star} | {l.AverageMovesLeft:F1} | {l.Rounds} |\n");
        }
        return text.ToString();
    }
}
