using Sundeck.Engine.Logging;

namespace Sundeck.Engine.Storage;

/// <summary>
/// The disk side of the settings store: loading with recovery, and the background writer.
/// <para>
/// A save writes settings.json.tmp, forces it onto the disk (a failed sync is an error, and the old file stays),
/// then renames it over settings.json while the previous file stays as settings.json.bak. The data reaches the
/// disk before the rename because some file systems commit a rename first and leave an empty file after a crash.
/// The previous file becomes the backup only if it still reads as a valid settings file, so a damaged main file
/// never replaces a good backup. Whatever sits in the place of the temporary or the backup file and cannot be
/// replaced (a folder, a FIFO) is set aside; when even that fails the save goes on without a new backup, so saving
/// is never given up for good.
/// </para>
/// <para>
/// The game thread hands over only what changed (<see cref="Submit"/>): the writer keeps its own copy of every
/// value, applies the changes in order and builds the sorted file text itself, so a frame that changes a value
/// costs the same however many keys the file holds (unknown keys are kept, so files can grow). Changes coalesce:
/// the writer applies everything handed over since its last write, then writes once. Every apply-and-write
/// happens under one lock, so an older state can never land after a newer one.
/// </para>
/// <para>
/// Handing changes over allocates nothing once the lists have grown: the writer runs as a thread-pool work item
/// (no task per save), and the two change lists swap roles at every take.
/// </para>
/// </summary>
internal sealed class SettingsFile : IThreadPoolWorkItem
{
    private readonly Log? _log;
    private readonly Func<DateTime> _clock;
    private readonly Action<FileStream> _syncToDisk;
    private readonly FileReader _readFile;
    private readonly object _io = new();
    private readonly object _idle = new();
    private readonly object _inboxGate = new();
    // Changes handed over by the game thread and not yet applied; swapped with _applying by the writer.
    private List<SettingsChange> _inbox = [];
    private List<SettingsChange> _applying = [];
    // The writer's copy of the values (under _io).
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private SettingsSnapshot? _text;
    private bool _unsaved;
    private int _running;
    private bool _failing;
    private bool _noBackupReported;
    // Set once when nothing may be written this session (see TurnOff); the writer and the game thread read it.
    private volatile bool _off;
    private volatile SaveStatus _status;
    private volatile string _problem = "";

    /// <summary>Tries of a read that fails before the file counts as one that cannot be read (not one found bad).</summary>
    public const int ReadTries = 3;

    public SettingsFile(string path, Log? log, Func<DateTime>? clock, Action<FileStream>? syncToDisk = null, FileReader? readFile = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        TempPath = Path + ".tmp";
        BackupPath = Path + ".bak";
        _log = log;
        _clock = clock ?? (() => DateTime.UtcNow);
        _syncToDisk = syncToDisk ?? RegularFile.SyncToDisk;
        _readFile = readFile ?? RegularFile.TryReadAll;
    }

    public string Path { get; }

    public string TempPath { get; }

    public string BackupPath { get; }

    /// <summary>Number of saves that reached the disk (tests wait on it).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Whether the last save reached the disk; any thread.</summary>
    public SaveStatus Status => _status;

    /// <summary>Why the last save failed, or why nothing is saved; empty while saving works.</summary>
    public string Problem => _problem;

    /// <summary>True while a save has failed and waits to be tried again.</summary>
    public bool NeedsRetry => _status is SaveStatus.DiskFull or SaveStatus.Failing;

    /// <summary>
    /// From now on nothing is written, for the whole session: changes stay in memory only. For a data folder that
    /// cannot be written, and for a settings file that could not be read (which must not be replaced).
    /// </summary>
    public void TurnOff(string why)
    {
        _off = true;
        _problem = why;
        _status = SaveStatus.Off;
    }

