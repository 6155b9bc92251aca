/*
 * Exercises the SQLite key-value store on real files in a temporary folder. Most tests write
 * through one store, close it and check through a second, so that what is read comes from disk;
 * some open the file with a raw SqliteConnection to inspect it or to plant bad data. The recovery
 * tests damage the file between two openings and follow it to its set-aside name, which is built
 * from the fixed clock time that Open passes in. Errors the stores report are read from the log
 * captured in the constructor.
 */
using Microsoft.Data.Sqlite;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Replays;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Game.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Appears in set-aside names as 20260314-092653, so tests can state the full path in advance.
    /// </summary>
    private static readonly DateTime BreakTime = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Local);

    private readonly TempFolder folder = new();
    private readonly GameHost host = new();
    private readonly List<LogEntry> log;

    /// <summary>
    /// Capture starts before a test opens its first store, so errors logged during opening are in
    /// the list too.
    /// </summary>
    public SqliteKeyValueStoreTests() => log = host.Logger.Capture();

    public void Dispose() => folder.Dispose();

    private string StorePath => folder.File(SqliteKeyValueStore.FileName);

    /// <summary>
    /// Each call opens another store on the same path with a clock starting at BreakTime; the
    /// caller must dispose it.
    /// </summary>
    private SqliteKeyValueStore Open() => new(StorePath, new SteppedWallClock(BreakTime));

    /// <summary>
    /// The rows sit on the edges of each type: both ends of int, the smallest positive float,
    /// negative zero, infinity, NaN, empty text, text with quotes and SQL in it, and an empty key.
    /// The type of the boxed value decides which setter and getter are used.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "___gold", 100 },
        { "int.min", int.MinValue },
        { "int.max", int.MaxValue },
        { "____musicVolume_", 1f },
        { "float.tiny", float.Epsilon },
        { "float.third", 1f / 3f },
        { "float.negzero", -0f },
        { "float.inf", float.NegativeInfinity },
        { "float.nan", float.NaN },
        { "___dateReceiveCurrentDailyReward", "2010-01-01-00:00:01" },
        { "text.empty", "" },
        { "text.unicode", "Ünïcødé ✓ 月 🌙 'quote\" ; DROP TABLE kv; --" },
        { "", "an empty key is still a key" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_keep_their_type_and_survive_reopen(string key, object value)
    {
        using (var store = Open())
        {
            Set(store, key, value);
            Assert.Equal(value, StoreRead.Any(store, key));
        }
        using (var reopened = Open())
        {
            var read = StoreRead.Any(reopened, key);
            // Boxed floats are compared with Equals, under which NaN equals NaN, so that row can
            // pass; it also treats 0 and -0 as equal, hence the check on bits.
            Assert.Equal(value, read);
            // Bit for bit, so the sign of zero counts too.
            if (value is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)read!));
        }
        using (var reopened = Open())
        {
            // Asked as another type, a key reads as the caller's default.
            if (value is not int) Assert.Equal(-7, reopened.GetInt(key, -7));
            if (value is not float) Assert.Equal(-7f, reopened.GetFloat(key, -7f));
            if (value is not string) Assert.Equal("dflt", reopened.GetString(key, "dflt"));
        }
    }

    [Fact]
    public void The_snapshot_lists_every_value_with_its_type_and_a_replay_header_carries_them_bit_for_bit()
    {
        using (var store = Open())
            foreach (var row in Values) Set(store, (string)row[0], row[1]);
        using var reopened = Open();
        // Snapshot order is ordinal by key, so the empty key comes first and keys starting with an
        // underscore precede the lower-case ones.
        var expected = Values.Select(row => new StoredValue((string)row[0], row[1])).OrderBy(v => v.Key, StringComparer.Ordinal).ToList();
        Assert.Equal(expected, reopened.Snapshot());

        var file = new MemoryStream();
        // Recording is stopped at once, since only the header, which carries the store's values,
        // is read back.
        new HeadlessHost(new HostOptions { Store = reopened }).StartRecording(file).Dispose();
        var carried = ReplayReader.Read(new MemoryStream(file.ToArray()), "profile.replay").Header.Store;
        Assert.Equal(expected, carried);
        // Repeats the comparison on raw bits, because the one above would accept 0 for -0.
        Assert.Equal(expected.Select(Bits), carried.Select(Bits));

        static object Bits(StoredValue v) => v.Value is float f ? BitConverter.SingleToInt32Bits(f) : v.Value;
    }

    [Fact]
    public void Absent_keys_read_as_defaults_and_a_new_type_replaces_the_old()
    {
        using (var store = Open())
        {
            Assert.Equal(100, store.GetInt("___gold", 100));
            Assert.Equal(1f, store.GetFloat("____soundVolume_", 1f));
            Assert.Equal("English", store.GetString("LanguagePref", "English"));
            Assert.Equal("", store.GetString("LanguagePref"));

            // Setting a key as another type must replace the old value, not leave an int and a
            // text side by side under "k".
            store.SetInt("k", 5);
            store.SetString("k", "five");
            store.SetInt("___gold", 100);
            store.SetInt("___gold", 40);
            // Null is stored as empty text. Reading it back through StoreRead.Any gives "" and not
            // null, which shows that the key is present.
            store.SetString("null", null!);
        }
        using var reopened = Open();
        Assert.Equal("five", StoreRead.Any(reopened, "k"));
        Assert.Equal(40, reopened.GetInt("___gold", 100));
        Assert.Equal("", StoreRead.Any(reopened, "null"));
    }

    [Fact]
    public void Each_value_is_kept_on_disk_with_its_own_sqlite_type()
    {
        using (var store = Open())
        {
            store.SetInt("i", 3);
            store.SetFloat("f", 0.5f);
            store.SetString("s", "3");
        }
        // With pooling off, disposing the connection really closes the file, so no idle handle
        // lingers on it.
        using var raw = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT key, typeof(value) FROM kv ORDER BY key";
        using var reader = cmd.ExecuteReader();
        var types = new Dictionary<string, string>();
        while (reader.Read()) types[reader.GetString(0)] = reader.GetString(1);
        // The text "3" must stay text; a value column with numeric affinity would turn it into an
        // integer.
        Assert.Equal(new Dictionary<string, string> { ["f"] = "real", ["i"] = "integer", ["s"] = "text" }, types);
    }

    [Fact]
    public void A_write_is_on_disk_when_the_call_returns()
    {
        using var writer = Open();
        writer.SetInt("___lastUnlockMapNode", 6);
        writer.SetString("___lastTimeViewAdsFreeSpin", "2026-03-14-10:00:00");

        // A second store opened while the first is still open reads the file, not the first's cache.
        using var reader = new SqliteKeyValueStore(StorePath);
        Assert.Equal(6, reader.GetInt("___lastUnlockMapNode", 1));
        Assert.Equal("2026-03-14-10:00:00", reader.GetString("___lastTimeViewAdsFreeSpin"));
    }

    [Fact]
    public void The_store_writes_through_a_wal_and_folds_it_in_when_closed()
    {
        using var store = Open();
        store.SetInt("a", 1);
        Assert.Empty(store.CheckIntegrity());
        Assert.True(File.Exists(StorePath + "-wal"));
        // Closed by hand so the next check sees the folder after the close. The using declaration
        // disposes it again at the end, so Dispose must bear a second call.
        store.Dispose();
        // The last close folds the log into the file.
        Assert.False(File.Exists(StorePath + "-wal"));
    }

    [Fact]
    public void Two_stores_on_one_file_writing_alternately_and_at_once_lose_nothing()
    {
        using (var a = Open())
        using (var b = Open())
        {
            // Even rounds write "shared" through a and odd rounds through b, so round 49 leaves
            // b's value 49 as the last one.
            for (var i = 0; i < 50; i++)
            {
                a.SetInt($"a{i}", i);
                b.SetString($"b{i}", $"b{i}");
                (i % 2 == 0 ? a : b).SetInt("shared", i);
            }
            // At once, from two threads: the busy timeout makes each wait for the other's commit.
            Parallel.For(0, 2, t =>
            {
                // Each thread keeps to its own store, so the contest is between two connections to
                // one file, not between threads inside one store.
                var s = t == 0 ? a : b;
                for (var i = 0; i < 200; i++) s.SetInt($"p{t}_{i}", i);
            });
        }
        using var check = Open();
        Assert.Empty(check.CheckIntegrity());
        Assert.Equal(49, check.GetInt("shared"));
        for (var i = 0; i < 50; i++)
        {
            // The default of -1 is not among the written values, so a lost key shows up even for i
            // = 0.
            Assert.Equal(i, check.GetInt($"a{i}", -1));
            Assert.Equal($"b{i}", check.GetString($"b{i}"));
        }
        for (var t = 0; t < 2; t++)
            for (var i = 0; i < 200; i++)
                Assert.Equal(i, check.GetInt($"p{t}_{i}", -1));
    }

    /// <summary>
    /// Each action gets the path of a healthy, closed profile and ruins it in its own way. SQLite's
    /// header is 100 bytes long, so a cut at 50 falls inside it, and with 4096-byte pages offset
    /// 4096 is the start of the second page, which leaves the header page whole. The stranger's
    /// database is valid SQLite but has other tables. The text names the case when a check fails.
    /// </summary>
    public static TheoryData<string, Action<string>> BrokenFiles => new()
    {
        { "garbage bytes", path => File.WriteAllBytes(path, Garbage(8192, seed: 1)) },
        { "a few bytes", path => File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7]) },
        { "a truncated database", path => Truncate(path, new FileInfo(path).Length / 2) },
        { "a database cut inside its header", path => Truncate(path, 50) },
        { "its table's first page overwritten", path => Overwrite(path, offset: 4096, Garbage(4096, seed: 2)) },
        { "another program's database", WriteStrangerDatabase },
        { "a folder in its place", path => { File.Delete(path); Directory.CreateDirectory(path); } },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_moved_aside_kept_and_a_fresh_store_started(string what, Action<string> breakIt)
    {
        WriteProfile();
        breakIt(StorePath);
        // Taken before the store opens, to prove the set-aside copy is unchanged; null in the case
        // where a folder stands in the file's place.
        var brokenBytes = File.Exists(StorePath) ? File.ReadAllBytes(StorePath) : null;

        using (var store = Open())
        {
            var aside = StorePath + ".broken-20260314-092653";
            Assert.Equal(aside, store.MovedAsidePath);
            Assert.True(File.Exists(aside) || Directory.Exists(aside), what);
            if (brokenBytes is not null) Assert.Equal(brokenBytes, File.ReadAllBytes(aside));

            Assert.NotNull(store.RecoveryNotice);
            Assert.Contains(aside, store.RecoveryNotice);
            Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text == store.RecoveryNotice);

            // The profile held 450, so getting the default of 100 shows that the new store began
            // empty.
            Assert.Equal(100, store.GetInt("___gold", 100));
            store.SetInt("___gold", 7);
        }
        // The second opening must find the replacement healthy: no new notice, and the 7 still
        // there.
        using var reopened = Open();
        Assert.Null(reopened.RecoveryNotice);
        Assert.Equal(7, reopened.GetInt("___gold", 100));
        Assert.Empty(reopened.CheckIntegrity());
    }

    [Fact]
    public void Its_log_files_go_aside_with_a_broken_file_and_a_second_break_gets_its_own_name()
    {
        // Each garbage file has its own seed, and the same seed gives the same bytes, so the
        // originals can be made again below and compared with what was set aside.
        File.WriteAllBytes(StorePath, Garbage(4096, seed: 3));
        File.WriteAllBytes(StorePath + "-wal", Garbage(5000, seed: 4));
        File.WriteAllBytes(StorePath + "-shm", Garbage(32768, seed: 5));
        using (var first = Open())
        {
            Assert.True(File.Exists(first.MovedAsidePath + "-wal"));
            Assert.True(File.Exists(first.MovedAsidePath + "-shm"));
            Assert.Equal(Garbage(5000, seed: 4), File.ReadAllBytes(first.MovedAsidePath + "-wal"));
        }

        // The clock again starts at BreakTime, so the second break gets the same time stamp; that
        // name is taken, and the store must add "-2" and not overwrite the first copy.
        File.WriteAllBytes(StorePath, Garbage(4096, seed: 6));
        using var second = Open();
        Assert.Equal(StorePath + ".broken-20260314-092653-2", second.MovedAsidePath);
        Assert.Equal(Garbage(4096, seed: 3), File.ReadAllBytes(StorePath + ".broken-20260314-092653"));
        Assert.Equal(Garbage(4096, seed: 6), File.ReadAllBytes(second.MovedAsidePath!));
    }

    [Fact]
    public void A_value_of_the_wrong_type_in_the_file_reads_as_the_default_and_spares_the_rest()
    {
        WriteProfile();
        using (var raw = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Puts text where an int was stored, and adds 9999999999, which is beyond int.MaxValue
            // (2147483647). Both must read as the caller's default, the second one as 0 and not as
            // a wrapped number.
            cmd.CommandText = "UPDATE kv SET value = 'lots' WHERE key = '___gold'; "
                + "INSERT INTO kv VALUES ('big', 1, 9999999999)";
            cmd.ExecuteNonQuery();
        }
        using var store = Open();
        // One bad value does not make the file broken: nothing is moved aside, and the other keys
        // still read.
        Assert.Null(store.RecoveryNotice);
        Assert.Equal(100, store.GetInt("___gold", 100));
        Assert.Equal(0, store.GetInt("big"));
        Assert.Equal(3, store.GetInt("___mapNode_1_star"));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Text.Contains("\"___gold\""));
    }

    [Fact]
    public void A_closed_store_refuses_use_and_a_null_key_is_refused()
    {
        var store = Open();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        store.Dispose();
        // A second Dispose must do nothing; later reads and writes must still throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 1));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
    }

    [Fact]
    public void A_failed_write_throws_and_leaves_the_value_as_it_was()
    {
        using var store = Open();
        // The key has to exist first, because the trigger fires on updates and not on a first
        // insert.
        store.SetInt("___gold", 100);
        using (var raw = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // The trigger makes SQLite abort a write to this one key, standing in for a disk error
            // while other keys stay writable.
            cmd.CommandText = "CREATE TRIGGER refuse BEFORE UPDATE ON kv WHEN NEW.key = '___gold' "
                + "BEGIN SELECT RAISE(ABORT, 'the disk said no'); END";
            cmd.ExecuteNonQuery();
        }

        var e = Assert.Throws<IOException>(() => store.SetInt("___gold", 5));
        Assert.Contains("___gold", e.Message);
        Assert.Contains("the disk said no", e.Message);
        // The store must not keep the refused 5 in memory either: the same open instance has to
        // answer 100.
        Assert.Equal(100, store.GetInt("___gold"));
        // A failed write must not leave the connection stuck, for instance in an open transaction.
        store.SetInt("other", 1);
        Assert.Equal(1, store.GetInt("other"));
    }

    /// <summary>
    /// Writes 202 keys and closes the store, so the write-ahead log is folded in and the main file
    /// is complete before a test damages it. The gold value of 450 differs from the default of 100
    /// that the tests ask with.
    /// </summary>
    private void WriteProfile()
    {
        using var store = new SqliteKeyValueStore(StorePath);
        store.SetInt("___gold", 450);
        for (var level = 1; level <= 200; level++) store.SetInt($"___mapNode_{level}_star", 3);
        store.SetString("LanguagePref", "English");
    }

    /// <summary>
    /// Repeatable: the same length and seed give the same bytes, which lets a test rebuild the
    /// expected content instead of keeping it.
    /// </summary>
    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void Truncate(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(length);
    }

    /// <summary>
    /// Writes in place and leaves the bytes outside the range alone; the file must already exist.
    /// </summary>
    private static void Overwrite(string path, long offset, byte[] bytes)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.Position = offset;
        f.Write(bytes);
    }

    private static void WriteStrangerDatabase(string path)
    {
        // The profile goes first, so the new database holds only the notes table and lacks kv. It
        // is sound SQLite, so the store has to notice the foreign schema and not just damage.
        File.Delete(path);
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('not a profile')";
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Picks the setter by the boxed value's runtime type. Anything that is neither int nor float
    /// is cast to string, so another type would throw InvalidCastException.
    /// </summary>
    private static void Set(IKeyValueStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            default: store.SetString(key, (string)value); break;
        }
    }
}
