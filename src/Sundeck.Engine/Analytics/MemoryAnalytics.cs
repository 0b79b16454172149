namespace Sundeck.Engine.Analytics;

/// <summary>Keeps reported events in memory, in order (tests, headless runs without a data directory).</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<(string name, string payload)> _events = [];

    public IReadOnlyList<(string name, string payload)> Events => _events;

    public int FlushCount { get; private set; }

    public void Report(string name, string payload) => _events.Add((name, payload));

    public void Flush() => FlushCount++;

    public void Clear() => _events.Clear();
}