    /// <summary>
    /// Reads the stored values. A missing file is a fresh start unless a backup survives (a crash between
    /// the backup and the rename, or a file deleted by hand). A damaged file (read, and found bad) is renamed
    /// aside with a timestamp, reported in one log line, and the backup is used if it reads; otherwise a fresh
    /// start. A file the system would not let be read (an I/O error, no permission) is tried again; when it still
    /// cannot be read it is no proof of damage: it is left as it is, saving is turned off for the session so nothing
    /// replaces it (<see cref="TurnOff"/>), and play starts from the backup or fresh, said in one log line.
    /// Never throws for anything found on disk.
    /// </summary>
    public SettingsSnapshot Load()
    {
        ReadResult main = ReadTrying(Path, out SettingsSnapshot snapshot, out string mainError);
        if (main == ReadResult.Ok) return snapshot;
        if (main == ReadResult.Unreadable) return LoadBesideUnreadable(mainError);

        string? keptAs = main == ReadResult.Damaged ? KeepAside(Path) : null;
        ReadResult backup = ReadTrying(BackupPath, out snapshot, out string backupError);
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
            case ReadResult.Unreadable:
                if (main == ReadResult.Damaged) _log?.Error($"Settings: {what}; {Name(BackupPath)} cannot be read ({backupError}); starting fresh.");
                return SettingsSnapshot.Empty;
            default:
                if (main == ReadResult.Damaged) _log?.Error($"Settings: {what}; no backup; starting fresh.");
                return SettingsSnapshot.Empty;
        }
    }

    /// <summary>The main file could not be read at all: keep it untouched, save nothing, play from the backup if it reads.</summary>
    private SettingsSnapshot LoadBesideUnreadable(string mainError)
    {
        TurnOff($"{Name(Path)} cannot be read");
        string what = $"Settings: {Name(Path)} cannot be read ({mainError}) after {ReadTries} tries; it is left as it is " +
            "and progress is not saved this session";
        if (ReadTrying(BackupPath, out SettingsSnapshot snapshot, out _) == ReadResult.Ok)
        {
            _log?.Error($"{what}; playing from {Name(BackupPath)}.");
            return snapshot;
        }
        _log?.Error($"{what}; starting fresh.");
        return SettingsSnapshot.Empty;
    }

    /// <summary>Loads the stored values (see <see cref="Load"/>) and makes them the writer's starting copy.</summary>
    public SettingsSnapshot LoadAndTrack()
    {
        SettingsSnapshot loaded = Load();
        lock (_io)
        {
            foreach (KeyValuePair<string, int> pair in loaded.Ints) _ints[pair.Key] = pair.Value;
            foreach (KeyValuePair<string, float> pair in loaded.Floats) _floats[pair.Key] = pair.Value;
        }
        return loaded;
    }

    /// <summary>
    /// Hands the frame's changes (in the order they were made) to the background writer and clears
    /// <paramref name="changes"/>; returns at once. Costs as much as there are changes, never more. Game thread.
    /// </summary>
    public void Submit(List<SettingsChange> changes)
    {
        if (_off)
        {
            changes.Clear();
            return;
        }
        lock (_inboxGate)
        {
            _inbox.AddRange(changes);
        }
        changes.Clear();
        Wake();
    }

    /// <summary>Tries a failed save again in the background, with no new change (a disk that has room again). Game thread.</summary>
    public void Retry()
    {
        if (!_off) Wake();
    }

    private void Wake()
    {
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>
    /// Writes everything handed over (or retries a save that failed) on the calling thread and returns when it is
    /// on disk or has failed (logged). Waits for a background write already running.
    /// </summary>
    public void WriteNow()
    {
        if (_off) return;
        lock (_io)
        {
            ApplyInbox();
            if (_unsaved) WriteLocked();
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
                // A save that failed is tried again even when nothing new came in.
                if (ApplyInbox() | _unsaved) WriteLocked();
            }
            Volatile.Write(ref _running, 0);
            // Changes handed over after the take above but before the flag dropped found the writer busy: pick them
            // up here rather than leave them waiting for the next change.
            if (!HasInbox() || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }

    private bool HasInbox()
    {
        lock (_inboxGate) return _inbox.Count > 0;
    }

    /// <summary>Applies the changes handed over so far to the writer's copy; true when there were any. Under _io.</summary>
    private bool ApplyInbox()
    {
        lock (_inboxGate)
        {
            if (_inbox.Count == 0) return false;
            (_inbox, _applying) = (_applying, _inbox);
        }
        foreach (SettingsChange change in _applying)
        {
            switch (change.Kind)
            {
                case SettingsChangeKind.SetInt:
                    _ints[change.Key!] = change.IntValue;
                    break;
                case SettingsChangeKind.SetFloat:
                    _floats[change.Key!] = change.FloatValue;
                    break;
                case SettingsChangeKind.Delete:
                    _ints.Remove(change.Key!);
                    _floats.Remove(change.Key!);
                    break;
                case SettingsChangeKind.DeleteAll:
                    _ints.Clear();
                    _floats.Clear();
                    break;
            }
        }
        _applying.Clear();
        _unsaved = true;
        return true;
    }

    private void WriteLocked()
    {
        string temp = TempPath;
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The writer's own snapshot, refilled at every save: sorting happens here, off the game thread.
            _text = SettingsSnapshot.Of(_ints, _floats, _text);
            // A temporary slot that cannot be cleared is passed by with a second name, so the save still happens.
            temp = ClearSlot(TempPath) ? TempPath : TempPath + "2";
            // Unbuffered: the JSON writer hands over the whole text in one write, and a 4 KB stream buffer per save
            // would be most of the garbage a save makes.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                SettingsJson.Write(stream, _text);
                _syncToDisk(stream);
            }
            ReadResult current = TryRead(Path, out _, out _);
            if (current == ReadResult.Ok) ReplaceKeepingBackup(temp);
            else
            {
                // No good file to back up: keep whatever damaged file is there aside, leave the backup alone. A file
                // that merely could not be read now is no damaged file: it is replaced by the newer state, never
                // filed as corrupt.
                if (current == ReadResult.Damaged) KeepAside(Path);
                File.Move(temp, Path, overwrite: true);
            }
            WriteCount++;
            _unsaved = false;
            _status = SaveStatus.Saving;
            _problem = "";
            if (_failing)
            {
                _failing = false;
                _log?.Info($"Settings: saving to {Path} works again.");
            }
        }
        catch (Exception e)
        {
            // Whatever goes wrong, the writer must live on: the values stay in memory, unsaved, and are retried.
            // One line per outage: a full disk would otherwise log on every frame that changes a value.
            if (!_failing) _log?.Error($"Settings: cannot save to {Path}: {e.Message}. Will retry.");
            _failing = true;
            _problem = e.Message;
            _status = IoErrors.IsDiskFull(e) ? SaveStatus.DiskFull : SaveStatus.Failing;
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Renames the new file over the main one, the main one becoming the backup. A backup slot that cannot take
    /// it (a folder, a file the system will not replace) is set aside; failing that, the save goes on without a
    /// new backup (said once) rather than fail for good.
    /// </summary>
    private void ReplaceKeepingBackup(string temp)
    {
        ClearSlot(BackupPath);
        try
        {
            File.Replace(temp, Path, BackupPath, ignoreMetadataErrors: true);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(temp)) throw;
            if (!_noBackupReported) _log?.Warn($"Settings: cannot keep {Name(BackupPath)} ({e.Message}); saving without a new backup.");
            _noBackupReported = true;
        }
        File.Move(temp, Path, overwrite: true);
    }

    /// <summary>
    /// Sets aside whatever is at <paramref name="path"/> that a file cannot simply replace (a folder, a FIFO, a
    /// device); false when it is still in the way.
    /// </summary>
    private bool ClearSlot(string path)
    {
        if (!RegularFile.IsSomethingElse(path)) return true;
        string? kept = KeepAside(path, "blocked");
        if (kept != null) _log?.Warn($"Settings: {Name(path)} was no regular file and is kept aside as {Name(kept)}.");
        return kept != null;
    }

    private enum ReadResult { Ok, Missing, Damaged, Unreadable }

    private ReadResult TryRead(string path, out SettingsSnapshot snapshot, out string error)
    {
        snapshot = SettingsSnapshot.Empty;
        switch (_readFile(path, SettingsJson.MaxFileBytes, out byte[] data, out error))
        {
            case FileReadStatus.Missing: return ReadResult.Missing;
            case FileReadStatus.Refused: return ReadResult.Damaged;
            case FileReadStatus.Failed: return ReadResult.Unreadable;
        }
        return SettingsJson.TryParse(data, out snapshot, out error) ? ReadResult.Ok : ReadResult.Damaged;
    }

    /// <summary>Reads as <see cref="TryRead"/>, trying again a short while later when the system refuses the read.</summary>
    private ReadResult ReadTrying(string path, out SettingsSnapshot snapshot, out string error)
    {
        ReadResult result = TryRead(path, out snapshot, out error);
        for (int tried = 1; result == ReadResult.Unreadable && tried < ReadTries; tried++)
        {
            // A passing I/O error (a disk waking up, a network folder reconnecting) often clears within moments.
            Thread.Sleep(50 * tried);
            result = TryRead(path, out snapshot, out error);
        }
        return result;
    }

    /// <summary>Sets a damaged file aside (see <see cref="DamagedFile.KeepAside"/>); returns the new path, or null if it could not.</summary>
    private string? KeepAside(string path, string why = "corrupt")
    {
        string? kept = DamagedFile.KeepAside(path, why, _clock(), out string error);
        if (kept == null) _log?.Warn($"Settings: cannot keep {path} aside: {error}");
        return kept;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a stale tmp is overwritten next time */ }
    }

    private static string Name(string path) => System.IO.Path.GetFileName(path);
}
