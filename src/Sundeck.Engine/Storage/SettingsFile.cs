using System.Globalization;
using Sundeck.Engine.Logging;

namespace Sundeck.Engine.Storage;

/// <summary>
/// The disk side of the settings store: loading with recovery, and the background writer.
/// <para>
/// A save writes settings.json.tmp, flushes it to the disk, then renames it over settings.json while the
/// previous file stays as settings.json.bak. The data reaches the disk before the rename because some file
/// systems commit a rename first and leave an empty file after a crash. The previous file becomes the backup
/// only if it still reads as a valid settings file, so a damaged main file never replaces a good backup.
/// </para>
/// <para>
/// Snapshots coalesce: while a write is running only the newest waiting snapshot is kept. Every take-and-write
/// happens under one lock, so an older snapshot can never land after a newer one.
/// </para>
/// <para>
/// Handing a snapshot over allocates nothing: the writer runs as a thread-pool work item (no task per save), and a
/// snapshot that was written (or replaced before it was) waits as a spare that a later save fills again.
/// </para>
/// </summary>
internal sealed class SettingsFile : IThreadPoolWorkItem
{
    private readonly Log? _log;
    private readonly Func<DateTime> _clock;
    private readonly object _io = new();
    private readonly object _idle = new();
    private SettingsSnapshot? _pending;
    private SettingsSnapshot? _failed;
    // At most three snapshots are in use at once (one being written, one waiting, one being filled), so two
    // spares are enough for a writer that falls behind.
    private SettingsSnapshot? _spare;
    private SettingsSnapshot? _spare2;
    private int _running;
    private bool _failing;

