/*
 * Drives SettingsStore and SettingsFile through failed reads and failed writes and checks the save
 * status, the log and the files left on disk. Faults enter through two call-backs that
 * SettingsFile takes, one that reads a file and one that syncs a stream, or come from system files
 * that fail by nature. The read tests begin with SaveTwoGenerations, whose different amounts, 740
 * in the main file and 500 in the backup, show which file a store was loaded from.
 */
using Sundeck.Engine.Logging;
using Sundeck.Engine.Storage;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Storage;

/// <summary>A disk that refuses reads or runs out of space: progress is never filed as damaged, and saving resumes.</summary>
public sealed class SettingsStoreSaveProblemTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 5, 1, 12, 30, 45, DateTimeKind.Utc);

    private readonly TempDirectory _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string MainPath => _dir.File("settings.json");
    private string BackupPath => _dir.File("settings.json.bak");

    /// <summary>Two saves: money 740 in the main file, 500 in the backup.</summary>
    private void SaveTwoGenerations()
    {
        using SettingsStore store = SettingsStore.Open(MainPath);
        store.SetInt("money", 500);
        store.Flush();
        store.SetInt("money", 740);
        store.Flush();
    }

    /// <summary>A reader that fails <paramref name="failures"/> times on the main file with the system's error, then reads it.</summary>
    private FileReader FailingMainReads(int failures, Exception error)
    {
        // The count is captured by the returned reader and lasts across its calls. Reads of other
        // paths do not use it up, since the path is compared before left-- runs: with failures at
        // 2, the first two reads of the main file fail and the third reaches the disk.
        int left = failures;
        return (string path, long max, out byte[] data, out string why) =>
        {
            if (path == MainPath && left-- > 0)
            {
                data = [];
                why = error.Message;
                return FileReadStatus.Failed;
            }
            return RegularFile.TryReadAll(path, max, out data, out why);
        };
    }

    public static TheoryData<string, Exception> ReadErrors => new()
    {
        { "EIO", new IOException("Input/output error", 5) },
        { "EACCES", new UnauthorizedAccessException("Access to the path is denied.") },
    };

    /// <summary>
    /// ReadTries - 1 failures leave just the last try to succeed, the tightest case that must still
    /// load 740. Neither a corrupt copy nor a log line may remain from it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadErrors))]
    public void A_read_error_that_passes_is_retried_and_the_good_file_loads(string why, Exception error)
    {
        SaveTwoGenerations();
        using SettingsStore store = SettingsStore.OpenOver(new SettingsFile(MainPath, _log, () => Now, readFile: FailingMainReads(SettingsFile.ReadTries - 1, error)));

        Assert.True(740 == store.GetInt("money"), why);
        Assert.Equal(SaveStatus.Saving, store.SaveStatus);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        Assert.Empty(_log.Recent);
    }

    [Theory]
    [MemberData(nameof(ReadErrors))]
    public void A_file_that_cannot_be_read_is_never_filed_as_damaged_nor_replaced(string why, Exception error)
    {
        SaveTwoGenerations();
        byte[] main = File.ReadAllBytes(MainPath);
        byte[] backup = File.ReadAllBytes(BackupPath);

        // The block closes the store before the files are compared, so a write made on disposal
        // would show as well as one from EndFrame or Flush.
        using (SettingsStore store = SettingsStore.OpenOver(new SettingsFile(MainPath, _log, () => Now, readFile: FailingMainReads(int.MaxValue, error))))
        {
            // Play goes on from the backup, in memory: nothing reaches the disk this session.
            Assert.True(500 == store.GetInt("money"), why);
            Assert.Equal(SaveStatus.Off, store.SaveStatus);
            Assert.Contains("settings.json cannot be read", store.SaveProblem);
            store.SetInt("money", 10);
            store.EndFrame();
            store.Flush();
        }

        Assert.Equal(main, File.ReadAllBytes(MainPath));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
        Assert.Contains("cannot be read", Assert.Single(_log.Recent));
        using SettingsStore reopened = SettingsStore.Open(MainPath);
        // With a reader that works, the main file loads as before: 740, not the 10 set in the
        // session that could not save.
        Assert.Equal(740, reopened.GetInt("money"));
    }

    [Fact]
    public void A_real_input_output_error_on_the_main_file_leaves_it_in_place()
    {
        // A link to the process's memory file: a regular file whose read fails with an I/O error, as a bad sector would.
        if (!File.Exists("/proc/self/mem")) return;
        SaveTwoGenerations();
        File.Delete(MainPath);
        File.CreateSymbolicLink(MainPath, "/proc/self/mem");

        using (SettingsStore store = SettingsStore.Open(MainPath, _log, () => Now))
        {
            Assert.Equal(500, store.GetInt("money"));
            Assert.Equal(SaveStatus.Off, store.SaveStatus);
            store.SetInt("money", 1);
            store.Flush();
        }

        // The link itself must survive: a save that replaced the main file would have left a plain
        // file with no link target.
        Assert.Equal("/proc/self/mem", new FileInfo(MainPath).LinkTarget);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_store_opened_without_saving_reads_the_file_and_writes_nothing()
    {
        SaveTwoGenerations();
        byte[] main = File.ReadAllBytes(MainPath);
        using (SettingsStore store = SettingsStore.Open(MainPath, _log, saving: false))
        {
            Assert.Equal(740, store.GetInt("money"));
            Assert.Equal(SaveStatus.Off, store.SaveStatus);
            store.DeleteAll();
            store.Flush();
        }
        Assert.Equal(main, File.ReadAllBytes(MainPath));
    }

    [Fact]
    public void A_full_disk_shows_while_it_lasts_and_saving_resumes_by_itself_once_space_returns()
    {
        bool full = true;
        // The call-back takes the place of the sync step of a save. It reads full at each call, so
        // changing the variable later changes the outcome of the next try.
        var file = new SettingsFile(MainPath, _log, () => Now, stream =>
        {
            if (full) throw new IOException("No space left on device", 28);
            RegularFile.SyncToDisk(stream);
        });
        using SettingsStore store = SettingsStore.OpenOver(file);
        var world = new World(new WorldOptions { Settings = store, Log = _log });
        var host = new Sundeck.Engine.Hosting.HeadlessHost(world);

        store.SetInt("money", 640);
        host.Step();
        // WaitIdle lets the save begun by the step finish, so the status read next is its result.
        file.WaitIdle();
        Assert.Equal(SaveStatus.DiskFull, store.SaveStatus);
        Assert.Contains("No space left", store.SaveProblem);
        host.Step(30);
        Assert.Equal(SaveStatus.DiskFull, store.SaveStatus);

        // Space returns while nothing changes: the save is tried again within a few seconds all the same.
        full = false;
        // The limit of 300 frames keeps the test finite if saving does not resume; waiting in each
        // round lets a retry settle before the status is checked again.
        for (int i = 0; i < 300 && store.SaveStatus != SaveStatus.Saving; i++)
        {
            host.Step();
            file.WaitIdle();
        }
        Assert.Equal(SaveStatus.Saving, store.SaveStatus);
        Assert.Equal("", store.SaveProblem);
        using SettingsStore reopened = SettingsStore.Open(MainPath);
        Assert.Equal(640, reopened.GetInt("money"));
        // Two lines cover the whole outage, however many tries failed in between.
        Assert.Equal(2, _log.Recent.Count);
    }

    /// <summary>
    /// The message is the same in each case, so the error number, passed as the exception's
    /// HResult, must decide.
    /// </summary>
    [Theory]
    [InlineData(28, true)]
    [InlineData(122, true)]
    [InlineData(5, false)]
    [InlineData(30, false)]
    public void Only_a_device_out_of_space_or_quota_counts_as_a_full_disk(int errno, bool full)
    {
        Assert.Equal(full, IoErrors.IsDiskFull(new IOException("error", errno)));
    }

    [Fact]
    public void Writing_to_a_device_with_no_space_is_a_full_disk()
    {
        if (!File.Exists("/dev/full")) return;
        var e = Assert.ThrowsAny<IOException>(() =>
        {
            // With no buffer the write goes straight to the device and fails at that call.
            using var f = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            f.Write(new byte[16]);
        });
        Assert.True(IoErrors.IsDiskFull(e), $"{e.HResult}: {e.Message}");
    }
}
