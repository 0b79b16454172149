using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Sundeck.Engine.Storage;

/// <summary>
/// Reading and syncing the game's own small files safely. A path that leads to a FIFO, a device or a socket is
/// refused before it is opened (opening a FIFO waits for a writer for ever, and <c>/dev/zero</c> reports a length
/// of 0 and never ends), and the size cap applies to the bytes actually read, never to the length the file
/// system reports. <see cref="SyncToDisk"/> surfaces every error of the sync, which the runtime's own flush
/// ignores for some error codes.
/// </summary>
public static class RegularFile
{
    // File type bits of st_mode (the same values on Linux and macOS).
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;

    /// <summary>
    /// Reads the whole file at <paramref name="path"/> if it is a regular file (symbolic links followed) holding
    /// at most <paramref name="maxBytes"/> bytes. Never throws for what is found on disk: a file the system would not
    /// let be read is <see cref="FileReadStatus.Failed"/>, told apart from one found unfit.
    /// </summary>
    /// <param name="path">The file to read.</param>
    /// <param name="maxBytes">The largest file accepted.</param>
    /// <param name="data">The file's bytes on success; empty otherwise.</param>
    /// <param name="error">Why the file was refused or is missing, for a log line; empty on success.</param>
    public static FileReadStatus TryReadAll(string path, long maxBytes, out byte[] data, out string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        data = [];
        try
        {
            string? notRegular = DescribeIfNotRegular(path, out bool missing, out bool statFailed);
            if (missing)
            {
                error = "missing";
                return FileReadStatus.Missing;
            }
            if (statFailed)
            {
                error = notRegular!;
                return FileReadStatus.Failed;
            }
            if (notRegular != null)
            {
                error = $"it is {notRegular}, not a regular file";
                return FileReadStatus.Refused;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            return ReadCapped(stream, maxBytes, out data, out error);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            error = "missing";
            return FileReadStatus.Missing;
        }
        catch (Exception e)
        {
            // Whatever else the disk or the path does (permissions, a path too long, an I/O error), the caller
            // takes its "cannot read" path rather than crash.
            error = e.Message;
            return FileReadStatus.Failed;
        }
    }

    /// <summary>True when <paramref name="path"/> exists and is not a regular file (a folder, a FIFO, a device...).</summary>
    public static bool IsSomethingElse(string path)
    {
        try { return DescribeIfNotRegular(path, out bool missing, out bool statFailed) != null && !missing && !statFailed; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/> whole or not at all: the bytes go to
    /// PATH.tmp, are forced onto the disk, and the temporary file is renamed over the old one. A full disk leaves
    /// the old file as it was (never an empty one) and throws; so does any other failure of the disk.
    /// </summary>
    /// <exception cref="IOException">The disk refused; the old file is untouched and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refuses the file.</exception>
    public static void WriteWhole(string path, ReadOnlySpan<byte> data)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                f.Write(data);
                SyncToDisk(f);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* replaced at the next write */ }
            throw;
        }
    }

    /// <summary>
    /// Forces what was written to <paramref name="stream"/> onto the disk. Throws <see cref="IOException"/> when
    /// the system reports any error, so a file that may not be on disk is never renamed over a good one.
    /// </summary>
    public static void SyncToDisk(FileStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Flush(flushToDisk: false);
        if (OperatingSystem.IsWindows())
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        SafeFileHandle handle = stream.SafeFileHandle;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            int result;
            int errno;
            do
            {
                result = Native.FSync(fd);
                errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            }
            while (result != 0 && errno == Native.EINTR);
            // The errno as the error code, as the runtime gives it: a full disk is told apart from other failures.
            if (result != 0) throw new IOException($"the data of {stream.Name} could not be forced onto the disk (fsync error {errno})", errno);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static FileReadStatus ReadCapped(FileStream stream, long maxBytes, out byte[] data, out string error)
    {
        // Read up to one byte past the cap: a file that gives more than the cap is refused whatever its length says.
        int cap = (int)Math.Min(maxBytes, Array.MaxLength - 1);
        long reported = stream.CanSeek ? stream.Length : 0;
        var buffer = new byte[(int)Math.Clamp(reported + 1, 1, cap + 1L)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > cap) break;
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, cap + 1L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > cap)
        {
            data = [];
            error = $"it holds more than {cap} bytes, too big for this file";
            return FileReadStatus.Refused;
        }
        data = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        error = "";
        return FileReadStatus.Ok;
    }

    /// <summary>Null for a regular file; otherwise what the path is ("a folder", "a FIFO"...).</summary>
    private static string? DescribeIfNotRegular(string path, out bool missing, out bool statFailed)
    {
        missing = false;
        statFailed = false;
        if (Directory.Exists(path)) return "a folder";
        if (OperatingSystem.IsWindows())
        {
            missing = !File.Exists(path);
            return null;
        }
        int mode;
        try
        {
            var status = new byte[Native.StatusBytes];
            if (Native.Stat(path, status) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                missing = errno is Native.ENOENT or Native.ENOTDIR;
                statFailed = !missing;
                return missing ? null : $"unreadable (stat error {errno})";
            }
            mode = BitConverter.ToInt32(status, Native.ModeOffset);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without its native helper: fall back to what the runtime can tell (the read stays capped).
            missing = !File.Exists(path);
            return null;
        }
        return (mode & TypeMask) switch
        {
            TypeRegular => null,
            TypeDirectory => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };
    }

    private static class Native
    {
        public const int ENOENT = 2;
        public const int EINTR = 4;
        public const int ENOTDIR = 20;

        // The runtime's own stat wrapper fills a fixed, platform-independent record: flags (int) then the mode (int).
        // The buffer is far larger than the record, which has only grown over the years.
        public const int StatusBytes = 512;
        public const int ModeOffset = 4;

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);
    }
}
