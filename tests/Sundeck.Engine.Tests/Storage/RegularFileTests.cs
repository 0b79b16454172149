/*
 * Checks how RegularFile reads a whole file under a size cap and sorts the outcome into Ok,
 * Missing, Refused or Failed, and how SyncToDisk reports a failed sync. Refused stands for the
 * wrong kind of file or too many bytes, Failed for a regular file the system could not read. The
 * tests use real files, special files and system devices instead of fakes.
 */
using Sundeck.Engine.Storage;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Storage;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Specials => [.. SpecialFiles.All];

    [Theory]
    [MemberData(nameof(Specials))]
    public void Anything_but_a_regular_file_is_refused_without_waiting_or_reading(string kind)
    {
        string path = _dir.File("settings.json");
        // Some special files, pipes for one, can block a reader for good, so the read below is
        // wrapped in WithinAMinute.
        SpecialFiles.Make(kind, path);

        (FileReadStatus status, byte[] data, string error) = SpecialFiles.WithinAMinute(() =>
            (RegularFile.TryReadAll(path, 1024, out byte[] d, out string e), d, e));

        Assert.Equal(FileReadStatus.Refused, status);
        Assert.Empty(data);
        Assert.Contains("not a regular file", error);
        Assert.True(RegularFile.IsSomethingElse(path));
    }

    [Fact]
    public void A_regular_file_the_system_will_not_read_is_a_failed_read_not_a_refused_file()
    {
        // The process's own memory file is regular and its first page is never mapped: reading it is an I/O error.
        const string unreadable = "/proc/self/mem";
        if (!File.Exists(unreadable)) return;

        Assert.Equal(FileReadStatus.Failed, RegularFile.TryReadAll(unreadable, 1024, out byte[] data, out string error));
        Assert.Empty(data);
        Assert.NotEmpty(error);
        Assert.False(RegularFile.IsSomethingElse(unreadable));
    }

    /// <summary>
    /// The cap is inclusive: with 1024 allowed, 1024 bytes load and 1025 are refused. An oversized
    /// file still counts as a regular file.
    /// </summary>
    [Theory]
    [InlineData(0, FileReadStatus.Ok)]
    [InlineData(1024, FileReadStatus.Ok)]
    [InlineData(1025, FileReadStatus.Refused)]
    [InlineData(100_000, FileReadStatus.Refused)]
    public void The_cap_applies_to_the_bytes_read(int size, FileReadStatus expected)
    {
        string path = _dir.File("data");
        byte[] bytes = new byte[size];
        // Seeding with the size gives the same bytes on every run.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        FileReadStatus status = RegularFile.TryReadAll(path, 1024, out byte[] data, out string error);

        Assert.Equal(expected, status);
        if (expected == FileReadStatus.Ok) Assert.Equal(bytes, data);
        else Assert.Contains("too big", error);
        Assert.False(RegularFile.IsSomethingElse(path));
    }

    [Theory]
    [InlineData("nothing-here")]
    [InlineData("no-folder/nothing-here")]
    public void A_missing_file_is_missing(string name)
    {
        Assert.Equal(FileReadStatus.Missing, RegularFile.TryReadAll(_dir.File(name), 1024, out _, out _));
        Assert.False(RegularFile.IsSomethingElse(_dir.File(name)));
    }

    /// <summary>
    /// A path that goes through a plain file fails in the system in another way than an absent
    /// name, yet the caller must get the same Missing.
    /// </summary>
    [Fact]
    public void A_file_below_a_file_is_missing_not_a_crash()
    {
        File.WriteAllText(_dir.File("plain"), "x");
        Assert.Equal(FileReadStatus.Missing, RegularFile.TryReadAll(Path.Combine(_dir.File("plain"), "below"), 1024, out _, out _));
    }

    [Fact]
    public void A_sync_the_system_refuses_is_an_error()
    {
        // The null device cannot be synced (EINVAL); the runtime's own flush ignores that code, ours must not.
        using var stream = new FileStream("/dev/null", FileMode.Open, FileAccess.Write);
        stream.WriteByte(1);
        Assert.Throws<IOException>(() => RegularFile.SyncToDisk(stream));
    }

    [Fact]
    public void A_regular_file_syncs()
    {
        using var stream = new FileStream(_dir.File("synced"), FileMode.Create, FileAccess.Write);
        stream.WriteByte(1);
        // Success is the absence of an exception; the length then shows that the byte written
        // before is still there.
        RegularFile.SyncToDisk(stream);
        Assert.Equal(1, stream.Length);
    }
}
