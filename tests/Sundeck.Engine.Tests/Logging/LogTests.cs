/*
 * Checks the log and its sinks against a fixed clock, so that whole output lines can be compared
 * as text. Log passes a message on to the sinks added to it and keeps the recent ones in memory,
 * while the stderr and file sinks write the line that LogLine formats. Output goes to a
 * StringWriter or to a temporary folder, and the file tests rely on when a sink is closed or its
 * path is freed.
 */
using Sundeck.Engine.Logging;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Logging;

public sealed class LogTests
{
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0, 250, DateTimeKind.Utc);

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk full");
    }

    [Theory]
    [InlineData(LogLevel.Debug, "2026-05-01T12:00:00.250Z DEBUG hello")]
    [InlineData(LogLevel.Info, "2026-05-01T12:00:00.250Z INFO  hello")]
    [InlineData(LogLevel.Warning, "2026-05-01T12:00:00.250Z WARN  hello")]
    [InlineData(LogLevel.Error, "2026-05-01T12:00:00.250Z ERROR hello")]
    public void Lines_carry_utc_time_and_level(LogLevel level, string expected)
    {
        Assert.Equal(expected, LogLine.Format(Noon, level, "hello"));
        var text = new StringWriter();
        new StderrLogSink(text, () => Noon).Write(level, "hello");
        Assert.Equal(expected + Environment.NewLine, text.ToString());
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others_and_recent_keeps_the_last_200()
    {
        var log = new Log();
        var text = new StringWriter();
        // Added first, so an exception that Log let through would keep the message from the next
        // sink.
        log.AddSink(new BrokenSink());
        log.AddSink(new StderrLogSink(text, () => Noon) { MinimumLevel = LogLevel.Info });
        log.Debug("quiet");
        for (int i = 0; i < 250; i++) log.Info($"line {i}");

        // The Debug message is below the sink's minimum level, which leaves the 250 Info lines.
        Assert.Equal(250, text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        IReadOnlyList<string> recent = log.Recent;
        Assert.Equal(200, recent.Count);
        Assert.Equal("line 50", recent[0]);
        Assert.Equal("line 249", recent[^1]);
    }

    [Fact]
    public void The_file_sink_appends_whole_lines_from_many_threads()
    {
        using var dir = new TempDirectory();
        string path = Path.Combine(dir.Path, "logs", "sundeck.log");
        using (var first = new FileLogSink(path, () => Noon)) first.Write(LogLevel.Info, "first run");

        var log = new Log();
        using var sink = new FileLogSink(path, () => Noon);
        log.AddSink(sink);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 100; i++) log.Warn($"thread {t} line {i}");
        });
        // Line-buffered: the lines are in the file while the sink is still open.
        string[] lines = File.ReadAllLines(path);

        // One line from the closed first sink plus 8 loops of 100: the second sink must append,
        // not truncate.
        Assert.Equal(801, lines.Length);
        Assert.Equal("2026-05-01T12:00:00.250Z INFO  first run", lines[0]);
        for (int i = 1; i < lines.Length; i++) Assert.Matches(@"^2026-05-01T12:00:00\.250Z WARN  thread \d line \d+$", lines[i]);
    }

    [Fact]
    public void The_file_sink_recovers_when_its_folder_comes_back()
    {
        using var dir = new TempDirectory();
        // A plain file takes the place of the log's folder, so the folder cannot exist until this
        // file is deleted.
        string blocker = dir.File("data");
        File.WriteAllText(blocker, "");
        using var sink = new FileLogSink(Path.Combine(blocker, "sundeck.log"), () => Noon);
        var log = new Log();
        log.AddSink(sink);

        log.Info("lost"); // the log swallows the failure
        File.Delete(blocker);
        log.Info("kept");

        Assert.Equal(["2026-05-01T12:00:00.250Z INFO  kept"], File.ReadAllLines(Path.Combine(blocker, "sundeck.log")));
    }
}
