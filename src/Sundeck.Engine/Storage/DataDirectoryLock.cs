namespace Sundeck.Engine.Storage;

/// <summary>
/// An exclusive hold on the data directory for a whole session, so that a second copy of the game on the same
/// folder cannot overwrite the first one's progress or file its good snapshots away as damaged. The hold is an
/// advisory lock on <c>sundeck.lock</c> in the folder, taken without waiting; the system drops it when the
/// process ends, however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file's name in the data directory.</summary>
    public const string FileName = "sundeck.lock";

    private FileStream? _stream;

    private DataDirectoryLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the hold on <paramref name="directory"/> (which must exist), or says why not: another running game
    /// holds it, or the folder refuses the lock file.
    /// </summary>
    public static bool TryAcquire(string directory, out DataDirectoryLock? held, out string error) =>
        TryAcquire(directory, out held, out error, out _);

    /// <summary>
    /// As <see cref="TryAcquire(string, out DataDirectoryLock?, out string)"/>; <paramref name="inUse"/> tells the
    /// two refusals apart: true when another game holds the folder, false when the folder cannot be written (a
    /// read-only disk, no inode or space left, no permission), which the message says with the path and the reason.
    /// </summary>
    public static bool TryAcquire(string directory, out DataDirectoryLock? held, out string error, out bool inUse)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        string folder = System.IO.Path.GetFullPath(directory);
        string path = System.IO.Path.Combine(folder, FileName);
        held = null;
        inUse = false;
        try
        {
            // FileShare.None is an exclusive, non-waiting lock on the open file (flock on Unix); a second open of
            // the file anywhere, in this process or another, fails while it is held.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            held = new DataDirectoryLock(stream, path);
            error = "";
            return true;
        }
        catch (IOException e) when (IoErrors.IsLockHeld(e))
        {
            inUse = true;
            error = $"another Sundeck is running with the data folder {folder}; close it first, or play with another folder (--data-dir DIR)";
            return false;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        {
            error = $"cannot lock the data folder ({path}): {e.Message}";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not another game: the folder itself refuses (EROFS, ENOSPC for want of an inode, EACCES).
            error = CannotWrite(folder, e);
            return false;
        }
    }

    /// <summary>
    /// Null when a new file can be made in <paramref name="directory"/>; otherwise the message of
    /// <see cref="CannotWrite"/>. A folder whose lock file already exists may still refuse new files (the settings'
    /// temporary file), so the game asks before it plays.
    /// </summary>
    public static string? WriteProblem(string directory)
    {
        string folder = System.IO.Path.GetFullPath(directory);
        try
        {
            using var probe = new FileStream(System.IO.Path.Combine(folder, ".sundeck-write-check"), FileMode.Create,
                FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CannotWrite(folder, e);
        }
    }

    /// <summary>"the data folder DIR cannot be written (why)".</summary>
    public static string CannotWrite(string folder, Exception e) =>
        $"the data folder {folder} cannot be written ({Reason(e)})";

    private static string Reason(Exception e) => e.HResult switch
    {
        30 when !OperatingSystem.IsWindows() => "it is on a read-only file system",
        _ when IoErrors.IsDiskFull(e) => "no space or no free inode is left on its disk",
        _ when e is UnauthorizedAccessException => "permission denied",
        _ => e.Message,
    };

    /// <summary>Lets go of the folder.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
