namespace Sundeck.Bot.Tests;

public sealed class BotReportTests
{
    /// <summary>One frame's reading of the wallet: its balance and its running totals in and out.</summary>
    private static void See(BotReport r, float now, int wallet, long earned, long spent, bool affordable = true) =>
        r.Observe(now, wallet, earned, spent, affordable);

    [Fact]
    public void Money_in_and_out_is_counted_apart_and_adds_up_to_the_wallet_at_each_stage_end()
    {
        var r = new BotReport();
        r.BeginStage(0, 0f);
        See(r, 0f, 500, 0, 0);
        See(r, 1f, 350, 0, 150);   // paid into a pad
        See(r, 2f, 345, 5, 160);   // one frame: a bill picked up ($5) while paying a step ($10) -- a net change of -5
        See(r, 3f, 345, 5, 160);
        r.CompleteStage(0, 3f);
        See(r, 3f, 335, 5, 170);   // the completing payment step, seen the frame after the stage was stored
        See(r, 4f, 395, 65, 170);  // cash collected before sailing into the next stage
        r.SceneChanged();
        See(r, 5f, 395, 0, 0);     // the new scene reads the stored balance: no income
        r.BeginStage(1, 5f);
        See(r, 6f, 405, 10, 0);

        BotStageRecord zero = r.Stages[0], one = r.Stages[1];
        Assert.Equal((500, 65L, 170L, 395), (zero.StartWallet, zero.Earned, zero.Spent, zero.EndWallet));
        Assert.Equal(3f, zero.Duration(10f));
        Assert.Equal((395, 10L, 0L, 405), (one.StartWallet, one.Earned, one.Spent, one.EndWallet));
        Assert.Null(one.CompleteTime);
        Assert.Equal([(3f, 0)], r.StageMarks);
        Assert.Contains("| 0 | 0:03 | $500 | $65 | $170 | $395 |", r.Table());
    }

    [Fact]
    public void The_longest_wait_is_the_longest_stretch_with_nothing_affordable()
    {
        var r = new BotReport();
        r.BeginStage(0, 0f);
        float[] times = [0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f];
        bool[] affordable = [true, false, false, true, false, false, false, false, true, false];
        for (int i = 0; i < times.Length; i++) See(r, times[i], 100, 0, 0, affordable[i]);
        r.CompleteStage(0, 9.5f);

        Assert.Equal(4f, r.Stages[0].LongestWait, 3);
    }

    [Fact]
    public void Starting_the_running_stage_again_keeps_its_record()
    {
        var r = new BotReport();
        r.BeginStage(2, 10f);
        r.BeginStage(2, 20f);
        See(r, 15f, 0, 0, 0);
        Assert.Single(r.Stages);
        Assert.Equal(10f, r.Stages[0].StartTime);
        Assert.Contains("| 2 | 0:05 (not done)", r.Table().Replace("\r", ""));
    }

    [Fact]
    public void A_hire_is_listed_with_the_earnings_rate_of_the_minute_before_and_after_it_within_its_stage()
    {
        var r = new BotReport();
        r.BeginStage(0, 0f);
        // $1 a second for two minutes, then $3 a second: the hire at 120 s shows $60/min before and $180/min after.
        int wallet = 0;
        for (int t = 0; t <= 200; t++)
        {
            if (t == 120) r.Bought(t, "helper", 150);
            See(r, t, wallet, wallet, 0);
            wallet += t < 120 ? 1 : 3;
        }
        r.CompleteStage(0, 150f);   // the stage ends 30 s after the hire: the rate after is taken over those 30 s

        string row = r.EventTable().Replace("\r", "").Split('\n')[2];
        Assert.Equal("| 2:00 | 0 | helper | $150 | $60 | $180 | 1.2 min |", row);
        Assert.Equal(0, r.EarnedAt(-1f));
    }
}
