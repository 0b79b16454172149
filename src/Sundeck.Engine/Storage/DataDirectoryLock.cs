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
    public static bool TryAcquire(string directory, out DataDirectoryLock? held, out string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        string path = System.IO.Path.Combine(System.IO.Path.GetFullPath(directory), FileName);
        held = null;
        try
        {
            // FileShare.None is an exclusive, non-waiting lock on the open file (flock on Unix); a second open of
            // the file anywhere, in this process or another, fails while it is held.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            held = new DataDirectoryLock(stream, path);
            error = "";
            return true;
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            error = $"another Sundeck is running with the data folder {System.IO.Path.GetDirectoryName(path)}; close it first, or play with another folder (--data-dir DIR)";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot lock the data folder ({path}): {e.Message}";
            return false;
        }
    }

    /// <summary>Lets go of the folder.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
