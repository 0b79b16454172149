namespace Sundeck.Bot.Tests;

public sealed class BotPaybackTests
{
    /// <summary>Cumulative earnings sampled once a second for <paramref name="seconds"/> s, at a rate that may change at <paramref name="change"/>.</summary>
    private static List<(float Time, long Earned)> Earnings(int seconds, float change, long before, long after)
    {
        var samples = new List<(float, long)>();
        long earned = 0;
        for (int t = 0; t <= seconds; t++)
        {
            samples.Add((t, earned));
            earned += t < change ? before : after;
        }
        return samples;
    }

    [Theory]
    // $10 a second before the purchase at 60 s, $20 after: $10 a second extra pays $300 in 30 s.
    [InlineData(10, 20, 60f, 300, 0.5f)]
    // Tripled: $20 extra a second pays $600 in 30 s.
    [InlineData(10, 30, 60f, 600, 0.5f)]
    // Bought at 30 s: the baseline is the 30 s before, $10 a second.
    [InlineData(10, 20, 30f, 300, 0.5f)]
    // The first purchase of the run has no income before it: everything after it counts.
    [InlineData(0, 5, 0f, 150, 0.5f)]
    // No more income than before, or less: never paid within the run.
    [InlineData(10, 10, 60f, 300, null)]
    [InlineData(10, 5, 60f, 300, null)]
    // More, but too little to pay the price in the run's 240 s: $1 extra for 180 s is $180.
    [InlineData(10, 11, 60f, 300, null)]
    public void The_extra_over_the_minute_before_pays_the_price(long before, long after, float at, int price, float? minutes)
    {
        List<(float, long)> samples = Earnings(240, at, before, after);
        float? paid = BotPayback.Minutes(samples, at, price);
        if (minutes is float m) Assert.Equal(m, paid!.Value, 2);
        else Assert.Null(paid);
    }

    [Fact]
    public void The_report_lists_each_purchase_with_its_payback_and_marks_decorations()
    {
        var r = new BotReport();
        r.BeginStage(0, 0f);
        for (int t = 0; t <= 200; t++)
        {
            // $1 a second until 60 s, $3 a second after.
            long earned = t <= 60 ? t : 60 + 3L * (t - 60);
            r.Observe(t, (int)earned, earned, 0, true);
            if (t == 60)
            {
                r.Bought(t, "helper", 120);
                r.Bought(t, "jukebox", 5000, decoration: true);
            }
        }

        string table = r.EventTable();
        Assert.Contains("| helper | $120 |", table);
        Assert.Matches(@"\| helper \| \$120 \| [^|]+ \| [^|]+ \| 1\.0 min \|", table);
        Assert.Matches(@"\| jukebox \(decoration\) \| \$5000 \| [^|]+ \| [^|]+ \| never \|", table);
    }
}
