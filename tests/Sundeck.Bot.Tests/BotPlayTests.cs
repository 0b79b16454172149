using Sundeck.Bot.Tests.Support;
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Staff;

namespace Sundeck.Bot.Tests;

/// <summary>The bot plays the real venue headless from a fresh start, through the same stick and buttons as a person.</summary>
public sealed class BotPlayTests : IDisposable
{
    private const float StageZeroLimit = 15f * 60f;
    private readonly string _dir = Directory.CreateTempSubdirectory("sundeck-bot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void From_a_fresh_start_the_bot_completes_stage_0_and_the_venue_reloads_into_stage_1()
    {
        var venue = new BotVenue();

        bool reloaded = venue.PlayUntil(() => StageManager.In(venue.World)?.currentStage == 1, StageZeroLimit);

        Assert.True(reloaded, $"stage 0 not done after {StageZeroLimit} s:\n{venue.Bot.Report.Table()}");
        Assert.Equal(1, venue.Settings.GetInt(StoredKeys.Stage));
        Assert.Empty(venue.World.Exceptions);
        BotStageRecord zero = venue.Bot.Report.Stages[0];
        Assert.NotNull(zero.CompleteTime);
        Assert.True(zero.Purchases > 0);

        // The report's money adds up to the wallet at the end of every stage, the next stage starting where it ended.
        venue.PlayUntil(() => false, 5f);
        BotReport report = venue.Bot.Report;
        Assert.Equal([0, 1], report.Stages.Select(s => s.Stage));
        Assert.Equal(500, zero.StartWallet);
        foreach (BotStageRecord s in report.Stages)
            Assert.True(s.StartWallet + s.Earned - s.Spent == s.EndWallet, report.Table());
        Assert.Equal(zero.EndWallet, report.Stages[1].StartWallet);
        Assert.Equal(MoneyInstance.In(venue.World)!.moneyAmount, report.Stages[1].EndWallet);
    }

    [Fact]
    public void A_run_stopped_mid_stage_resumes_as_it_was_and_the_bot_finishes_the_stage()
    {
        string file = Path.Combine(_dir, SettingsStore.FileName);
        SettingsStore first = SettingsStore.Open(file);
        var before = new BotVenue(first);
        Assert.True(before.PlayUntil(() => before.Bot.Report.Current is { Purchases: >= 1 } && before.Bot.Task != BotTaskKind.None, StageZeroLimit));
        before.PlayUntil(() => false, 3f);
        VenueState stopped = VenueState.Of(before.World);
        before.World.Quit();
        first.Flush();
        first.Dispose();

        SettingsStore second = SettingsStore.Open(file);
        var after = new BotVenue(second, seed: 2);
        after.Host.Step(3);
        VenueState resumed = VenueState.Of(after.World);

        Assert.Equal(stopped.Bought, resumed.Bought);
        Assert.Equal(stopped.Staff, resumed.Staff);
        // The player is put back where it stood, so it may go on paying into the pad under it at once: what it
        // holds and what the pads hold add up to the same.
        Assert.Equal(stopped.Wallet + stopped.PaidIntoPads, resumed.Wallet + resumed.PaidIntoPads);
        Assert.InRange(resumed.Wallet, stopped.Wallet - 30, stopped.Wallet);
        Assert.True(after.PlayUntil(() => second.GetInt(StoredKeys.Stage) == 1, StageZeroLimit), after.Bot.Report.Table());
        Assert.Empty(after.World.Exceptions);
        second.Dispose();
    }

    /// <summary>What a restart must bring back: the wallet, each pad's purchase and payment, the hired staff.</summary>
    private sealed record VenueState(int Wallet, int PaidIntoPads, int Staff, string Bought)
    {
        public static VenueState Of(World world)
        {
            Scene scene = world.ActiveScene!;
            var pads = new List<PurchaseArea>();
            scene.FindObjectsOfType(pads, includeInactive: true);
            string bought = string.Join(", ", pads.Where(p => p.purchased).Select(p => p.id));
            int paid = pads.Where(p => !p.purchased).Sum(p => p.paidCash);
            var staff = new List<StaffBehaviour>();
            scene.FindObjectsOfType(staff, includeInactive: true);
            return new VenueState(MoneyInstance.In(world)!.moneyAmount, paid, staff.Count, bought);
        }
    }
}
