using Sundeck.Engine.Logging;

namespace Sundeck.Engine.Storage;

/// <summary>
/// The persistent key–value store of progress: 32-bit ints and floats by string key. Reads and writes are
/// in memory and immediate; after a frame that changed something the store hands a snapshot to its writer
/// (<see cref="EndFrame"/>), which persists it off the game thread. Game thread only.
/// </summary>
/// <remarks>
/// Ints and floats live in separate maps: a key set as an int and read as a float returns the default, and the
/// reverse. <see cref="HasKey"/> is true if either map holds the key; <see cref="DeleteKey"/> removes both.
/// <para>
/// A store made by <see cref="Open"/> persists to <c>settings.json</c> as <c>{"ints": {...}, "floats": {...}}</c>.
/// It never throws for what it finds on disk or for a failing disk: a damaged file is kept aside and the
/// store starts from the backup or fresh; a failed save is logged and retried at the next change.
/// </para>
/// </remarks>
public sealed class SettingsStore : IDisposable
{
    /// <summary>The store's file name in the data directory.</summary>
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly SettingsFile? _file;
    // The frame's changes in order, for the writer; only kept when there is a file to write.
    private readonly List<SettingsChange> _changes = [];
    private bool _dirty;
    // Frames until a failed save is tried again without a change (about two seconds at 60 frames a second).
    private const int RetryFrames = 120;
    private int _retryIn = RetryFrames;

    /// <summary>An in-memory store that persists nowhere (tests).</summary>
    public SettingsStore() { }

    private SettingsStore(SettingsFile file)
    {
        _file = file;
        SettingsSnapshot loaded = file.LoadAndTrack();
        foreach (KeyValuePair<string, int> pair in loaded.Ints) _ints[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, float> pair in loaded.Floats) _floats[pair.Key] = pair.Value;
    }

    /// <summary>
    /// Opens the store kept in the file at <paramref name="path"/> (normally <c>DATA/settings.json</c>). The file
    /// and its folder need not exist yet. Problems found on disk are reported to <paramref name="log"/>, once.
    /// </summary>
    /// <param name="path">The settings file.</param>
    /// <param name="log">Where problems found on disk are reported; none: they are not reported.</param>
    /// <param name="clock">UTC time for the name of a damaged file kept aside; the real clock by default.</param>
    /// <param name="saving">False: read the file but write nothing this session (a data folder that cannot be written).</param>
    public static SettingsStore Open(string path, Log? log = null, Func<DateTime>? clock = null, bool saving = true)
    {
        var file = new SettingsFile(path, log, clock);
        if (!saving) file.TurnOff("the data folder cannot be written");
        return new SettingsStore(file);
    }

    /// <summary>Opens the store over a prepared file (tests put a failing disk under it).</summary>
    internal static SettingsStore OpenOver(SettingsFile file) => new(file);

    /// <summary>Opens <c>settings.json</c> in <paramref name="dataDirectory"/>.</summary>
    public static SettingsStore OpenInDirectory(string dataDirectory, Log? log = null) =>
        Open(System.IO.Path.Combine(dataDirectory, FileName), log);

    /// <summary>The file the store persists to; null for an in-memory store.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>Whether changes are reaching the disk: a full disk or a failing folder shows here until a save works again.</summary>
    public SaveStatus SaveStatus => _file?.Status ?? SaveStatus.Saving;

    /// <summary>Why saving fails or is off (the system's own words); empty while it works.</summary>
    public string SaveProblem => _file?.Problem ?? "";

    /// <summary>Whether a change waits for the end of the frame to be handed to the writer.</summary>
    public bool HasUnsavedChanges => _dirty;

    internal SettingsFile? DiskFile => _file;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _ints[key] = value;
        Changed(SettingsChange.SetInt(key, value));
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _floats.TryGetValue(key, out float value) ? value : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        CheckKey(key);
        // Bitwise, so NaN counts as unchanged and -0 as a change from 0.
        if (_floats.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        _floats[key] = value;
        Changed(SettingsChange.SetFloat(key, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.Remove(key) | _floats.Remove(key)) Changed(SettingsChange.Delete(key));
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        // Always persisted, even when the store looked empty: the player asked for a clean slate on disk.
        _changes.Clear();
        Changed(SettingsChange.DeleteAll);
    }

    /// <summary>Fills the two maps with every stored value (they are cleared first): a copy for a session record or a replay.</summary>
    public void CopyTo(Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        ints.Clear();
        floats.Clear();
        foreach (KeyValuePair<string, int> pair in _ints) ints[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, float> pair in _floats) floats[pair.Key] = pair.Value;
    }

    private void Changed(SettingsChange change)
    {
        _dirty = true;
        if (_file != null) _changes.Add(change);
    }

    /// <summary>A key must be text that the file can hold: not null, no unpaired surrogate.</summary>
    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) i++;
            else throw new ArgumentException($"The settings key has an unpaired surrogate at index {i} and cannot be stored.", nameof(key));
        }
    }

    /// <summary>
    /// Frame step 9: if anything changed this frame, hands the frame's changes to the background writer and
    /// returns at once. The cost follows the number of changes, not the number of keys; nothing is allocated once
    /// the change lists have grown.
    /// </summary>
    internal void EndFrame()
    {
        if (!_dirty)
        {
            // A failed save is tried again every so often even when nothing changes, so the notice of a full disk
            // goes away soon after space returns.
            if (_file is { NeedsRetry: true } && --_retryIn <= 0)
            {
                _retryIn = RetryFrames;
                _file.Retry();
            }
            return;
        }
        _dirty = false;
        _file?.Submit(_changes);
    }

    /// <summary>
    /// Writes any pending change and waits for it (quit); a save that failed earlier is retried. Never throws
    /// for a failing disk (that is logged).
    /// </summary>
    public void Flush()
    {
        if (_file == null)
        {
            _dirty = false;
            return;
        }
        if (_dirty)
        {
            _dirty = false;
            _file.Submit(_changes);
        }
        _file.WriteNow();
    }

    /// <summary>Flushes (see <see cref="Flush"/>). The store stays usable in memory.</summary>
    public void Dispose()
    {
        Flush();
        _file?.WaitIdle();
    }
}
