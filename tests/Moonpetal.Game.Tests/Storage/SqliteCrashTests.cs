using System.Globalization;
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Game.Tests.Storage;

/// <summary>
/// Writers killed with SIGKILL at random moments, again and again, on one store; every other
/// round two processes write it at once.
/// </summary>
public sealed class SqliteCrashTests : IDisposable
{
    private const int Rounds = 6;
    private const int Seed = 20260314;
    private static readonly string[] Prefixes = ["a.", "b."];

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Killed_writers_lose_no_acknowledged_write_and_the_store_opens_cleanly()
    {
        var path = folder.File(SqliteKeyValueStore.FileName);
        var random = new Random(Seed);
        // What each key must hold: its last acknowledged value, carried from round to round.
        var expected = new Dictionary<string, object>(StringComparer.Ordinal);
        var acknowledged = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var context = $"round {round} (seed {Seed})";
            // Numbers, and so values, never repeat between rounds: an old value cannot pass for a new one.
            // Two writers rest a millisecond between writes: SQLite's busy wait polls, and a writer that
            // takes the lock again at once can starve the other past its 10 s timeout ("database is locked").
            var shared = round % 2 == 1;
            var children = Prefixes.Take(shared ? 2 : 1)
                .Select(prefix => StorageChild.Write(path, round * 1_000_000L, prefix, shared ? 1 : 0)).ToArray();
            var inFlight = new List<Written>();
            try
            {
                // Both writing before the first kill, so the two really do write at once.
                foreach (var child in children)
                    Assert.True(child.WaitFor(l => l.StartsWith("done ", StringComparison.Ordinal) || l.StartsWith("recovered", StringComparison.Ordinal), TimeSpan.FromSeconds(20)),
                        $"{context}: a writer never wrote. {child.ErrorText}");
                foreach (var child in children)
                {
                    Thread.Sleep(random.Next(10, 300));
                    var lines = child.KillAndCollect();
                    Assert.True(lines[0] == "open ;", $"{context}: a writer found the store unusable: {lines[0]}");
                    var (cut, done) = Replay(lines, expected, context);
                    acknowledged += done;
                    if (cut is { } w) inFlight.Add(w);
                }
            }
            finally
            {
                foreach (var child in children) child.Dispose();
            }
            Verify(path, expected, inFlight, context);
        }
        // Without many acknowledged writes the kills would prove nothing.
        Assert.True(acknowledged > 200, $"only {acknowledged} writes were acknowledged");
    }

    private readonly record struct Written(long Index, string Key, object Value);

    /// <summary>
    /// Applies a child's whole lines to <paramref name="expected"/>; returns the write that had
    /// started but not been acknowledged when the child died, and the count of acknowledged ones.
    /// </summary>
    private static (Written? InFlight, int Done) Replay(IReadOnlyList<string> lines, Dictionary<string, object> expected, string context)
    {
        Written? pending = null;
        var done = 0;
        foreach (var line in lines.Skip(1))
        {
            // A line cut by the kill has no terminator, and nothing can follow it.
            if (!line.EndsWith(" ;", StringComparison.Ordinal)) break;
            var parts = line.Split(' ');
            var index = long.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] == "about")
            {
                pending = new Written(index, parts[2], Parse(parts[3], parts[4]));
                continue;
            }
            Assert.True(parts[0] == "done" && pending?.Index == index, $"{context}: unexpected line \"{line}\"");
            expected[pending!.Value.Key] = pending.Value.Value;
            pending = null;
            done++;
        }
        return (pending, done);
    }

    /// <summary>
    /// Reopens the store as the next start of the game would. A write cut by a kill may or may not
    /// have landed; what did becomes the expected value from then on.
    /// </summary>
    private static void Verify(string path, Dictionary<string, object> expected, List<Written> inFlight, string context)
    {
        using var store = new SqliteKeyValueStore(path);
        Assert.True(store.RecoveryNotice is null, $"{context}: {store.RecoveryNotice}");
        Assert.Empty(store.CheckIntegrity());
        foreach (var cut in inFlight)
        {
            var actual = StoreRead.Any(store, cut.Key);
            if (Equals(actual, cut.Value)) expected[cut.Key] = cut.Value;
            else if (!expected.ContainsKey(cut.Key))
                Assert.True(actual is null, $"{context}: \"{cut.Key}\" holds {actual}, which was never written.");
        }
        foreach (var (key, value) in expected)
        {
            var actual = StoreRead.Any(store, key);
            Assert.True(Equals(value, actual), $"{context}: \"{key}\" holds {actual ?? "nothing"}, acknowledged {value}.");
        }
    }

    private static object Parse(string kind, string text) => kind switch
    {
        "int" => int.Parse(text, CultureInfo.InvariantCulture),
        "float" => float.Parse(text, CultureInfo.InvariantCulture),
        _ => text,
    };
}
