namespace Sundeck.Engine.Logging;

/// <summary>The one logger: lines go to its sinks (stderr and sundeck.log in the data directory when set up by the host).</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly List<string> _recent = [];

    /// <summary>The last lines logged (at most 200), newest last; tests read them.</summary>
    public IReadOnlyList<string> Recent => _recent;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (_recent.Count >= 200) _recent.RemoveAt(0);
        _recent.Add(message);
        foreach (ILogSink sink in _sinks)
        {
            try { sink.Write(level, message); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }
}
