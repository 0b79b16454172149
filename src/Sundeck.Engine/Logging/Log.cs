namespace Sundeck.Engine.Logging;

/// <summary>
/// The one logger: lines go to its sinks (stderr and sundeck.log in the data directory when set up by the host).
/// Thread-safe: the background writers of the settings store and the analytics client report through it too.
/// A sink that fails never stops the game; its line is simply lost for that sink.
/// </summary>
public sealed class Log
{
    private const int RecentCapacity = 200;

    private readonly List<ILogSink> _sinks = [];
    private readonly Queue<string> _recent = new();
    private readonly object _gate = new();

    /// <summary>
    /// The last lines logged (at most 200), oldest first; tests read them. A copy taken at the moment of reading,
    /// so it is safe to hold while other threads log.
    /// </summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_gate) return _recent.ToArray();
        }
    }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate) _sinks.Add(sink);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        message ??= "";
        lock (_gate)
        {
            if (_recent.Count >= RecentCapacity) _recent.Dequeue();
            _recent.Enqueue(message);
            for (int i = 0; i < _sinks.Count; i++)
            {
                try { _sinks[i].Write(level, message); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a closed terminal must not stop the game.
                }
            }
        }
    }
}
