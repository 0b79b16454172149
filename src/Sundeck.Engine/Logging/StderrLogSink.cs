namespace Sundeck.Engine.Logging;

/// <summary>
/// Writes timestamped lines to standard error (or another writer, for tests). Thread-safe: lines from the
/// game thread and the background writers never interleave.
/// </summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly Func<DateTime> _clock;
    private readonly object _gate = new();

    public StderrLogSink() : this(Console.Error) { }

    public StderrLogSink(TextWriter writer, Func<DateTime>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>Lines below this level are not written (the file keeps everything).</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Debug;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        string line = LogLine.Format(_clock(), level, message);
        lock (_gate)
        {
            _writer.WriteLine(line);
            _writer.Flush();
        }
    }
}
