using System.Diagnostics;

namespace Sundeck.Desktop.Watching;

/// <summary>
/// Watches a set of files by looking at their stamps (length, write time) every <see cref="PollInterval"/> on a
/// thread of its own. Looking at the files themselves, not at folder events, sees every way an editor saves (in
/// place, by writing a temporary file and renaming it over, by deleting and writing again) and ignores the
/// editor's own temporary and backup files. The game thread reads only <see cref="Changes"/> and
/// <see cref="LastChange"/>, which cost nothing.
/// </summary>
public sealed class SceneWatcher : IDisposable
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(40);

    private readonly object _gate = new();
    private readonly Dictionary<string, FileStamp> _stamps = new(StringComparer.Ordinal);
    // The folders of the watched files: a file made, removed or renamed there changes the folder's write time.
    private readonly Dictionary<string, DateTime> _folders = new(StringComparer.Ordinal);
    private long _folderChanges;
    private readonly Thread? _thread;
    private readonly ManualResetEventSlim _stop = new();
    private long _changes;
    private long _lastChange;
    private DateTime _lastWriteUtc;
    private DateTime _lastLook = DateTime.UtcNow;

    /// <param name="files">The files to watch (more can be set later with <see cref="Watch"/>).</param>
    /// <param name="poll">Look on a thread of its own; false: only when <see cref="Poll"/> is called (tests).</param>
    public SceneWatcher(IEnumerable<string> files, bool poll = true)
    {
        Watch(files);
        if (!poll) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "scene watcher", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>How many times a look found a file changed; rises by one per look that saw any change.</summary>
    public long Changes => Interlocked.Read(ref _changes);

    /// <summary>
    /// How many looks found a folder of the watched files changed (a file made, removed or renamed there, the
    /// editor's own temporary files too): worth a look while the level fails, since a missing include may have come.
    /// </summary>
    public long FolderChanges => Interlocked.Read(ref _folderChanges);

    /// <summary>When the last change was seen (<see cref="Stopwatch.GetTimestamp"/>).</summary>
    public long LastChange => Interlocked.Read(ref _lastChange);

    /// <summary>The newest write time among the files seen changed by the last look that saw a change (UTC).</summary>
    public DateTime LastWriteUtc
    {
        get { lock (_gate) return _lastWriteUtc; }
    }

    /// <summary>
    /// Watches exactly these files from now on. A file new to the set counts as it is now; one already watched keeps
    /// the stamp last looked at, so a save that came between a check and this call is still seen.
    /// </summary>
    public void Watch(IEnumerable<string> files)
    {
        var fresh = new Dictionary<string, FileStamp>(StringComparer.Ordinal);
        foreach (string f in files) fresh[Path.GetFullPath(f)] = FileStamp.Of(f);
        lock (_gate)
        {
            foreach (KeyValuePair<string, FileStamp> pair in fresh) _stamps.TryAdd(pair.Key, pair.Value);
            foreach (string gone in _stamps.Keys.Where(k => !fresh.ContainsKey(k)).ToList()) _stamps.Remove(gone);
            WatchFolders();
        }
    }

    /// <summary>The files watched now (full paths).</summary>
    public List<string> Files()
    {
        lock (_gate) return [.. _stamps.Keys];
    }

    /// <summary>Adds files to the watched set without dropping any (a failed check names files the last good set lacks).</summary>
    public void Add(IEnumerable<string> files)
    {
        lock (_gate)
        {
            foreach (string f in files)
            {
                string full = Path.GetFullPath(f);
                if (!_stamps.ContainsKey(full)) _stamps[full] = FileStamp.Of(full);
            }
            WatchFolders();
        }
    }

    private void WatchFolders()
    {
        foreach (string file in _stamps.Keys)
            if (Path.GetDirectoryName(file) is { Length: > 0 } folder) _folders.TryAdd(folder, FolderTime(folder));
    }

    private static DateTime FolderTime(string folder)
    {
        try { return Directory.GetLastWriteTimeUtc(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return DateTime.MinValue; }
    }

    /// <summary>Looks at every file and folder once; true when a file changed.</summary>
    public bool Poll()
    {
        bool changed = false, folderChanged = false;
        DateTime newest = DateTime.MinValue;
        lock (_gate)
        {
            // A file moved back in place keeps its old write time: it came no earlier than the look before.
            DateTime since = _lastLook;
            _lastLook = DateTime.UtcNow;
            foreach (string folder in _folders.Keys.ToList())
            {
                DateTime now = FolderTime(folder);
                if (now == _folders[folder]) continue;
                _folders[folder] = now;
                folderChanged = true;
            }
            foreach (string file in _stamps.Keys.ToList())
            {
                FileStamp now = FileStamp.Of(file);
                if (now == _stamps[file]) continue;
                _stamps[file] = now;
                changed = true;
                DateTime written = now == FileStamp.Missing ? since : new DateTime(Math.Max(now.WriteTicks, since.Ticks), DateTimeKind.Utc);
                if (written > newest) newest = written;
            }
            if (changed) _lastWriteUtc = newest;
        }
        if (folderChanged) Interlocked.Increment(ref _folderChanges);
        if (!changed && !folderChanged) return false;
        Interlocked.Exchange(ref _lastChange, Stopwatch.GetTimestamp());
        if (changed) Interlocked.Increment(ref _changes);
        return changed;
    }

    private void Run()
    {
        while (!_stop.Wait(PollInterval)) Poll();
    }

    public void Dispose()
    {
        _stop.Set();
        _thread?.Join();
        _stop.Dispose();
    }
}
