using System.Text;
using Sundeck.Engine.Logging;

namespace Sundeck.Engine.Analytics;

/// <summary>
/// Appends event lines to analytics.jsonl from a background work item. Lines wait in memory until they are on
/// disk, so a failing disk loses nothing while it recovers; a batch that fails half-way is cut back off the
/// file before it is written again, so a retry neither duplicates nor garbles lines.
/// </summary>
// CA1001 is off here: _bytes is a memory buffer that holds nothing to free, and the writer thread may still fill it
// after a close that timed out, so it is never disposed.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "see the comment above")]
internal sealed class AnalyticsFileSink
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly object _io = new();
    private readonly List<string> _pending = [];
    private readonly List<string> _batch = [];
    private readonly MemoryStream _bytes = new();
    private readonly Log? _log;
    private readonly int _maxPending;
    private readonly WaitCallback _drain;
    private readonly Action<FileStream> _syncToDisk;
    private FileStream? _stream;
    private long _enqueued;
    private long _written;
    private long _dropped;
    private int _failures;
    private bool _running;
    private bool _failing;

    public AnalyticsFileSink(string path, Log? log, int maxPending, Action<FileStream> syncToDisk)
    {
        _syncToDisk = syncToDisk;
        Path = path;
        _log = log;
        _maxPending = Math.Max(1, maxPending);
        _drain = _ => Drain();
    }

    public string Path { get; }

    /// <summary>Events reported but not on disk yet.</summary>
    public long Unwritten
    {
        get
        {
            lock (_gate) return _enqueued - _written;
        }
    }

    /// <summary>Starts the writer if lines wait (after a failed write, for one); never waits.</summary>
    public void Kick()
    {
        lock (_gate)
        {
            if (_written < _enqueued) StartLocked();
        }
    }

    public void Enqueue(string line)
    {
        lock (_gate)
        {
            if (_pending.Count >= _maxPending)
            {
                if (_dropped++ == 0) _log?.Error($"Analytics: {_maxPending} events wait for {Path}; further events are dropped until it can be written.");
                return;
            }
            _pending.Add(line);
            _enqueued++;
            StartLocked();
        }
    }

    /// <summary>Waits until every line enqueued before the call is on disk, the write fails, or the timeout passes.</summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (_gate)
        {
            long target = _enqueued;
            if (_written >= target) return true;
            int failures = _failures;
            StartLocked();
            long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            while (_written < target && _failures == failures)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return _written >= target;
        }
    }

    /// <summary>Closes the file; a later event opens it again.</summary>
    public void Close()
    {
        lock (_io) CloseStream();
    }

    private void StartLocked()
    {
        if (_running) return;
        _running = true;
        ThreadPool.UnsafeQueueUserWorkItem(_drain, null);
    }

    private void Drain()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                _batch.AddRange(_pending);
            }
            bool ok;
            lock (_io) ok = WriteBatch();
            lock (_gate)
            {
                if (ok)
                {
                    _pending.RemoveRange(0, _batch.Count);
                    _written += _batch.Count;
                }
                // The batch is emptied before the writer may be started again: a writer started by the next event
                // must not find this one's lines still in it and write them twice.
                _batch.Clear();
                if (!ok)
                {
                    // Stop here; the next event or flush tries again, so a dead disk is not hammered in a loop.
                    _failures++;
                    _running = false;
                }
                Monitor.PulseAll(_gate);
            }
            if (!ok) return;
        }
    }

    private bool WriteBatch()
    {
        _bytes.SetLength(0);
        foreach (string line in _batch)
        {
            byte[] b = Utf8.GetBytes(line);
            _bytes.Write(b);
            _bytes.WriteByte((byte)'\n');
        }
        long start = -1;
        try
        {
            _stream ??= Open();
            start = _stream.Length;
            _stream.Seek(start, SeekOrigin.Begin);
            _stream.Write(_bytes.GetBuffer(), 0, (int)_bytes.Length);
            _syncToDisk(_stream);
            if (_failing)
            {
                _failing = false;
                _log?.Info($"Analytics: writing {Path} works again.");
            }
            return true;
        }
        catch (Exception e)
        {
            // Whatever goes wrong, the writer must live on: the lines stay in memory for the next try.
            if (!_failing) _log?.Error($"Analytics: cannot write {Path}: {e.Message}. Events are kept and written when it works again.");
            _failing = true;
            if (start >= 0)
            {
                try { _stream?.SetLength(start); }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { /* the next open repairs the line end */ }
            }
            CloseStream();
            return false;
        }
    }

    private FileStream Open()
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        try
        {
            // A line torn by a crash or a full disk must not swallow the next event: start on a fresh line.
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n')
                {
                    stream.Seek(0, SeekOrigin.End);
                    stream.WriteByte((byte)'\n');
                }
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private void CloseStream()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { /* nothing is buffered: the stream writes through */ }
        _stream = null;
    }
}
