namespace Moonpetal.Storage.Sqlite;

/// <summary>Why a data folder or its store cannot be used now, although its files may be sound.</summary>
public enum StorageProblem
{
    /// <summary>Nothing can be written there (permissions, a read-only disk).</summary>
    ReadOnly,
    /// <summary>Another program holds the store's lock.</summary>
    InUse,
    /// <summary>The disk has no room left.</summary>
    DiskFull,
}

/// <summary>
/// The data folder or its store cannot be used for a reason the player can mend; nothing was moved
/// aside or changed.
/// </summary>
public sealed class StorageUnavailableException(StorageProblem problem, string message, Exception? inner = null)
    : IOException(message, inner)
{
    public StorageProblem Problem { get; } = problem;

    /// <summary>The problem behind a system error, or null when it is none of the known ones.</summary>
    public static StorageProblem? ProblemOf(Exception e) => e switch
    {
        StorageUnavailableException s => s.Problem,
        UnauthorizedAccessException => StorageProblem.ReadOnly,
        IOException io when IsDiskFull(io.HResult) => StorageProblem.DiskFull,
        IOException io when (io.HResult & 0xFFFF) == 30 => StorageProblem.ReadOnly, // EROFS
        _ => null,
    };

    private static bool IsDiskFull(int hresult) => (hresult & 0xFFFF) switch
    {
        28 => true,   // ENOSPC
        0x27 => true, // ERROR_HANDLE_DISK_FULL
        0x70 => true, // ERROR_DISK_FULL
        _ => false,
    };
}
