/*
 * Exercises AnalyticsClient, which writes reported events as JSON lines to a file and can also
 * post them to an HTTP endpoint. Tests report events, wait with WaitUntilWritten or dispose the
 * client, then compare the file, the HTTP counts and the log. Trouble is injected through
 * AnalyticsOptions: a fake message handler stands in for the endpoint, and a SyncToDisk hook
 * stalls or fails the disk. The file is expected to keep the events whatever the endpoint does.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Sundeck.Engine.Analytics;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes whole lines comparable; the 125 milliseconds show up as ".125Z" in the
    /// expected text.
    /// </summary>
    private static readonly DateTime At = new(2026, 5, 1, 9, 15, 30, 125, DateTimeKind.Utc);
    /// <summary>
    /// An upper limit for waits that should end much sooner, so a deadlock fails a test instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Liveness = TimeSpan.FromSeconds(20);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the folder and the log start out empty
    /// each time.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly Log _log = new();

    public void Dispose() => _dir.Dispose();

    private string FilePath => _dir.File("analytics.jsonl");

    /// <summary>
    /// ShutdownWait is shorter than HttpTimeout, so with a hung endpoint the client gives up at
    /// quitting before the request itself times out.
    /// </summary>
    private AnalyticsOptions Options(Uri? endpoint = null, HttpMessageHandler? handler = null, int capacity = 256) => new()
    {
        Clock = () => At,
        Log = _log,
        Endpoint = endpoint,
        HttpHandler = handler,
        HttpQueueCapacity = capacity,
        HttpTimeout = TimeSpan.FromSeconds(1),
        ShutdownWait = TimeSpan.FromMilliseconds(300),
    };

    /// <summary>Records request bodies; optionally never answers (until cancelled) or always refuses.</summary>
    private sealed class FakeEndpoint(bool hang = false, bool refuse = false) : HttpMessageHandler
    {
        public readonly List<string> Bodies = [];
        public readonly List<string?> ContentTypes = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // The body is read before the hang or refusal, so failed posts are recorded too.
            string body = await request.Content!.ReadAsStringAsync(ct);
            // One lock covers both lists, so entries at the same index belong to the same request.
            lock (Bodies)
            {
                Bodies.Add(body);
                ContentTypes.Add(request.Content.Headers.ContentType?.ToString());
            }
            // Ends only through cancellation, which throws and so skips the answer below.
            if (hang) await Task.Delay(Timeout.Infinite, ct);
            if (refuse) throw new HttpRequestException("connection refused");
            return new HttpResponseMessage(HttpStatusCode.NoContent);
        }
    }

    /// <summary>
    /// Event name, payload, expected line. The payload is stored as a JSON string, not as a nested
    /// object, so its quotes are escaped and its spacing survives. In the last case the tab and
    /// newline become \t and \n while the accented letter stays as it is.
    /// </summary>
    public static TheoryData<string, string, string> ExactLines => new()
    {
        {
            "level_start", "{\"level_number\":\"0\", \"level_name\":\"stage_0\", \"level_count\":\"0\"}",
            "{\"event\":\"level_start\",\"payload\":\"{\\\"level_number\\\":\\\"0\\\", \\\"level_name\\\":\\\"stage_0\\\", \\\"level_count\\\":\\\"0\\\"}\",\"time\":\"2026-05-01T09:15:30.125Z\"}"
        },
        {
            "purchase", "{\"purchase_object\":\"purchase\"}",
            "{\"event\":\"purchase\",\"payload\":\"{\\\"purchase_object\\\":\\\"purchase\\\"}\",\"time\":\"2026-05-01T09:15:30.125Z\"}"
        },
        {
            // Not JSON, with a backslash, a tab, a newline and non-ASCII text: kept all the same.
            "tutorial", "{\"step_name\":\"3_Caf\u00e9 \\ \t\n\"}",
            "{\"event\":\"tutorial\",\"payload\":\"{\\\"step_name\\\":\\\"3_Caf\u00e9 \\\\ \\t\\n\\\"}\",\"time\":\"2026-05-01T09:15:30.125Z\"}"
        },
    };

    [Theory]
    [MemberData(nameof(ExactLines))]
    public void Each_event_is_one_exact_line_and_the_payload_text_comes_back_unchanged(string name, string payload, string line)
    {
        using (var client = new AnalyticsClient(FilePath, Options()))
        {
            client.Report(name, payload);
            client.Flush();
            client.WaitUntilWritten(Liveness);
            // Written means on disk: readable while the client is still open.
            Assert.Equal([line], File.ReadAllLines(FilePath));
        }
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllLines(FilePath)[0]);
        Assert.Equal(name, doc.RootElement.GetProperty("event").GetString());
        Assert.Equal(payload, doc.RootElement.GetProperty("payload").GetString());
        // An empty log shows that writing caused no complaint.
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void Events_keep_their_order_and_a_later_run_appends_after_a_torn_line()
    {
        // There is no Flush here: disposing the client has to write what is still pending.
        using (var client = new AnalyticsClient(FilePath, Options()))
        {
            for (int i = 0; i < 50; i++) client.Report("tutorial", $"{{\"step_name\":\"{i}_x\", \"level\":\"0\"}}");
        }
        File.AppendAllText(FilePath, "{\"event\":\"torn"); // a crash mid-line
        using (var client = new AnalyticsClient(FilePath, Options())) client.Report("purchase", "{}");

        string[] lines = File.ReadAllLines(FilePath);
        // 50 events, the torn text and the purchase make 52. The torn text has no line end, so the
        // second client has to start a new line; otherwise the purchase would be glued to it and
        // the count would be 51.
        Assert.Equal(52, lines.Length);
        for (int i = 0; i < 50; i++)
        {
            using JsonDocument doc = JsonDocument.Parse(lines[i]);
            Assert.Equal($"{{\"step_name\":\"{i}_x\", \"level\":\"0\"}}", doc.RootElement.GetProperty("payload").GetString());
        }
        Assert.Equal("{\"event\":\"torn", lines[50]);
        Assert.StartsWith("{\"event\":\"purchase\"", lines[51]);
    }

    [Fact]
    public void The_endpoint_gets_the_same_objects_as_the_file()
    {
        var endpoint = new FakeEndpoint();
        // Nothing is contacted at this address, because the fake handler answers in place of the
        // network.
        using (var client = new AnalyticsClient(FilePath, Options(new Uri("http://127.0.0.1:9/events"), endpoint)))
        {
            client.Report("level_start", "{\"level_number\":\"1\"}");
            client.Report("purchase", "{\"purchase_object\":\"bar\"}");
        }
        // Disposing has let the queued posts go out, so both lists are complete and in the same
        // order.
        Assert.Equal(File.ReadAllLines(FilePath), endpoint.Bodies);
        Assert.All(endpoint.ContentTypes, t => Assert.Equal("application/json; charset=utf-8", t));
    }

    [Fact]
    public async Task A_hung_endpoint_never_blocks_reports_and_the_file_keeps_every_event()
    {
        var endpoint = new FakeEndpoint(hang: true);
        // A queue of 2 fills at once while the first post hangs, which forces the client to choose
        // between waiting and dropping.
        var client = new AnalyticsClient(FilePath, Options(new Uri("http://127.0.0.1:9/"), endpoint, capacity: 2));
        Task game = Task.Run(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                client.Report("purchase", $"{{\"purchase_object\":\"p{i}\"}}");
                client.Flush();
            }
        });
        await game.WaitAsync(Liveness); // a timeout here means reports waited for the endpoint
        // Flush hands the lines to the background writer and returns: wait for the disk before reading the file.
        Assert.True(client.WaitUntilWritten(Liveness));
        Assert.Equal(20, File.ReadAllLines(FilePath).Length);

        // Dispose runs on a pool thread so that WaitAsync can fail the test if it blocks.
        await Task.Run(client.Dispose).WaitAsync(Liveness); // quit waits for the endpoint only a bounded time
        (long sent, long failed, long dropped) = client.HttpCounts;
        Assert.Equal(0, sent);
        // Of 20 events, 2 can sit in the queue and 1 can be in flight, which leaves at least 17
        // dropped.
        Assert.True(dropped >= 17, $"the queue holds 2 and one post is in flight, yet only {dropped} were dropped");
        // A larger sum would mean that an event was counted twice.
        Assert.True(failed + dropped <= 20);
    }

    [Fact]
    public async Task A_stuck_disk_never_holds_up_the_game_and_the_events_land_in_order_once_it_moves()
    {
        // Starts unset, so the first sync blocks until Set is called.
        using var disk = new ManualResetEventSlim(false);
        // Built by hand rather than through Options, because it needs the sync hook and a long
        // ShutdownWait.
        var options = new AnalyticsOptions
        {
            Clock = () => At,
            Log = _log,
            ShutdownWait = Liveness,
            // Every sync waits until the disk is let go: a slow disk at its worst.
            SyncToDisk = stream =>
            {
                disk.Wait();
                stream.Flush(flushToDisk: true);
            },
        };
        var client = new AnalyticsClient(FilePath, options);
        Task game = Task.Run(() =>
        {
            for (int i = 0; i < 20; i++) AnalyticsEventsLike(client, i);
        });
        await game.WaitAsync(Liveness); // a timeout here means a report or a flush waited for the disk

        // The event stays set, so later syncs pass straight through.
        disk.Set();
        Assert.True(client.WaitUntilWritten(Liveness));
        string[] lines = File.ReadAllLines(FilePath);
        Assert.Equal(20, lines.Length);
        // The escaped quote after the number keeps p1 from matching p10 to p19.
        for (int i = 0; i < 20; i++) Assert.Contains($"p{i}\\\"", lines[i]);
        client.Dispose();
        Assert.Empty(_log.Recent);
    }

    /// <summary>What the game does for every event: report it, then flush at once.</summary>
    private static void AnalyticsEventsLike(AnalyticsClient client, int i)
    {
        client.Report("purchase", $"{{\"purchase_object\":\"p{i}\"}}");
        client.Flush();
    }

    [Fact]
    public void Posts_that_cannot_go_out_before_quitting_are_counted_in_the_log()
    {
        var endpoint = new FakeEndpoint(hang: true);
        var client = new AnalyticsClient(FilePath, Options(new Uri("http://127.0.0.1:9/"), endpoint));
        for (int i = 0; i < 5; i++) client.Report("purchase", $"{{\"purchase_object\":\"p{i}\"}}");
        // The endpoint still hangs here, so disposing runs out its 300 ms and gives up on the
        // posts.
        client.Dispose();
        Assert.Equal(5, File.ReadAllLines(FilePath).Length);
        // The count is all 5, so the post in flight is included along with the queued ones.
        Assert.Contains(_log.Recent, l => l.Contains("5 event(s) were not posted before quitting"));
    }

    [Fact]
    public void A_sync_error_is_a_failed_write_and_the_lines_are_written_again()
    {
        // Counts the calls of the hook so that just the first one fails; Interlocked is there
        // because the client may call it from another thread.
        int syncs = 0;
        var options = new AnalyticsOptions
        {
            Clock = () => At,
            Log = _log,
            ShutdownWait = Liveness,
            SyncToDisk = stream =>
            {
                if (Interlocked.Increment(ref syncs) == 1) throw new IOException("fsync error 5");
                stream.Flush(flushToDisk: true);
            },
        };
        using var client = new AnalyticsClient(FilePath, options);
        client.Report("level_start", "{}");
        // False reports that the write failed, even though the wait itself ended.
        Assert.False(client.WaitUntilWritten(Liveness));
        Assert.Contains(_log.Recent, l => l.Contains("fsync error 5"));

        client.Report("purchase", "{}");
        Assert.True(client.WaitUntilWritten(Liveness));
        string[] lines = File.ReadAllLines(FilePath);
        // Exactly two lines: the first event is neither lost nor left in the file twice by the
        // second attempt.
        Assert.Equal(2, lines.Length);
        Assert.Contains("level_start", lines[0]);
        Assert.Contains("purchase", lines[1]);
    }

    [Fact]
    public void A_dead_endpoint_on_loopback_is_logged_once_and_the_file_has_the_events()
    {
        // A port that was just free: nothing listens, connections are refused at once.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is known only once the listener has
        // started and has to be read before it stops.
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        AnalyticsOptions options = Options(new Uri($"http://127.0.0.1:{port}/events"));
        // Allows 10 seconds for quitting instead of 300 ms, time for the refused posts to fail,
        // and leaves the HTTP handler unset so that real connections are tried.
        var client = new AnalyticsClient(FilePath, new AnalyticsOptions
        {
            Clock = options.Clock,
            Log = _log,
            Endpoint = options.Endpoint,
            ShutdownWait = TimeSpan.FromSeconds(10),
        });
        for (int i = 0; i < 5; i++) client.Report("tutorial", $"{{\"n\":\"{i}\"}}");
        client.Flush();
        client.WaitUntilWritten(Liveness);
        Assert.Equal(5, File.ReadAllLines(FilePath).Length);
        client.Dispose();

        (long sent, _, _) = client.HttpCounts;
        Assert.Equal(0, sent);
        // Five events fail to go out, yet the log gets a single line about posting.
        Assert.Single(_log.Recent, l => l.Contains("posting to"));
    }

    [Fact]
    public void A_failing_disk_loses_nothing_once_it_recovers()
    {
        // A plain file takes the name the log's folder would need, so the path below it can't be
        // created or opened.
        string blocker = _dir.File("data");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "analytics.jsonl");
        using var client = new AnalyticsClient(path, Options());

        client.Report("level_start", "{\"a\":\"1\"}");
        client.Flush();
        client.WaitUntilWritten(Liveness);
        client.Report("purchase", "{\"a\":\"2\"}");
        client.Flush();
        client.WaitUntilWritten(Liveness);
        // Two writes have failed by now, but the error is logged once.
        Assert.Single(_log.Recent, l => l.Contains("cannot write"));

        // With the blocker gone the folder can be made. The test doesn't create it, so the client
        // has to.
        File.Delete(blocker);
        client.Report("tutorial", "{\"a\":\"3\"}");
        client.Flush();
        client.WaitUntilWritten(Liveness);
        string[] lines = File.ReadAllLines(path);
        // The two events held back come out ahead of the new one, in the order they were reported.
        Assert.Equal(3, lines.Length);
        Assert.Contains("level_start", lines[0]);
        Assert.Contains("tutorial", lines[2]);
    }

    [Fact]
    public void Null_text_never_throws()
    {
        using var client = new AnalyticsClient(FilePath, Options());
        client.Report(null!, null!);
        client.Flush();
        client.WaitUntilWritten(Liveness);
        // Null name and null payload are both written as empty strings, and the line is still
        // produced.
        Assert.StartsWith("{\"event\":\"\",\"payload\":\"\"", File.ReadAllLines(FilePath)[0]);
    }

    /// <summary>
    /// On Unix, .NET parses "/relative/path" as an absolute file address, so refusing it takes a
    /// check of the scheme as well.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/events", true)]
    [InlineData("https://example.invalid/e", true)]
    [InlineData("ftp://127.0.0.1/e", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Endpoint_addresses_are_checked(string? text, bool ok)
    {
        Assert.Equal(ok, AnalyticsClient.TryParseEndpoint(text, out Uri? uri, out string error));
        // The outputs go together: an accepted address gives a Uri and an empty error, a refused
        // one gives null and a message.
        Assert.Equal(ok, uri != null);
        Assert.Equal(ok, error.Length == 0);
        // The message names the command-line option, so the user knows what to correct.
        if (!ok) Assert.Contains("--analytics-url", error);
    }

    [Fact]
    public void A_client_with_a_bad_endpoint_is_refused_with_a_clear_error()
    {
        // The constructor itself throws, so the mistake shows at start-up and there is no client
        // to dispose.
        var e = Assert.Throws<ArgumentException>(() => new AnalyticsClient(FilePath, Options(new Uri("ftp://127.0.0.1/x"))));
        Assert.Contains("http://", e.Message);
    }
}
