namespace Sundeck.Bot.Tests;

public sealed class BotReportTests
{
    [Fact]
    public void Wallet_changes_count_as_earned_and_spent_of_the_running_stage_only()
    {
        var r = new BotReport();
        r.BeginStage(0, 0f);
        r.Observe(0f, 500, true);
        r.Observe(1f, 350, true);   // paid into a pad
        r.Observe(2f, 400, true);   // picked up cash
        r.CompleteStage(0, 3f);
        r.Observe(4f, 460, true);   // after completion, before the replay: not the stage's
        r.SceneChanged();
        r.BeginStage(1, 5f);
        r.Observe(5f, 460, true);   // the wallet read again by the new scene is no income
        r.Observe(6f, 470, true);

        Assert.Equal(50, r.Stages[0].Earned);
        Assert.Equal(150, r.Stages[0].Spent);
        Assert.Equal(3f, r.Stages[0].Duration(10f));
        Assert.Equal(10, r.Stages[1].Earned);
        Assert.Equal(0, r.Stages[1].Spent);
        Assert.Null(r.Stages[1].CompleteTime);
        Assert.Equal([(3f, 0)], r.StageMarks);
    }

    [Fact]
    public void The_longest_wait_is_the_longest_stretch_with_nothing_affordable()
    {
        var r = new BotReport();
        r.BeginStage(0, 0f);
        float[] times = [0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f];
        bool[] affordable = [true, false, false, true, false, false, false, false, true, false];
        for (int i = 0; i < times.Length; i++) r.Observe(times[i], 100, affordable[i]);
        r.CompleteStage(0, 9.5f);

        Assert.Equal(4f, r.Stages[0].LongestWait, 3);
    }

    [Fact]
    public void Starting_the_running_stage_again_keeps_its_record()
    {
        var r = new BotReport();
        r.BeginStage(2, 10f);
        r.BeginStage(2, 20f);
        r.Observe(15f, 0, true);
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
            r.Observe(t, wallet, true);
            wallet += t < 120 ? 1 : 3;
        }
        r.CompleteStage(0, 150f);   // the stage ends 30 s after the hire: the rate after is taken over those 30 s

        string row = r.EventTable().Replace("\r", "").Split('\n')[2];
        Assert.Equal("| 2:00 | 0 | helper | $150 | $60 | $180 |", row);
        Assert.Equal(0, r.EarnedAt(-1f));
    }
}
