namespace Sundeck.Bot.Tests;

public sealed class BotSeedsReportTests
{
    /// <summary>A run whose stage 0 takes <paramref name="seconds"/>, earning $10 a second, with a $100 grill at 10 s that adds $20 a second.</summary>
    private static BotSeedRun Run(int seed, float seconds, float? waitFrom = null)
    {
        var r = new BotReport();
        r.BeginStage(0, 0f);
        for (int t = 0; t <= (int)seconds; t++)
        {
            long earned = t <= 10 ? 10L * t : 100 + 30L * (t - 10);
            bool affordable = waitFrom is not float w || t < w;
            r.Observe(t, 500, earned, 0, affordable);
            if (t == 10) r.Bought(t, "grill", 100);
        }
        r.CompleteStage(0, seconds);
        r.BeginStage(1, seconds);
        return new BotSeedRun(seed, r);
    }

    [Fact]
    public void Each_stage_shows_the_fewest_the_median_and_the_most_over_the_seeds_that_completed_it()
    {
        BotSeedRun[] runs = [Run(0, 120f), Run(1, 60f, waitFrom: 40f), Run(2, 240f), Run(3, 90f)];

        string table = BotSeedsReport.Table(runs, "Seeds 0-3");

        // Four seeds: the median is the mean of the middle two (90 s and 120 s).
        Assert.Contains("| 0 | 4/4 | 1:00 / 1:45 / 4:00 |", table);
        Assert.Contains("| 1 | 0/4 | - | - | - |", table);
        // The grill's extra $20 a second pays its $100 in 5 s in every run.
        Assert.Contains("| grill | 0 | $100 | 4 | 0.1 / 0.1 / 0.1 min | 0 |", table);
        Assert.Contains("0 s / 0 s / 20 s", table);
    }

    [Theory]
    [InlineData(new double[] { 3 }, 3)]
    [InlineData(new double[] { 1, 9, 2 }, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_middle_two(double[] values, double median)
    {
        var sorted = values.Order().ToList();
        Assert.Equal(median, BotSeedsReport.Median(sorted));
    }

    [Fact]
    public void The_chart_draws_a_line_in_each_seeds_colour()
    {
        BotSeedRun[] runs = [Run(0, 120f), Run(1, 60f)];
        PixelCanvas chart = BotSeedsChart.Render(runs);
        var colours = new HashSet<uint>();
        for (int y = 0; y < chart.Height; y++)
            for (int x = 0; x < chart.Width; x++) colours.Add(chart.Get(x, y));
        Assert.Contains(BotSeedsChart.Colours[0], colours);
        Assert.Contains(BotSeedsChart.Colours[1], colours);
    }
}
