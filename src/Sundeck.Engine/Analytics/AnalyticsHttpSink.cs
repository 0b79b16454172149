using System.Net.Http.Headers;
using System.Text;
using System.Threading.Channels;
using Sundeck.Engine.Logging;

namespace Sundeck.Engine.Analytics;

/// <summary>
/// Posts event objects to an HTTP endpoint from a bounded queue, one request at a time, each with a short
/// timeout. Posting never waits: when the endpoint is slower than the game, the oldest waiting post is dropped
/// (its event is already in the local file). Failures are logged once per outage and not retried.
/// </summary>
// CA1001 is off here: the sender may outlive a shutdown that timed out, and it reads _stop's token; a token source
// without a timer holds nothing to free, so it is never disposed under it. The HTTP client is disposed at shutdown.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "see the comment above")]
internal sealed class AnalyticsHttpSink
{
    private readonly Channel<string> _queue;
    private readonly HttpClient _client;
    private readonly Uri _endpoint;
    private readonly Log? _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _sender;
    private long _sent;
    private long _failed;
    private long _dropped;
    private long _posted;
    private bool _failing;

    public AnalyticsHttpSink(Uri endpoint, HttpMessageHandler? handler, TimeSpan timeout, int capacity, Log? log)
    {
        _endpoint = endpoint;
        _log = log;
        _client = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
        _client.Timeout = timeout;
        _queue = Channel.CreateBounded<string>(
            new BoundedChannelOptions(Math.Max(1, capacity)) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true },
            _ => Interlocked.Increment(ref _dropped));
        _sender = Task.Run(SendLoop);
    }

    public long Sent => Interlocked.Read(ref _sent);

    public long Failed => Interlocked.Read(ref _failed);

    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Queues one event object (JSON text); returns at once.</summary>
    public void Post(string json)
    {
        if (_queue.Writer.TryWrite(json)) Interlocked.Increment(ref _posted);
    }

    /// <summary>
    /// Stops taking posts, gives those queued up to <paramref name="wait"/> to go out, then cancels the rest.
    /// Returns how many queued posts never went out (the oldest dropped by a full queue are counted apart).
    /// </summary>
    public long Shutdown(TimeSpan wait)
    {
        _queue.Writer.TryComplete();
        try
        {
            if (!_sender.Wait(wait))
            {
                _stop.Cancel();
                _sender.Wait(TimeSpan.FromSeconds(1));
            }
        }
        catch (AggregateException) { /* the loop logs its own failures */ }
        _client.Dispose();
        return Math.Max(0, Interlocked.Read(ref _posted) - Sent - Failed - Dropped);
    }

    private async Task SendLoop()
    {
        try
        {
            while (await _queue.Reader.WaitToReadAsync(_stop.Token).ConfigureAwait(false))
            {
                while (_queue.Reader.TryRead(out string? json)) await Send(json).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) { /* shutdown */ }
    }

    private async Task Send(string json)
    {
        try
        {
            using var content = new StringContent(json, Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using HttpResponseMessage response = await _client.PostAsync(_endpoint, content, _stop.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Fail($"{(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            Interlocked.Increment(ref _sent);
            if (_failing)
            {
                _failing = false;
                _log?.Info($"Analytics: {_endpoint} answers again.");
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            // A timeout shows as a cancellation that we did not ask for.
            Fail(e is OperationCanceledException ? $"no answer within {_client.Timeout.TotalSeconds:0.#} s" : e.Message);
        }
    }

    private void Fail(string why)
    {
        Interlocked.Increment(ref _failed);
        if (!_failing) _log?.Warn($"Analytics: posting to {_endpoint} failed: {why}. Events stay in the local file.");
        _failing = true;
    }
}
