using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;

namespace Moonpetal.Storage.Sqlite;

/// <summary>
/// The player's store in one SQLite file ("profile.db" in the data folder).
/// </summary>
/// <remarks>
/// <para>Every Set is one committed transaction (WAL journal, <c>synchronous=FULL</c>), so the value
/// is on disk before the call returns; a crash or power cut afterwards loses nothing.</para>
/// <para>Reads are served from a cache that is filled when the store opens and updated after each
/// write has reached the disk, so a read never touches the file and never allocates. The cache
/// only sees this instance's writes: a second process writing the same file keeps the file sound
/// (SQLite's locking, a busy timeout), but this instance does not see its values until reopened.</para>
/// <para>A file that cannot be opened, is not a database, is not this game's store or fails the
/// integrity check is moved aside (kept, never deleted) and a fresh store is started;
/// <see cref="RecoveryNotice"/> then says so, and the same text goes to <see cref="Log.Error"/>.
/// That log is only heard while a host is current: a host made after the store should log the
/// notice itself.</para>
/// <para>Thread-safe.</para>
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore, IKeyValueSnapshot, IDisposable
{
    public const string FileName = "profile.db";

    /// <summary>"MPQS" in the file header, so a stranger's database is never taken for a profile.</summary>
    internal const int ApplicationId = 0x4D505153;

    private const int BusyTimeoutMs = 10_000;

    // A lock held by another program at start-up is named after this wait rather than after the long one.
    private const int OpenWaitMs = 2_000;

    private enum ValueKind : long { Int = 1, Float = 2, Text = 3 }

    private readonly record struct Entry(ValueKind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter kindParameter;
    private readonly SqliteParameter valueParameter;
    private bool disposed;

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>.</summary>
    /// <param name="path">The store file; its folder is created when missing.</param>
    /// <param name="clock">Local time for the name of a moved-aside file; the machine's clock when null.</param>
    /// <exception cref="IOException">The store can neither be opened nor started afresh; a
    /// <see cref="StorageUnavailableException"/> when it is read-only, held by another program
    /// (waited for about two seconds) or on a full disk.</exception>
    public SqliteKeyValueStore(string path, IWallClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(FilePath)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The player store cannot be created in \"{folder}\": {e.Message}", e);
        }

        SqliteConnection? opened;
        string? brokenReason;
        try
        {
            (opened, brokenReason) = TryOpen(FilePath, cache);
        }
        catch (SqliteException e)
        {
            throw Failure(e, $"The player store \"{FilePath}\" cannot be opened: {e.Message}");
        }

        if (opened is null)
        {
            MovedAsidePath = MoveAside(FilePath, clock?.Now ?? LocalNow(), brokenReason!);
            RecoveryNotice = $"The player store \"{FilePath}\" could not be used ({brokenReason}). "
                + $"It was kept as \"{MovedAsidePath}\" and a new store was started.";
            Log.Error(RecoveryNotice);
            cache.Clear();
            try
            {
                (opened, brokenReason) = TryOpen(FilePath, cache);
            }
            catch (SqliteException e)
            {
                throw Failure(e, $"A new player store cannot be started at \"{FilePath}\": {e.Message}");
            }
            if (opened is null)
                throw new IOException($"A new player store cannot be started at \"{FilePath}\": {brokenReason}");
        }

        connection = opened;
        upsert = connection.CreateCommand();
        upsert.CommandTimeout = BusyTimeoutMs / 1000;
        upsert.CommandText =
            "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        kindParameter = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value is bound as what it is (integer, real or text).
        valueParameter = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();
    }

    /// <summary>Opens the store of a data folder: <c>folder/profile.db</c>.</summary>
    public static SqliteKeyValueStore OpenInFolder(string dataFolder, IWallClock? clock = null) =>
        new(Path.Combine(dataFolder, FileName), clock);

    /// <summary>The full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Set when the file found at open was unusable and a fresh store was started: a sentence for
    /// the player or the error log, naming where the old file was kept. Null after a normal open.
    /// </summary>
    public string? RecoveryNotice { get; }

    /// <summary>Where the unusable file was moved, or null.</summary>
    public string? MovedAsidePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return cache.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return cache.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return cache.TryGetValue(key, out var e) && e.Kind == ValueKind.Text ? e.Text! : defaultValue;
        }
    }

    public void SetInt(string key, int value) =>
        Write(key, new Entry(ValueKind.Int, value, 0f, null), (long)value);

    // SQLite has no NaN (it would turn it into NULL and the driver refuses it): a NULL float is NaN.
    public void SetFloat(string key, float value) =>
        Write(key, new Entry(ValueKind.Float, 0, value, null), float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value)
    {
        value ??= "";
        Write(key, new Entry(ValueKind.Text, 0, 0f, value), value);
    }

    public IReadOnlyList<StoredValue> Snapshot()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return [.. cache.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => new StoredValue(e.Key, e.Value.Kind switch
            {
                ValueKind.Int => e.Value.Int,
                ValueKind.Float => e.Value.Float,
                _ => (object)e.Value.Text!,
            }))];
        }
    }

    /// <summary>Runs SQLite's full integrity check; returns its complaints, empty when the file is sound.</summary>
    public IReadOnlyList<string> CheckIntegrity()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return IntegrityProblems(connection);
        }
    }

    /// <summary>Closes the file; the WAL is checkpointed into it by SQLite on the last close.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            upsert.Dispose();
            connection.Dispose();
        }
    }

    private void Write(string key, Entry entry, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            keyParameter.Value = key;
            kindParameter.Value = (long)entry.Kind;
            valueParameter.Value = value;
            try
            {
                // Autocommit: this one statement is its own transaction, synced before it returns.
                upsert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                throw Failure(e, $"Could not save \"{key}\" to the player store \"{FilePath}\": {e.Message}");
            }
            cache[key] = entry;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>
    /// Opens, configures, checks and loads the file. Returns the connection, or null and the reason
    /// when the file is unusable. Other failures (a locked or read-only file, a full disk) throw: the
    /// file may be perfectly sound and must not be moved aside.
    /// </summary>
    private static (SqliteConnection? Connection, string? BrokenReason) TryOpen(string path, Dictionary<string, Entry> into)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, Dispose really closes the file: the lock goes and the WAL is folded in.
            Pooling = false,
            // Microsoft.Data.Sqlite retries a busy statement for this long (seconds); writes get the long wait.
            DefaultTimeout = OpenWaitMs / 1000,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Closing would otherwise fold the WAL into the file, or delete a WAL it cannot read:
            // a file moved aside must be kept exactly as it was found.
            SetCheckpointOnClose(connection, false);
            Execute(connection, $"PRAGMA busy_timeout = {OpenWaitMs}");
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new StorageUnavailableException(StorageProblem.ReadOnly,
                    $"The player store \"{path}\" can only be read, so nothing could be saved.");

            // Only reads until the file is known to be ours and sound.
            var problems = IntegrityProblems(connection);
            if (problems.Count > 0)
                return Broken(connection, "integrity check failed: " + string.Join("; ", problems.Take(3)));
            var appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            var tables = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            var isNew = appId == 0 && tables == 0;
            if (!isNew && appId != ApplicationId)
                return Broken(connection, "it is not a Moonpetal Quest store");

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new IOException($"The player store \"{path}\" cannot use a write-ahead log (journal mode {mode}).");
            Execute(connection, "PRAGMA synchronous = FULL");
            // Only macOS needs this for a sync to reach the disk itself; elsewhere it does nothing.
            Execute(connection, "PRAGMA fullfsync = ON");
            if (isNew) CreateSchema(connection);

            string? loadProblem = Load(connection, into);
            if (loadProblem is not null) return Broken(connection, loadProblem);
            // In WAL mode readers pass a writer: only taking the write lock shows another program holding it.
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "ROLLBACK");
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMs}");
            SetCheckpointOnClose(connection, true);
            return (connection, null);
        }
        catch (SqliteException e) when (IsBrokenFile(e, path))
        {
            return Broken(connection, e.Message);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A SQLite failure as the player can act on it: in use, read-only, disk full, or else plain.</summary>
    private static IOException Failure(SqliteException e, string message)
    {
        StorageProblem? problem = (e.SqliteErrorCode & 0xFF) switch
        {
            5 or 6 => StorageProblem.InUse, // SQLITE_BUSY, SQLITE_LOCKED
            8 => StorageProblem.ReadOnly,   // SQLITE_READONLY
            13 => StorageProblem.DiskFull,  // SQLITE_FULL
            _ => null,
        };
        return problem is { } p ? new StorageUnavailableException(p, message, e) : new IOException(message, e);
    }

    private static (SqliteConnection?, string?) Broken(SqliteConnection connection, string reason)
    {
        connection.Dispose();
        return (null, reason);
    }

    private static bool IsBrokenFile(SqliteException e, string path) => (e.SqliteErrorCode & 0xFF) switch
    {
        11 => true, // SQLITE_CORRUPT
        26 => true, // SQLITE_NOTADB
        // SQLITE_CANTOPEN is also a folder without write access: only a folder in the file's place is broken.
        14 => Directory.Exists(path),
        _ => false,
    };

    private static void SetCheckpointOnClose(SqliteConnection connection, bool on)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);
        if (rc != raw.SQLITE_OK)
            throw new IOException($"SQLite refused to set checkpoint-on-close (error {rc}).");
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        // One transaction, so a crash while creating leaves an empty file, which opens as new.
        // Immediate and "if not exists": a second game starting at the same moment waits, then finds it made.
        using var tx = connection.BeginTransaction(deferred: false);
        Execute(connection,
            "CREATE TABLE IF NOT EXISTS kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL CHECK (kind IN (1, 2, 3)), value ANY) "
            + "STRICT, WITHOUT ROWID", tx);
        Execute(connection, $"PRAGMA application_id = {ApplicationId}", tx);
        tx.Commit();
    }

    private static string? Load(SqliteConnection connection, Dictionary<string, Entry> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM kv";
        try
        {
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                var kind = (ValueKind)reader.GetInt64(1);
                var isNull = reader.IsDBNull(2);
                Entry? entry = kind switch
                {
                    ValueKind.Int when !isNull && reader.GetFieldType(2) == typeof(long)
                        && reader.GetInt64(2) is var n && n is >= int.MinValue and <= int.MaxValue
                        => new Entry(kind, (int)n, 0f, null),
                    ValueKind.Float when isNull => new Entry(kind, 0, float.NaN, null),
                    ValueKind.Float when reader.GetFieldType(2) == typeof(double)
                        => new Entry(kind, 0, (float)reader.GetDouble(2), null),
                    ValueKind.Text when !isNull && reader.GetFieldType(2) == typeof(string)
                        => new Entry(kind, 0, 0f, reader.GetString(2)),
                    _ => null,
                };
                if (entry is null)
                {
                    // Only a hand-edited file gets here; the other keys are still good.
                    Log.Error($"The stored value of \"{key}\" does not match its type; it reads as the default.");
                    continue;
                }
                into[key] = entry.Value;
            }
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == 1)
        {
            // SQLITE_ERROR here means the table is not the shape this store writes.
            return "its table is not a Moonpetal Quest store: " + e.Message;
        }
        return null;
    }

    private static List<string> IntegrityProblems(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            var line = reader.GetString(0);
            if (line != "ok") problems.Add(line);
        }
        return problems;
    }

    /// <summary>
    /// Renames the file and its -wal/-shm to "NAME.broken-yyyyMMdd-HHmmss" (plus a counter if that
    /// exists). The WAL must go with it: left behind, SQLite could replay it into the new store.
    /// </summary>
    private static string MoveAside(string path, DateTime now, string reason)
    {
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (var n = 2; Exists(aside) || Exists(aside + "-wal") || Exists(aside + "-shm"); n++)
            aside = $"{path}.broken-{stamp}-{n}";
        try
        {
            foreach (var suffix in (ReadOnlySpan<string>)["", "-wal", "-shm"])
            {
                var from = path + suffix;
                if (Directory.Exists(from)) Directory.Move(from, aside + suffix);
                else if (File.Exists(from)) File.Move(from, aside + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"The player store \"{path}\" could not be used ({reason}) and could not be moved aside: {e.Message}", e);
        }
        return aside;

        static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // The store is made before any game host exists, so it cannot ask a host for the time.
    private static DateTime LocalNow() => DateTime.Now;
}