    public SettingsFile(string path, Log? log, Func<DateTime>? clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        TempPath = Path + ".tmp";
        BackupPath = Path + ".bak";
        _log = log;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    public string TempPath { get; }

    public string BackupPath { get; }

    /// <summary>Number of snapshots that reached the disk (tests wait on it).</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Reads the stored values. A missing file is a fresh start unless a backup survives (a crash between
    /// the backup and the rename, or a file deleted by hand). A damaged file is renamed aside with a
    /// timestamp, reported in one log line, and the backup is used if it reads; otherwise a fresh start.
    /// Never throws for anything found on disk.
    /// </summary>
    public SettingsSnapshot Load()
    {
        ReadResult main = TryRead(Path, out SettingsSnapshot snapshot, out string mainError);
        if (main == ReadResult.Ok) return snapshot;

        string? keptAs = main == ReadResult.Damaged ? KeepAside(Path) : null;
        ReadResult backup = TryRead(BackupPath, out snapshot, out string backupError);
        string what = main == ReadResult.Missing
            ? $"{Name(Path)} is missing"
            : $"{Name(Path)} is unreadable: {mainError}; {(keptAs != null ? $"kept as {Name(keptAs)}" : "it could not be moved aside")}";

        switch (backup)
        {
            case ReadResult.Ok:
                _log?.Warn($"Settings: {what}; progress restored from {Name(BackupPath)}.");
                return snapshot;
            case ReadResult.Damaged:
                string? backupKept = KeepAside(BackupPath);
                _log?.Error($"Settings: {what}; {Name(BackupPath)} is unreadable too: {backupError}" +
                    $"{(backupKept != null ? $" (kept as {Name(backupKept)})" : "")}; starting fresh.");
                return SettingsSnapshot.Empty;
            default:
                if (main == ReadResult.Damaged) _log?.Error($"Settings: {what}; no backup; starting fresh.");
                return SettingsSnapshot.Empty;
        }
    }

    /// <summary>Hands a snapshot to the background writer; returns at once. Game thread.</summary>
    public void Submit(SettingsSnapshot snapshot)
    {
        // A snapshot still waiting was never seen by the writer: it is superseded and free again.
        Recycle(Interlocked.Exchange(ref _pending, snapshot));
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>A snapshot that neither the writer nor a retry needs any more, to be filled again; null when there is none.</summary>
    public SettingsSnapshot? TakeSpare() => Interlocked.Exchange(ref _spare, null) ?? Interlocked.Exchange(ref _spare2, null);

    /// <summary>
    /// Writes the newest pending snapshot (or retries the last failed one) on the calling thread and returns
    /// when it is on disk or has failed (logged). Waits for a background write already running.
    /// </summary>
    /// <param name="newest">A snapshot newer than any submitted, or null to write what is pending.</param>
    public void WriteNow(SettingsSnapshot? newest)
    {
        lock (_io)
        {
            SettingsSnapshot? waiting = Interlocked.Exchange(ref _pending, null);
            SettingsSnapshot? snapshot = newest ?? waiting ?? _failed;
            if (snapshot != null) WriteLocked(snapshot);
            if (waiting != snapshot) Recycle(waiting);
        }
    }

    /// <summary>Waits for the background writer to go idle (tests, shutdown).</summary>
    public void WaitIdle()
    {
        lock (_idle)
        {
            // Woken when the writer stops; the timeout only guards against a wake-up missed between the checks.
            while (Volatile.Read(ref _running) != 0) Monitor.Wait(_idle, 50);
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        try { Drain(); }
        catch (Exception e)
        {
            // WriteLocked catches everything the disk throws; this is the last guard of a thread-pool item.
            _log?.Error($"Settings: the writer failed: {e.Message}");
            Volatile.Write(ref _running, 0);
        }
        lock (_idle) Monitor.PulseAll(_idle);
    }

    private void Drain()
    {
        while (true)
        {
            lock (_io)
            {
                SettingsSnapshot? snapshot = Interlocked.Exchange(ref _pending, null);
                if (snapshot != null)
                {
                    WriteLocked(snapshot);
                    Recycle(snapshot);
                }
            }
            Volatile.Write(ref _running, 0);
            // A snapshot submitted after the exchange above but before the flag dropped found the writer busy:
            // pick it up here rather than leave it waiting for the next change.
            if (Volatile.Read(ref _pending) == null || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }

    /// <summary>Keeps a snapshot that is done with as the spare, unless a failed save still has to retry it.</summary>
    private void Recycle(SettingsSnapshot? snapshot)
    {
        if (snapshot == null || snapshot == SettingsSnapshot.Empty || snapshot == Volatile.Read(ref _failed)) return;
        if (Interlocked.CompareExchange(ref _spare, snapshot, null) != null) Interlocked.CompareExchange(ref _spare2, snapshot, null);
    }

    private void WriteLocked(SettingsSnapshot snapshot)
    {
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Unbuffered: the JSON writer hands over the whole text in one write, and a 4 KB stream buffer per save
            // would be most of the garbage a save makes.
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                SettingsJson.Write(stream, snapshot);
                stream.Flush(flushToDisk: true);
            }
            ReadResult current = TryRead(Path, out _, out _);
            if (current == ReadResult.Ok)
            {
                File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                // No good file to back up: keep whatever damaged file is there aside, leave the backup alone.
                if (current == ReadResult.Damaged) KeepAside(Path);
                File.Move(TempPath, Path, overwrite: true);
            }
            WriteCount++;
            _failed = null;
            if (_failing)
            {
                _failing = false;
                _log?.Info($"Settings: saving to {Path} works again.");
            }
        }
        catch (Exception e)
        {
            // Whatever goes wrong, the writer must live on: the game keeps its values in memory and retries.
            _failed = snapshot;
            // One line per outage: a full disk would otherwise log on every frame that changes a value.
            if (!_failing) _log?.Error($"Settings: cannot save to {Path}: {e.Message}. Will retry at the next change.");
            _failing = true;
            TryDelete(TempPath);
        }
    }

    private enum ReadResult { Ok, Missing, Damaged }

    private static ReadResult TryRead(string path, out SettingsSnapshot snapshot, out string error)
    {
        snapshot = SettingsSnapshot.Empty;
        switch (RegularFile.TryReadAll(path, SettingsJson.MaxFileBytes, out byte[] data, out error))
        {
            case FileReadStatus.Missing: return ReadResult.Missing;
            case FileReadStatus.Refused: return ReadResult.Damaged;
        }
        return SettingsJson.TryParse(data, out snapshot, out error) ? ReadResult.Ok : ReadResult.Damaged;
    }

    /// <summary>Renames a damaged file to NAME.corrupt-YYYYMMDD-HHMMSS (UTC); returns the new path, or null if it could not.</summary>
    private string? KeepAside(string path)
    {
        string stamp = _clock().ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; System.IO.Path.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // A folder (or a FIFO, a link) in the file's place is renamed as it is: the rename never opens it.
            if (Directory.Exists(path) && !File.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                // The folder may forbid renames but allow a copy: the damaged data is still kept.
                File.Copy(path, target);
                return target;
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                _log?.Warn($"Settings: cannot keep {path} aside: {e.Message}");
                return null;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a stale tmp is overwritten next time */ }
    }

    private static string Name(string path) => System.IO.Path.GetFileName(path);
}
