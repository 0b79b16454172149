/*
 * Checks that DataDirectoryLock lets one holder have a data folder at a time, and that a refusal
 * says why: in use, not writable or missing. The tests ask for real locks on real folders and read
 * the error text.
 */
using Sundeck.Engine.Storage;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Storage;

public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_free_again_after()
    {
        Assert.True(DataDirectoryLock.TryAcquire(_dir.Path, out DataDirectoryLock? first, out _));
        using (first)
        {
            // The second try comes from the same process, so the lock must hold within one process
            // too.
            Assert.False(DataDirectoryLock.TryAcquire(_dir.Path, out DataDirectoryLock? second, out string error));
            Assert.Null(second);
            Assert.Contains("another Sundeck is running", error);
            Assert.Contains(_dir.Path, error);
        }
        Assert.True(DataDirectoryLock.TryAcquire(_dir.Path, out DataDirectoryLock? third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_folder_that_refuses_files_is_said_as_such_never_as_one_in_use()
    {
        // The kernel's file system takes no new file from anyone, root included.
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/sys/kernel")) return;

        // The inUse result is what tells an unwritable folder from a held one; both return false
        // with no lock.
        Assert.False(DataDirectoryLock.TryAcquire("/sys", out DataDirectoryLock? held, out string error, out bool inUse));

        Assert.Null(held);
        Assert.False(inUse);
        Assert.Equal("the data folder /sys cannot be written (permission denied)", error);
        Assert.Equal(error, DataDirectoryLock.WriteProblem("/sys"));
        Assert.Null(DataDirectoryLock.WriteProblem(_dir.Path));
    }

    [Fact]
    public void A_missing_folder_is_a_clear_refusal()
    {
        Assert.False(DataDirectoryLock.TryAcquire(_dir.File("gone"), out _, out string error));
        Assert.StartsWith("cannot lock the data folder", error);
    }
}
