namespace Sundeck.Engine.Storage;

/// <summary>
/// The persistent key–value store of progress: 32-bit ints and floats by string key. Reads and writes are
/// in memory and immediate; after a frame that changed something the store hands a snapshot to its writer
/// (<see cref="EndFrame"/>), which persists it off the game thread. Game thread only.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>An in-memory store that persists nowhere (tests).</summary>
    public SettingsStore() { }

    public int GetInt(string key, int defaultValue = 0) => throw new NotImplementedException();

    public void SetInt(string key, int value) => throw new NotImplementedException();

    public float GetFloat(string key, float defaultValue = 0f) => throw new NotImplementedException();

    public void SetFloat(string key, float value) => throw new NotImplementedException();

    public bool HasKey(string key) => throw new NotImplementedException();

    public void DeleteKey(string key) => throw new NotImplementedException();

    public void DeleteAll() => throw new NotImplementedException();

    /// <summary>Frame step 9: hand changed values to the writer.</summary>
    internal void EndFrame() { }

    /// <summary>Writes any pending change and waits for it (quit).</summary>
    public void Flush() { }
}
