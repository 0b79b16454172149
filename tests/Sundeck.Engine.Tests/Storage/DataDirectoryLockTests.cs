/*
 * Checks that a data folder can be locked by one holder at a time and that a refused attempt
 * returns false with a message instead of throwing.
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
            // The second attempt comes from the same process, so the lock also has to keep out its
            // own process.
            Assert.False(DataDirectoryLock.TryAcquire(_dir.Path, out DataDirectoryLock? second, out string error));
            Assert.Null(second);
            Assert.Contains("another Sundeck is running", error);
            Assert.Contains(_dir.Path, error);
        }
        // Works because leaving the using block released the first lock.
        Assert.True(DataDirectoryLock.TryAcquire(_dir.Path, out DataDirectoryLock? third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_missing_folder_is_a_clear_refusal()
    {
        Assert.False(DataDirectoryLock.TryAcquire(_dir.File("gone"), out _, out string error));
        Assert.StartsWith("cannot lock the data folder", error);
    }
}
