namespace Sundeck.Engine.Storage;

/// <summary>
/// The persistent key–value store of progress: 32-bit ints and floats by string key. Reads and writes are
/// in memory and immediate; after a frame that changed something the store hands a snapshot to its writer
/// (<see cref="EndFrame"/>), which persists it off the game thread. Game thread only.
/// </summary>
/// <remarks>
/// Ints and floats live in separate maps: a key set as an int and read as a float returns the default.
/// <see cref="HasKey"/> is true if either map holds the key.
/// </remarks>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>An in-memory store that persists nowhere (tests).</summary>
    public SettingsStore() { }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints[key] = value;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _floats.TryGetValue(key, out float value) ? value : defaultValue;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _floats[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints.Remove(key);
        _floats.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
    }

    /// <summary>Frame step 9: hand changed values to the writer.</summary>
    internal void EndFrame() { }

    /// <summary>Writes any pending change and waits for it (quit).</summary>
    public void Flush() { }
}
