namespace Sundeck.Engine.Analytics;

/// <summary>
/// The game's analytics client. Every event is appended to <c>analytics.jsonl</c> (one JSON object per line:
/// <c>{"event": name, "payload": the payload text as a JSON string, "time": ISO-8601 UTC}</c>) from a background
/// work item, and, when an endpoint is set, also posted there from a bounded background queue.
/// <para>
/// <see cref="Report"/> and <see cref="Flush"/> never wait and never throw, whatever the disk or the network does:
/// a slow disk (an fsync can take half a second) must not freeze a frame. The local file is always written, in the
/// order of the reports, whether the endpoint is up, slow or dead. <see cref="Dispose"/> at quit waits a bounded
/// time for the file, then for queued posts, and logs what could not be written or sent.
/// </para>
/// Report and Flush may be called from any thread; the game calls them from its game thread.
/// </summary>
public sealed class AnalyticsClient : IAnalytics, IDisposable
{
    /// <summary>The event file's name in the data directory.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly AnalyticsOptions _options;
    private readonly Func<DateTime> _clock;
    private readonly AnalyticsFileSink _file;
    private readonly AnalyticsHttpSink? _http;
    private int _disposed;

    /// <param name="filePath">The event file (normally <c>DATA/analytics.jsonl</c>); its folder need not exist yet.</param>
    /// <param name="options">The optional endpoint and its limits; none: events go to the file only.</param>
    /// <exception cref="ArgumentException">The endpoint is not an absolute http or https address.</exception>
    public AnalyticsClient(string filePath, AnalyticsOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _options = options ?? new AnalyticsOptions();
        _clock = _options.Clock ?? (() => DateTime.UtcNow);
        _file = new AnalyticsFileSink(Path.GetFullPath(filePath), _options.Log, _options.MaxPendingEvents, _options.SyncToDisk);
        if (_options.Endpoint != null)
        {
            Uri endpoint = _options.Endpoint;
            if (!endpoint.IsAbsoluteUri || (endpoint.Scheme != Uri.UriSchemeHttp && endpoint.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException($"The analytics address must be an absolute http:// or https:// address, not '{endpoint}'.", nameof(options));
            _http = new AnalyticsHttpSink(endpoint, _options.HttpHandler, _options.HttpTimeout, _options.HttpQueueCapacity, _options.Log);
        }
    }

    /// <summary>A client writing <c>analytics.jsonl</c> in <paramref name="dataDirectory"/>.</summary>
    public static AnalyticsClient InDirectory(string dataDirectory, AnalyticsOptions? options = null) =>
        new(Path.Combine(dataDirectory, FileName), options);

    /// <summary>
    /// Reads an <c>--analytics-url</c> value: an absolute http or https address.
    /// </summary>
    /// <returns>False with a message fit for the player when the text is no such address.</returns>
    public static bool TryParseEndpoint(string? text, out Uri? endpoint, out string error)
    {
        endpoint = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "--analytics-url needs an address, for example --analytics-url http://127.0.0.1:8080/events.";
            return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"--analytics-url '{text}' is not an http:// or https:// address.";
            return false;
        }
        endpoint = uri;
        error = "";
        return true;
    }

    public string FilePath => _file.Path;

    /// <summary>Events the endpoint accepted (2xx), refused or did not answer in time, and posts dropped as the queue overflowed.</summary>
    public (long sent, long failed, long dropped) HttpCounts =>
        _http == null ? (0, 0, 0) : (_http.Sent, _http.Failed, _http.Dropped);

    /// <summary>Records an event at once (time stamped now) and returns; the writing happens in the background.</summary>
    public void Report(string name, string payload)
    {
        try
        {
            string line = AnalyticsEventJson.Format(name ?? "", payload ?? "", _clock());
            _file.Enqueue(line);
            if (Volatile.Read(ref _disposed) == 0) _http?.Post(line);
        }
        catch (Exception e)
        {
            // Analytics must never take the game down; the event is lost, and the log says so.
            _options.Log?.Warn($"Analytics: event '{name}' dropped: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Makes sure the events reported so far are on their way to the disk, and returns at once; the background
    /// writer writes them in order. A write that failed earlier is tried again.
    /// </summary>
    public void Flush()
    {
        try { _file.Kick(); }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException)
        {
            _options.Log?.Warn($"Analytics: flush failed: {e.Message}");
        }
    }

    /// <summary>Waits until every event reported so far is on disk, the write fails or <paramref name="timeout"/> passes (quit, tests).</summary>
    /// <returns>True when everything reported is on disk.</returns>
    public bool WaitUntilWritten(TimeSpan timeout) => _file.Flush(timeout);

    /// <summary>
    /// At quit: writes what is left to the file, gives queued posts a bounded time, closes the file. Whatever could
    /// not be written or sent in that time is counted in one log line each, never lost without a word.
    /// </summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        if (!_file.Flush(_options.ShutdownWait))
            _options.Log?.Warn($"Analytics: {_file.Unwritten} event(s) could not be written to {_file.Path} before quitting.");
        long unsent = _http?.Shutdown(_options.ShutdownWait) ?? 0;
        if (unsent > 0) _options.Log?.Warn($"Analytics: {unsent} event(s) were not posted before quitting; they are in {_file.Path}.");
        _file.Close();
    }
}
