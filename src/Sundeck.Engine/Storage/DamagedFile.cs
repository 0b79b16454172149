using System.Globalization;

namespace Sundeck.Engine.Storage;

/// <summary>
/// Setting a file that was read and found bad aside, so the game can start without it and nothing of it is lost:
/// it is renamed to NAME.WHY-YYYYMMDD-HHMMSS (UTC), with -2, -3... when that name is taken.
/// </summary>
public static class DamagedFile
{
    /// <summary>
    /// Renames whatever is at <paramref name="path"/> (a file, a folder, a FIFO: the rename never opens it) and
    /// returns its new path; where the folder forbids the rename a regular file is copied instead. Null, with
    /// <paramref name="error"/> saying why, when neither works. Never throws for what the disk does.
    /// </summary>
    public static string? KeepAside(string path, string why, DateTime utcNow, out string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.{why}-{stamp}";
        for (int n = 2; Path.Exists(target); n++) target = $"{path}.{why}-{stamp}-{n}";
        error = "";
        try
        {
            if (Directory.Exists(path) && !File.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                // The folder may forbid renames but allow a copy: the damaged data is still kept. Never a copy of a
                // FIFO or a device, which would wait or never end.
                if (RegularFile.IsSomethingElse(path)) throw;
                File.Copy(path, target);
                return target;
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
    }
}
