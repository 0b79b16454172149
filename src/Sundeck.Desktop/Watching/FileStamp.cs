namespace Sundeck.Desktop.Watching;

/// <summary>What a file looks like from outside: its length and last write time; a missing file has its own stamp.</summary>
public readonly record struct FileStamp(long Length, long WriteTicks)
{
    public static readonly FileStamp Missing = new(-1, 0);

    public static FileStamp Of(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc.Ticks) : Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Missing;
        }
    }
}
