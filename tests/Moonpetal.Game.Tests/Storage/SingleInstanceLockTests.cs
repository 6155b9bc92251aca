/*
 * Checks that one holder at a time can own a profile folder, both within this process and against
 * a child process. TryAcquire answers with a lock, with null when another holder has it, or with
 * an IOException when the lock file cannot be opened for another reason.
 */
using Moonpetal.Storage.Sqlite;

namespace Moonpetal.Game.Tests.Storage;

public sealed class SingleInstanceLockTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        using (var first = SingleInstanceLock.TryAcquire(folder.Path))
        {
            Assert.NotNull(first);
            Assert.Null(SingleInstanceLock.TryAcquire(folder.Path));
            // Another folder is another profile.
            using var elsewhere = new TempFolder();
            using var other = SingleInstanceLock.TryAcquire(elsewhere.Path);
            Assert.NotNull(other);
        }
        // The file stays behind after release, so its presence alone does not mean the lock is
        // held.
        Assert.True(File.Exists(folder.File(SingleInstanceLock.FileName)));
        using var again = SingleInstanceLock.TryAcquire(folder.Path);
        Assert.NotNull(again);
    }

    [Fact]
    public void Another_process_is_refused_while_one_holds_it_and_a_killed_holder_frees_it()
    {
        using (SingleInstanceLock.TryAcquire(folder.Path))
        using (var refused = StorageChild.HoldLock(folder.Path))
            Assert.True(refused.WaitFor(l => l == "refused ;", Patience), refused.ErrorText);

        using (var holder = StorageChild.HoldLock(folder.Path))
        {
            // Waiting for the child's report comes first; before it, a free lock here would prove
            // nothing.
            Assert.True(holder.WaitFor(l => l == "held ;", Patience), holder.ErrorText);
            Assert.Null(SingleInstanceLock.TryAcquire(folder.Path));
            // A killed process runs no cleanup of its own, and the call waits for its exit, so the
            // lock must be free afterwards.
            holder.KillAndCollect();
        }
        using var after = SingleInstanceLock.TryAcquire(folder.Path);
        Assert.NotNull(after);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_lock_file_is_an_error_not_a_holder()
    {
        // A folder where the lock file should be: opening it fails for a reason other than a holder.
        Directory.CreateDirectory(folder.File(SingleInstanceLock.FileName));
        Assert.Throws<IOException>(() => SingleInstanceLock.TryAcquire(folder.Path));
        // A missing folder is not created by TryAcquire.
        Assert.Throws<IOException>(() => SingleInstanceLock.TryAcquire(folder.File("missing")));
    }
}
