using System.Globalization;
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Game.Tests.Storage;

/// <summary>A writer killed with SIGKILL at random moments, again and again, on one store.</summary>
public sealed class SqliteCrashTests : IDisposable
{
    private const int Rounds = 6;
    private const int Seed = 20260314;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_killed_writer_loses_no_acknowledged_write_and_the_store_opens_cleanly()
    {
        var path = folder.File(SqliteKeyValueStore.FileName);
        var random = new Random(Seed);
        // What each key must hold: its last acknowledged value, carried from round to round.
        var expected = new Dictionary<string, object>(StringComparer.Ordinal);
        long next = 0;
        var acknowledged = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var context = $"round {round} (seed {Seed})";
            IReadOnlyList<string> lines;
            using (var child = StorageChild.Write(path, next))
            {
                Assert.True(child.WaitFor(l => l.EndsWith(" ;", StringComparison.Ordinal), TimeSpan.FromSeconds(20)),
                    $"{context}: the writer never started. {child.ErrorText}");
                Thread.Sleep(random.Next(10, 350));
                lines = child.KillAndCollect();
            }
            Assert.True(lines[0] == "open ;", $"{context}: the writer found the store unusable: {lines[0]}");

            var (inFlight, done) = Replay(lines, expected, context);
            acknowledged += done;
            next = (inFlight?.Index ?? next + done - 1) + 1;

            using var store = new SqliteKeyValueStore(path);
            Assert.True(store.RecoveryNotice is null, $"{context}: {store.RecoveryNotice}");
            Assert.Empty(store.CheckIntegrity());
            foreach (var (key, value) in expected)
            {
                var actual = StoreRead.Any(store, key);
                if (inFlight is { } w && w.Key == key && Equals(actual, w.Value)) continue;
                Assert.True(Equals(value, actual), $"{context}: \"{key}\" holds {actual ?? "nothing"}, acknowledged {value}.");
            }
            // The write cut by the kill may or may not have landed; the next round starts from what did.
            if (inFlight is { } cut)
            {
                var actual = StoreRead.Any(store, cut.Key);
                Assert.True(actual is null || expected.ContainsKey(cut.Key) || Equals(actual, cut.Value),
                    $"{context}: \"{cut.Key}\" holds {actual}, which was never written.");
                if (actual is not null) expected[cut.Key] = actual;
            }
        }
        // Without many acknowledged writes the kills would prove nothing.
        Assert.True(acknowledged > 200, $"only {acknowledged} writes were acknowledged");
    }

    private readonly record struct Written(long Index, string Key, object Value);

    /// <summary>
    /// Applies the child's whole lines to <paramref name="expected"/>; returns the write that had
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

    private static object Parse(string kind, string text) => kind switch
    {
        "int" => int.Parse(text, CultureInfo.InvariantCulture),
        "float" => float.Parse(text, CultureInfo.InvariantCulture),
        _ => text,
    };
}
