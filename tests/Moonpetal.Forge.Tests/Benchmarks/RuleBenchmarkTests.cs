/*
 * Guards the benchmarks themselves by running each timed method through reflection, in the order
 * setup, iteration setup, call. Cases pairs the benchmark methods with the levels in their Params
 * attribute. The test then fingerprints the shared BoardManager.me before and after each call, and
 * both iterations must agree.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using BenchmarkDotNet.Attributes;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Forge.Tests.Benchmarks;

public class RuleBenchmarkTests
{
    private static readonly Assembly benchmarks = typeof(Moonpetal.Benchmarks.Program).Assembly;

    // Every benchmark on every level it runs on, found by the attributes the runner reads.
    public static TheoryData<string, string, int> Cases()
    {
        var cases = new TheoryData<string, string, int>();
        foreach (var type in benchmarks.GetTypes())
        {
            var timed = type.GetMethods().Where(m => m.IsDefined(typeof(BenchmarkAttribute))).ToList();
            // Types without timed methods are skipped before LevelProperty is called, since that
            // throws when there is no Level property.
            if (timed.Count == 0) continue;
            var levels = LevelProperty(type).GetCustomAttribute<ParamsAttribute>()?.Values
                         ?? throw new InvalidOperationException($"{type.Name} names no levels to run on");
            foreach (var method in timed)
                foreach (var level in levels)
                    cases.Add(type.FullName!, method.Name, (int)level!);
        }
        return cases;
    }

    // Run as the runner runs it, two iterations: a call that finds nothing would time nothing, and
    // a board not laid back exactly would time a different call from the second iteration on.
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_timed_call_finds_work_on_the_same_board_in_every_iteration(string typeName, string method, int level)
    {
        var type = benchmarks.GetType(typeName)!;
        var benchmark = Activator.CreateInstance(type)!;
        // The level is set before the global setup runs, so that the setup can already read it.
        LevelProperty(type).SetValue(benchmark, level);
        Invoke<GlobalSetupAttribute>(benchmark);
        (string Before, string After)? first = null;
        for (var iteration = 1; iteration <= 2; iteration++)
        {
            Invoke<IterationSetupAttribute>(benchmark);
            // Taken after the iteration setup, so it shows the board exactly as the timed call
            // will find it.
            var before = Fingerprint(BoardManager.me!);
            var result = type.GetMethod(method)!.Invoke(benchmark, null);
            Assert.True(FoundWork(result), $"{type.Name}.{method} on level {level} found nothing in iteration {iteration}");
            // The first iteration stores both fingerprints and later ones leave them alone, so the
            // second is compared with the first. The board is read again after the call because
            // the call may change it.
            first ??= (before, Fingerprint(BoardManager.me!));
            Assert.Equal(first.Value.Before, before);
            Assert.Equal(first.Value.After, Fingerprint(BoardManager.me!));
        }
    }

    private static PropertyInfo LevelProperty(Type type) =>
        type.GetProperty("Level") ?? throw new InvalidOperationException($"{type.Name} has no level to run on");

    /// <summary>
    /// Runs the public methods that carry the given attribute. A benchmark without such a method is
    /// simply left as it is.
    /// </summary>
    private static void Invoke<TSetup>(object benchmark) where TSetup : Attribute
    {
        foreach (var setup in benchmark.GetType().GetMethods().Where(m => m.IsDefined(typeof(TSetup))))
            setup.Invoke(benchmark, null);
    }

    /// <summary>
    /// Work means a true result or a match of at least three cells. Null, which a void method
    /// returns, and other types count as nothing found, so a benchmark has to return its result.
    /// </summary>
    private static bool FoundWork(object? result) => result switch
    {
        bool found => found,
        MatchedCellResult<CellOnBoard> matches => matches.lstAllMatched.Count >= 3,
        _ => false,
    };

    // Each tile's place, kind and path, and how many tiles count as falling.
    private static string Fingerprint(BoardManager bm)
    {
        // The text follows the order in which ListCells yields the cells, so a changed order also
        // counts as a changed board.
        var text = new StringBuilder();
        foreach (var cell in bm.ListCells(static _ => true))
            text.Append(CultureInfo.InvariantCulture, $"{cell.boardNumber}:{cell.row},{cell.col}={cell.cellType}/{cell.cellData.boosterType}/{cell.lstPath.Count} ");
        return text.Append(CultureInfo.InvariantCulture, $"falling {bm.lstFallingDownCell.Count}").ToString();
    }
}
