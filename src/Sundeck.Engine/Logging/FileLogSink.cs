using System.Text;

namespace Sundeck.Engine.Logging;

/// <summary>
/// Appends timestamped lines to a file (<c>sundeck.log</c> in the data directory). Each line reaches the
/// file before <see cref="Write"/> returns (line-buffered), so a crash loses at most the line being written.
/// Thread-safe. The file is opened on the first line and shared for reading; a failed write closes it and
/// the next line opens it again, so a disk that fills up and frees recovers by itself.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Func<DateTime> _clock;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private bool _disposed;

    public FileLogSink(string path, Func<DateTime>? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    /// <summary>Writes one line; throws <see cref="IOException"/> when the file cannot be written (the log swallows it).</summary>
    public void Write(LogLevel level, string message)
    {
        string line = LogLine.Format(_clock(), level, message);
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                _writer ??= Open();
                _writer.Write(line);
                _writer.Write('\n');
                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
                throw new IOException($"Cannot write the log file '{Path}': {e.Message}", e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }

    private StreamWriter Open()
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { /* the data that could not be written is gone either way */ }
        _writer = null;
    }
}
