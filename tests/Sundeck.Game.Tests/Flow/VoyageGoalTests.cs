/*
 * Plays VoyageGoal in the real venue from a prepared SettingsStore. Venue writes the saved stage,
 * purchases and money first and then loads the level, so the goal starts as it would after a
 * restart. The tests add income through the static MoneyInstance.Instance and step the host so the
 * goal can notice it, then read its panel, the wallet and the stored keys. Passing the same store
 * to a second load is what tests persistence.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;

namespace Sundeck.Game.Tests.Flow;

/// <summary>The free play's voyages in the real venue: targets, rewards and the stored count.</summary>
public sealed class VoyageGoalTests
{
    /// <summary>
    /// Settings are written before RealVenue.Load so that the level starts from them. A caller that
    /// passes its own store keeps the keys not set here, including the voyage count and progress;
    /// without one, a fresh store is used.
    /// </summary>
    private static RealVenue Venue(int stage, SettingsStore? settings = null)
    {
        settings ??= new SettingsStore();
        settings.SetInt(StoredKeys.Stage, stage);
        for (int id = 0; id < 24; id++) settings.SetInt(StoredKeys.Purchase(id), 1);
        settings.SetInt(StoredKeys.StaffTutorial, 1);
        settings.SetInt(StoredKeys.Money, 100);
        return RealVenue.Load(settings, frames: 10);
    }

    [Fact]
    public void Before_the_last_stage_is_complete_there_is_no_voyage_goal()
    {
        RealVenue v = Venue(3);
        VoyageGoal goal = v.Scene.FindObjectOfType<VoyageGoal>()!;
        // A large income at stage 3 must neither wake the goal nor create the stored count.
        MoneyInstance.Instance!.AddMoney(20000);
        v.Host.Step(2);
        Assert.False(goal.active);
        Assert.True(VectorMath.IsHidden(goal.panel!.Transform.LocalScale));
        Assert.False(v.Settings.HasKey(StoredKeys.VoyageCount));
    }

    [Fact]
    public void Income_fills_the_voyage_and_reaching_its_target_pays_the_reward_and_starts_a_higher_one()
    {
        RealVenue v = Venue(4);
        VoyageGoal goal = v.Scene.FindObjectOfType<VoyageGoal>()!;
        MoneyInstance wallet = MoneyInstance.Instance!;
        Assert.True(goal.active);
        Assert.Equal(Vector3.One, goal.panel!.Transform.LocalScale);
        // Kept now because goal.Target moves on to the next voyage as soon as this one is paid.
        int target = goal.Target;
        Assert.Equal($"Voyage 1: earn ${target}", goal.text!.Text);
        Assert.Equal("$0", goal.earnedText!.Text);

        wallet.AddMoney(1000);
        // Stepping between the gain and the spend keeps them in separate frames; together they
        // would show as a net gain of 500.
        v.Host.Step();
        wallet.AddMoney(-500);   // spending does not undo what was earned
        v.Host.Step();
        Assert.Equal(1000, goal.earned);
        Assert.Equal("$1000", goal.earnedText.Text);
        Assert.Equal(1000f / target, goal.fill!.FillAmount, 3);

        // Taken before the last income, so the expected balance is this plus the remaining target
        // plus the reward.
        int before = wallet.moneyAmount;
        wallet.AddMoney(target - 1000);
        v.Host.Step();
        int reward = (int)MathF.Round(target * goal.rewardShare);
        Assert.Equal(before + target - 1000 + reward, wallet.moneyAmount);
        Assert.Equal(1, v.Settings.GetInt(StoredKeys.VoyageCount));
        // The reward also lands in the wallet, yet earned is 0: it does not count towards the next
        // voyage.
        Assert.Equal(0, goal.earned);
        Assert.Equal($"Voyage 1 done! +${reward}", goal.text.Text);
        Assert.True(goal.Target > target, "each voyage asks for more than the last");

        v.Host.RunSeconds(goal.doneSeconds + 0.1f);
        Assert.Equal($"Voyage 2: earn ${goal.Target}", goal.text.Text);
        Assert.Equal("$0", goal.earnedText.Text);
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void A_restart_goes_on_with_the_stored_count_and_progress()
    {
        var settings = new SettingsStore();
        RealVenue v = Venue(4, settings);
        VoyageGoal goal = v.Scene.FindObjectOfType<VoyageGoal>()!;
        // Overshoots the first target by 700. The restored progress is expected to be only the 300
        // added afterwards, so the surplus is not carried over.
        MoneyInstance.Instance!.AddMoney(goal.Target + 700);
        v.Host.Step();
        MoneyInstance.Instance.AddMoney(300);
        v.Host.Step();
        int second = goal.Target;

        // Venue resets stage and money in the shared store but leaves the voyage keys, so count
        // and progress must come from the first run.
        RealVenue again = Venue(4, settings);
        VoyageGoal restored = again.Scene.FindObjectOfType<VoyageGoal>()!;
        Assert.Equal(1, restored.count);
        Assert.Equal(300, restored.earned);
        Assert.Equal(second, restored.Target);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(63)]   // the last line of the first batch made
    [InlineData(64)]   // the first of the next
    [InlineData(200)]  // a stored count far past both
    public void The_panel_reads_the_voyage_and_its_reward_however_many_were_done(int done)
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.VoyageCount, done);
        RealVenue v = Venue(4, settings);
        VoyageGoal goal = v.Scene.FindObjectOfType<VoyageGoal>()!;
        // TargetOf and RewardOf take the number of voyages done, while the panel counts from one:
        // 63 done reads as "Voyage 64".
        int target = goal.TargetOf(done);
        Assert.Equal($"Voyage {done + 1}: earn ${target}", goal.text!.Text);
        int reward = goal.RewardOf(done);
        MoneyInstance wallet = MoneyInstance.Instance!;
        wallet.AddMoney(-wallet.moneyAmount); // room for the largest target under the wallet's cap
        // Lets the emptied wallet be seen in its own frame, so the next step sees the whole target
        // as income.
        v.Host.Step();
        wallet.AddMoney(target);
        v.Host.Step();
        Assert.Equal($"Voyage {done + 1} done! +${reward}", goal.text.Text);
        v.Host.RunSeconds(goal.doneSeconds + 0.1f);
        Assert.Equal($"Voyage {done + 2}: earn ${goal.TargetOf(done + 1)}", goal.text.Text);
    }
}
