/*
 * Plays small tutorial stages through the TutorialStage harness and checks what the guide, the
 * goal panel, the stored settings and the analytics events do. Each test sets the balance, the
 * steps and any earlier settings before Load, moves time on with Step or RunSeconds, buys pads by
 * name and reads the state back. When the next step costs more than the wallet holds, a bought
 * step stays current until the money is there. Delays are checked just before and just after they
 * end, so the lengths and order of the runs matter.
 */
using System.Numerics;
using Sundeck.Game.Tests.Support;
using Sundeck.Game.Tutorial;

namespace Sundeck.Game.Tests.Tutorial;

public sealed class TutorialStepTests
{
    /// <summary>
    /// Loads a three-step stage with B priced at bCost and runs one frame, so the tutorial has
    /// started before a test looks at it. With the default cost, a balance of 40 leaves 60 to earn
    /// after A, while 1000 already covers B.
    /// </summary>
    private static TutorialStage FirstLaunch(int balance, int bCost = 100)
    {
        var t = new TutorialStage("A", "B", "C") { StartBalance = balance, Configure = s => s[1].cost = bCost };
        t.Load();
        t.Step();
        return t;
    }

    [Fact]
    public void A_first_launch_shows_A_after_half_a_second_then_asks_for_the_money_B_costs_and_shows_B_once_it_is_there()
    {
        TutorialStage t = FirstLaunch(40);
        Assert.Equal(0, t.Tutorial.step);
        Assert.Equal(1, t.Settings.GetInt("tutorial0"));
        // The runs of 0.4 and 0.15 seconds add up to 0.55, which puts the two checks on either
        // side of the half-second delay.
        t.RunSeconds(0.4f);
        Assert.Equal((false, false, false), t.Shown);
        t.RunSeconds(0.15f);
        Assert.Equal((true, true, true), t.Shown);
        Assert.Equal(TutorialStage.PositionOf(0), t.Arrow.Position);
        Assert.Equal("Step A", t.Text.Text);
        Assert.False(t.Camera.follow); // the camera flies to A

        // Buying A leaves the 40 in the wallet here, so the panel asks for 100 − 40 = 60. Until
        // that is earned, A stays the current step and its executeArray entry stays false.
        t.Buy("A");
        Assert.Equal((false, false, false), t.Shown);
        Assert.True(t.GoalShown);
        Assert.Equal("Earn $60", t.GoalText.Text);
        Assert.Equal(0, t.Tutorial.step);
        Assert.False(t.Tutorial.executeArray[0]);

        // 40 + 59 = 99 is one short of B's cost, and the second that follows shows that time alone
        // does not move the step on.
        t.Wallet.AddMoney(59);
        Assert.Equal("Earn $1", t.GoalText.Text);
        t.RunSeconds(1f);
        Assert.Equal(0, t.Tutorial.step);

        t.Wallet.AddMoney(1);
        Assert.False(t.GoalShown);
        // The met goal is stored under the index of the step just finished, 0, not under B's
        // index.
        Assert.Equal(1, t.Settings.GetInt("stage0_goal0"));
        Assert.Equal(1, t.Tutorial.step);
        Assert.True(t.Tutorial.executeArray[0]);
        t.RunSeconds(0.4f);
        Assert.Equal((false, false, false), t.Shown);
        t.RunSeconds(0.15f);
        Assert.Equal((true, true, true), t.Shown);
        Assert.Equal(TutorialStage.PositionOf(1), t.Arrow.Position);
        Assert.Equal("Step B", t.Text.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reload_after_A_was_bought_stands_on_B_once_A_s_goal_is_stored_else_on_A_s_goal(bool goalStored)
    {
        var t = new TutorialStage("A", "B", "C") { StartBalance = 40, Configure = s => s[1].cost = 100 };
        // These settings must be written before Load, since they stand for an earlier session: A
        // bought and 40 in the wallet. Without the stored goal the panel asks for 100 − 40 = 60
        // again.
        t.Settings.SetInt("purchase0", 1);
        t.Settings.SetInt("money", 40);
        if (goalStored) t.Settings.SetInt("stage0_goal0", 1);
        t.Load();
        t.Step();

        Assert.Equal(goalStored ? 1 : 0, t.Tutorial.step);
        Assert.Equal(goalStored, t.Tutorial.executeArray[0]);
        Assert.Equal(!goalStored, t.GoalShown);
        if (!goalStored) Assert.Equal("Earn $60", t.GoalText.Text);
        t.RunSeconds(0.55f);
        // Standing on A's goal, the guide stays hidden: A is done, and the goal panel says what comes first.
        Assert.Equal((goalStored, goalStored, goalStored), t.Shown);
        if (goalStored) Assert.Equal(TutorialStage.PositionOf(1), t.Arrow.Position);
    }

    [Fact]
    public void A_step_done_before_it_is_shown_leaves_the_guide_hidden_while_its_money_goal_runs()
    {
        TutorialStage t = FirstLaunch(40);
        // A is bought at 0.2 seconds, while the guide is still waiting out its half second. The
        // full second run afterwards would expose a pending show that had not been dropped.
        t.RunSeconds(0.2f);
        t.Buy("A");
        Assert.Equal("Earn $60", t.GoalText.Text);
        t.RunSeconds(1f);
        Assert.Equal((false, false, false), t.Shown);
        Assert.True(t.GoalShown);
        t.Wallet.AddMoney(60);
        t.RunSeconds(0.55f);
        Assert.Equal((true, true, true), t.Shown);
        Assert.Equal("Step B", t.Text.Text);
    }

    [Fact]
    public void A_step_done_out_of_order_is_remembered_keeps_its_trigger_and_is_passed_over()
    {
        TutorialStage t = FirstLaunch(1000);
        t.RunSeconds(0.6f);
        t.Buy("C");
        t.Step();
        Assert.True(t.Tutorial.executeArray[2]);
        Assert.Equal(0, t.Tutorial.step);
        Assert.NotNull(t.Area("C").GetComponent<TutorialTrigger>());
        Assert.Equal((true, true, true), t.Shown); // A is still the step shown
        Assert.True(t.Tutorial.process);

        t.Buy("A");
        t.RunSeconds(0.6f);
        Assert.Equal(1, t.Tutorial.step);
        t.Buy("B");
        // C's entry was set earlier, so finishing B takes step from 1 past 2 to 3, the number of
        // steps, and that ends the process.
        Assert.Equal(3, t.Tutorial.step);
        Assert.False(t.Tutorial.process);
        t.RunSeconds(1f);
        Assert.Equal((false, false, false), t.Shown);
    }

    [Fact]
    public void The_stage_completes_only_once_the_last_step_is_done_and_then_shows_the_end_hint()
    {
        // With PurchasesPerStage at 1, buying A is enough for the stage's purchases, so the
        // outstanding step B is what holds the stage open.
        var t = new TutorialStage("A", "B") { StartBalance = 1000, PurchasesPerStage = 1 };
        t.Load();
        t.Step();
        t.RunSeconds(0.6f);
        t.Buy("A"); // the stage's purchases are all made, but the tutorial still runs
        t.RunSeconds(1f);
        Assert.False(t.Settings.HasKey("stage"));
        Assert.False(t.Game.finished);

        t.Buy("B");
        Assert.Equal(2, t.Tutorial.step);
        Assert.False(t.Tutorial.process);
        t.Step();
        Assert.Equal(1, t.Settings.GetInt("stage"));
        Assert.True(t.Game.finished);
        Assert.Equal((false, false, false), t.Shown);
        // 1.9 and then 0.2 seconds put the checks on either side of the end hint's two-second
        // delay.
        t.RunSeconds(1.9f);
        Assert.Equal((false, false, false), t.Shown);
        t.RunSeconds(0.2f);
        Assert.Equal((true, true, true), t.Shown);
        Assert.Equal(t.Helm.Position, t.Arrow.Position);
        Assert.Equal("Stage complete", t.Text.Text);
    }

    [Fact]
    public void Once_the_stage_is_finished_every_call_is_ignored_the_money_goal_s_report_too()
    {
        var t = new TutorialStage("A", "B", "C") { StartBalance = 1000 };
        t.Load();
        t.Step();
        t.RunSeconds(0.6f);
        // Ends the stage while A is still current and unbought. After 2.1 seconds the end hint
        // stands at the helm, and that is the state the calls below must leave alone.
        t.Game.GameInterrupt();
        t.RunSeconds(2.1f);
        Assert.Equal(t.Helm.Position, t.Arrow.Position);

        t.Tutorial.ShowHint(new TutorialContent { targetObject = t.Area("B").GameObject, focus = false }, false);
        t.Buy("A");
        t.Goal.Set(0, 10, null); // met at once: its report to the tutorial is dropped
        // 2.5 seconds outlasts both the half-second and the two-second delay, so a hint that had
        // been accepted would have moved the arrow by now.
        t.RunSeconds(2.5f);
        Assert.Equal(0, t.Tutorial.step);
        Assert.False(t.Tutorial.executeArray[0]);
        Assert.Equal(t.Helm.Position, t.Arrow.Position);
        Assert.NotNull(t.Area("A").GetComponent<TutorialTrigger>());
    }

    [Fact]
    public void A_named_step_reports_each_time_it_becomes_current_and_the_default_name_never_does()
    {
        var t = new TutorialStage("A", "B", "C")
        {
            StartBalance = 1000,
            Configure = s =>
            {
                // Only steps 0 and 2 get names. Step 1 keeps its default, so B becoming current
                // must leave no event between the two expected ones.
                s[0].eventName = "first_pad";
                s[2].eventName = "third_pad";
            },
        };
        t.Load();
        t.Step();
        t.Buy("A");
        t.Buy("B");
        Assert.Equal(
            ["{\"step_name\":\"0_first_pad\", \"level\":\"0\"}", "{\"step_name\":\"2_third_pad\", \"level\":\"0\"}"],
            TutorialEvents(t));

        // A later launch: step 0 becomes current again at the start before the restored purchases pass it.
        t.Analytics.Clear();
        // The same settings are loaded again, so the purchases of A and B come back and step ends
        // on 2 without a new purchase.
        t.Load();
        t.Step();
        Assert.Equal(2, t.Tutorial.step);
        Assert.Equal(
            ["{\"step_name\":\"0_first_pad\", \"level\":\"0\"}", "{\"step_name\":\"2_third_pad\", \"level\":\"0\"}"],
            TutorialEvents(t));
    }

    [Fact]
    public void The_purchase_guide_retires_for_good_when_the_step_before_the_end_step_becomes_current()
    {
        // C is the end step, so step 1 is the one before it, and buying A makes that step current.
        // The guide is checked to be active first, as otherwise its retirement would prove
        // nothing.
        var t = new TutorialStage("A", "B", "C") { StartBalance = 1000, Configure = s => s[2].end = true };
        t.Settings.SetInt("staff_tutorial", 1);
        t.Load();
        t.Step();
        Assert.True(t.Guide.isActive);
        t.Buy("A");
        Assert.False(t.Guide.isActive);
        Assert.Equal(1, t.Settings.GetInt("player_purchaser"));
    }

    /// <summary>
    /// Yaw is measured from +Z, positive towards +X, along the line from player to arrow. From (0,
    /// 0, −6) that line is −6 in X and 12 in Z, and atan2(−6, 12) is −26.565 degrees. The players
    /// at Z 5.1 and 4.9 are 0.9 and 1.1 units away, one on each side of the hiding distance.
    /// </summary>
    public static TheoryData<Vector3, bool, float> PointerCases => new()
    {
        // The arrow stands on A at (−6, 0, 6).
        { new Vector3(0f, 0f, -6f), true, -26.565f },
        { new Vector3(-6f, 0f, 5.1f), false, 0f },
        { new Vector3(-5.4f, 3f, 6.6f), false, 0f }, // height does not count
        { new Vector3(-6f, 0f, 4.9f), true, 0f },
        { new Vector3(-4f, 0f, 6f), true, -90f },
        { new Vector3(-6f, 0f, 9f), true, 180f },
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void The_pointer_turns_towards_the_arrow_and_hides_within_one_unit_of_it(Vector3 player, bool shown, float yaw)
    {
        TutorialStage t = FirstLaunch(1000);
        t.RunSeconds(0.6f);
        t.Player.Position = player;
        t.Step();
        Assert.Equal(shown, !Sundeck.Engine.VectorMath.IsHidden(t.Pointer.LocalScale));
        if (shown) Assert.Equal(0f, DeltaAngle(t.Pointer.EulerAngles.Y, yaw), 2);

        // Walking away again shows it, and from the next frame on it is turned towards the arrow.
        t.Player.Position = new Vector3(-6f, 0f, 0f);
        t.Step(2);
        Assert.False(Sundeck.Engine.VectorMath.IsHidden(t.Pointer.LocalScale));
        Assert.Equal(0f, DeltaAngle(t.Pointer.EulerAngles.Y, 0f), 2);
    }

    /// <summary>
    /// Signed difference of two angles in degrees, brought into −180 to 180 so that equal
    /// directions compare as equal. The remainder lies between −360 and 360, so one turn added or
    /// taken off is enough: 180 against −90 gives 270, then −90.
    /// </summary>
    private static float DeltaAngle(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// Keeps the events in their recorded order and drops those with other names, so a test can
    /// compare both order and count.
    /// </summary>
    private static List<string> TutorialEvents(TutorialStage t) =>
        t.Analytics.Events.Where(e => e.name == "tutorial").Select(e => e.payload).ToList();
}
