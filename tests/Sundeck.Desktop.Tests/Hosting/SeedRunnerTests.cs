/*
 * Plays ranges of bot seeds, twice through Program.Run with captured output and once through
 * SeedRunner directly. The runs must share nothing that changes their course, so a seed played
 * beside others is compared with the same seed played alone.
 */
using Sundeck.Bot;
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Tests.Support;

namespace Sundeck.Desktop.Tests.Hosting;

/// <summary>--bot --headless --seeds through the executable's entry: worlds side by side, one report, one chart.</summary>
public sealed class SeedRunnerTests : IDisposable
{
    private readonly TempFolder _temp = new("seeds");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Seeds_played_side_by_side_give_one_report_and_chart_and_each_plays_as_it_does_alone()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The range includes both ends, so 3-5 means three seeds, as the "3 of 3" and the "0/3"
        // below expect.
        int code = Program.Run(["--bot", "--headless", "--seeds", "3-5", "--seconds", "75", "--data-dir", _temp.Path], output, error);

        Assert.True(code == ExitCodes.Ok, error.ToString());
        string text = output.ToString();
        Assert.Contains("Seeds 3-5: 3 of 3 played, 3 at once", text);
        string report = File.ReadAllText(Path.Combine(_temp.Path, SeedRunner.ReportFile));
        Assert.Contains("| 0 | 0/3 |", report);
        Assert.Contains("| grill | 0 | $40 | 3 |", report);
        byte[] png = File.ReadAllBytes(Path.Combine(_temp.Path, SeedRunner.ChartFile));
        // 0x89 is the first byte of the PNG signature, enough to tell an image from text or an
        // empty file.
        Assert.Equal(0x89, png[0]);
        Assert.False(File.Exists(Path.Combine(_temp.Path, "settings.json")), "the seeds' progress stays in memory");

    }

    [Fact]
    public void Each_seed_beside_the_others_plays_exactly_as_it_plays_alone()
    {
        // Four workers for four seeds let them all run at the same time, which is where shared
        // state would show.
        List<BotSeedRun> together = SeedRunner.PlayAll(GameSession.DefaultScene, new SeedRange(6, 9), 240f, workers: 4, TextWriter.Null);
        BotSeedRun alone = SeedRunner.Play(GameSession.DefaultScene, 8, 240f);

        Assert.Equal([6, 7, 8, 9], together.Select(r => r.Seed));
        // Results come in seed order whichever finishes first, so index 2 is seed 8 (6 + 2).
        Assert.Equal(Events(alone), Events(together[2]));
        // Without this check, runs that ignored their seed would pass the comparison above.
        Assert.NotEqual(Events(together[0]), Events(together[2]));
        Assert.All(together, r => Assert.Equal(0, r.Exceptions));
    }

    /// <summary>
    /// Flattens a run into one string, so a failed comparison shows where two runs part. Times are
    /// rounded to hundredths of a second; smaller differences go unnoticed.
    /// </summary>
    private static string Events(BotSeedRun run) =>
        string.Join("; ", run.Report.Events.Select(e => $"{e.Time:F2} {e.What} {e.Price}")) + " wallet " + string.Join(",", run.Report.Samples.Select(x => x.Wallet));

    [Fact]
    public void A_missing_level_is_one_message_before_any_seed_plays()
    {
        var error = new StringWriter();
        int code = Program.Run(["--bot", "--headless", "--seeds", "0-9", "--scene", Path.Combine(_temp.Path, "none.yaml"), "--data-dir", _temp.Path], new StringWriter(), error);
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("scene file not found", error.ToString());
    }
}
