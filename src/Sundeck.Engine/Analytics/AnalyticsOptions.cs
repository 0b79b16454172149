using Sundeck.Engine.Logging;

namespace Sundeck.Engine.Analytics;

/// <summary>How an <see cref="AnalyticsClient"/> is set up. Every value has a sound default.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>Where events are also posted (<c>--analytics-url</c>); null: the local file only.</summary>
    public Uri? Endpoint { get; init; }

    /// <summary>The HTTP handler (tests inject one); null: a plain socket handler.</summary>
    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>How long one post may take before it is given up.</summary>
    public TimeSpan HttpTimeout { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Posts waiting for a slow endpoint; past this the oldest waiting post is dropped (its event stays in the
    /// local file).
    /// </summary>
    public int HttpQueueCapacity { get; init; } = 256;

    /// <summary>
    /// Events waiting for a failing disk; past this new events are dropped and counted. Far above anything a
    /// session reports, so only a disk that stays broken for hours reaches it.
    /// </summary>
    public int MaxPendingEvents { get; init; } = 10_000;

    /// <summary>The longest <see cref="AnalyticsClient.Dispose"/> waits for the file, and then for posts still queued.</summary>
    public TimeSpan ShutdownWait { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>UTC time stamped on each event; the real clock by default.</summary>
    public Func<DateTime>? Clock { get; init; }

    /// <summary>Where problems are reported (once per outage).</summary>
    public Log? Log { get; init; }

    /// <summary>Forces written lines onto the disk; tests put a slow or failing disk here.</summary>
    internal Action<FileStream> SyncToDisk { get; init; } = Storage.RegularFile.SyncToDisk;
}
