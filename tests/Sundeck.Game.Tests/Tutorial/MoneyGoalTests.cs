/*
 * Tests the money goal panel, which shows what the wallet still lacks for a sum or for an area's
 * unpaid price. A goal is set by hand or by buying a step, and wallet changes refresh the panel.
 * Once met, a goal closes, stores its key and reports to the tutorial, which moves past that step.
 */
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Tutorial;

public sealed class MoneyGoalTests
{
    private static TutorialStage Launch(int balance, int stage = 0)
    {
        var t = new TutorialStage("A", "B", "C", "D", "E", "F", "G") { StartBalance = balance };
        // The stage must be stored before Load, which starts in it; it also becomes part of the
        // goal's key.
        if (stage > 0) t.Settings.SetInt("stage", stage);
        t.Load();
        t.Step();
        return t;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_sum_goal_counts_down_with_the_wallet_then_stores_its_key_and_hands_its_step_back(int stage)
    {
        TutorialStage t = Launch(50, stage);
        t.Tutorial.step = 3;
        t.Goal.Set(3, 200, null);
        Assert.True(t.GoalShown);
        Assert.Equal("Earn $150", t.GoalText.Text);
        t.Wallet.AddMoney(30);
        Assert.Equal("Earn $120", t.GoalText.Text);
        Assert.Equal(120, t.Goal.goalProgress);
        t.Wallet.AddMoney(119);
        Assert.True(t.Goal.active);
        Assert.Equal("Earn $1", t.GoalText.Text);

        t.Wallet.AddMoney(1);
        Assert.False(t.GoalShown);
        Assert.False(t.Goal.active);
        Assert.Equal(1, t.Settings.GetInt($"stage{stage}_goal3"));
        Assert.Equal(4, t.Tutorial.step);
        Assert.True(t.Tutorial.executeArray[3]);
    }

    [Fact]
    public void An_area_goal_asks_for_the_area_s_remaining_price_and_reads_one_payment_step_high_while_it_is_paid()
    {
        TutorialStage t = Launch(50);
        var area = t.Area("E");
        area.cost = 300;
        area.paidCash = 100;
        // Unpaid are 300 - 100 = 200; less the 50 in the wallet, 150 are missing.
        t.Goal.Set(4, 0, area);
        Assert.Equal("Earn $150", t.GoalText.Text);
        // The wallet drops to 30 while the area still counts 100 as paid, so 200 - 30 = 170 shows
        // until the next refresh, when it is 180 - 30 = 150.
        area.Pay(20); // the wallet change refreshes the panel before the area counts the step
        Assert.Equal("Earn $170", t.GoalText.Text);
        t.Wallet.AddMoney(0);
        Assert.Equal("Earn $150", t.GoalText.Text);
    }

    /// <summary>
    /// The wallet's 50 come off before the limits apply: 10049 gives exactly 9999, 20050 gives
    /// 20000 and is cut to 9999, and -500 ends at 0, which meets the goal at once.
    /// </summary>
    [Theory]
    [InlineData(20050, 9999)]
    [InlineData(10049, 9999)]
    [InlineData(10048, 9998)]
    [InlineData(-500, 0)]
    public void The_missing_sum_shows_within_0_to_9999(int goal, int shown)
    {
        TutorialStage t = Launch(50);
        t.Tutorial.step = 5;
        t.Goal.Set(1, goal, null);
        Assert.Equal(shown, t.Goal.goalProgress);
        Assert.Equal(shown > 0, t.GoalShown);
        if (shown > 0) Assert.Equal($"Earn ${shown}", t.GoalText.Text);
    }

    [Fact]
    public void The_first_goal_with_no_sum_and_no_area_is_met_at_once_and_a_later_one_keeps_the_previous_sum()
    {
        TutorialStage t = Launch(50);
        t.Goal.Set(5, 0, null);
        Assert.False(t.GoalShown);
        Assert.False(t.Goal.active);
        Assert.Equal(1, t.Settings.GetInt("stage0_goal5"));

        t.Goal.Set(1, 80, null);
        Assert.Equal("Earn $30", t.GoalText.Text);
        // With neither sum nor area the 80 set before stays in force, so 80 - 50 = 30 still shows.
        t.Goal.Set(2, 0, null);
        Assert.Equal("Earn $30", t.GoalText.Text);
        Assert.Equal(2, t.Goal.goalStep);
    }

    [Fact]
    public void A_goal_left_open_at_the_end_of_a_launch_is_asked_again_at_the_next()
    {
        var t = new TutorialStage("A", "B") { StartBalance = 10, Configure = s => s[1].cost = 100 };
        t.Load();
        t.Step();
        t.Buy("A");
        Assert.Equal("Earn $90", t.GoalText.Text);
        // The second Load reads the same settings: A's purchase is there but no goal key, so the
        // goal opens again.
        t.Load();
        t.Step();
        Assert.Equal(0, t.Tutorial.step);
        Assert.True(t.GoalShown);
        Assert.Equal("Earn $90", t.GoalText.Text);
        Assert.False(t.Settings.HasKey("stage0_goal0"));
    }
}
