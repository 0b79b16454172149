/*
 * Checks how the bot's report survives a failed write: a real headless session is started on the
 * sandbox scene, saving is blocked, then unblocked, and frames are run by hand until the retry
 * succeeds.
 */
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Tests.Cli;
using Sundeck.Desktop.Tests.Support;
using Sundeck.Engine;
using Sundeck.Engine.Hosting;

namespace Sundeck.Desktop.Tests.Hosting;

public sealed class BotDriverTests : IDisposable
{
    private readonly TempFolder _temp = new("botdriver");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_report_the_disk_refuses_leaves_no_empty_file_and_is_written_once_the_disk_takes_it()
    {
        var options = new CommandLineOptions { Headless = true, Bot = true, DataDir = _temp.Path, ScenePath = ProgramTests.SandboxPath() };
        using GameSession session = GameSession.Start(options, new HeadlessPlatform());
        var bot = new BotDriver(session, seed: 1);
        var host = new HeadlessHost(session.World);
        string report = Path.Combine(_temp.Path, BotDriver.ReportFile);
        // The temporary file's place is taken, as a full disk refuses it: the write fails every time until it is freed.
        string blocker = report + ".tmp";
        Directory.CreateDirectory(blocker);

        // The failed write must not throw; it leaves one log line and a retry for later frames.
        bot.Finish(TextWriter.Null);
        Assert.False(File.Exists(report));
        Assert.Single(session.World.Log.Recent, l => l.Contains("bot report not saved"));

        Directory.Delete(blocker);
        // Runs one second of frames beyond the retry delay, and stops as soon as the report
        // exists. BeforeFrame gives the bot its chance to retry, and Step moves the world on.
        for (int i = 0; i < HeadlessHost.FramesFor(BotDriver.RetrySeconds + 1f) && !File.Exists(report); i++)
        {
            bot.BeforeFrame();
            host.Step();
        }

        Assert.StartsWith("| stage |", File.ReadAllText(report));
        Assert.True(File.Exists(Path.Combine(_temp.Path, BotDriver.ChartFile)));
        // Still a single line: neither the wait nor the successful retry may log the failure
        // again.
        Assert.Single(session.World.Log.Recent, l => l.Contains("bot report not saved"));
    }
}
