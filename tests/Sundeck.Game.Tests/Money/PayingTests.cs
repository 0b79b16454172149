/*
 * Tests how a walking player's payer picks the purchase pads it pays into. Each test builds a
 * stage, loads it, and steps it once before placing the player; a further step lets the payer's
 * purchaseList catch up with the pads under the player. Execute then stands for the player
 * stopping, and starts paying on the listed pads or on one given pad. Leaving a pad, or calling
 * Interrupt, is judged by payState and by whether paidCash still moves.
 */
using System.Numerics;
using Sundeck.Game.Money;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Money;

public sealed class PayingTests
{
    // Two 2×2 pads overlapping between x = 0.5 and x = 1.
    private static MoneyStage TwoPads()
    {
        var stage = new MoneyStage().With(s =>
        {
            MoneyStage.AddArea(s, "A", 0, new Vector3(0, 0, 0), cost: 1000);
            MoneyStage.AddArea(s, "B", 1, new Vector3(1.5f, 0, 0), cost: 1000);
        });
        // The balance is stored before Load because the wallet takes its starting money from the
        // settings.
        stage.World.Settings.SetInt("money", 5000);
        stage.Load();
        stage.Step();
        return stage;
    }

    [Fact]
    public void Stopping_on_two_overlapping_pads_pays_both_and_leaving_one_stops_both()
    {
        MoneyStage stage = TwoPads();
        PurchaseArea a = stage.Get<PurchaseArea>("A"), b = stage.Get<PurchaseArea>("B");
        PurchaseBehaviour payer = stage.Payer;
        stage.PlacePlayer(new Vector3(0.75f, 0.1f, 0));
        stage.Step();
        Assert.Equal([a, b], payer.purchaseList);

        payer.StartRoutine(payer.Execute());
        Assert.True(a.payState);
        Assert.True(b.payState);
        stage.RunSeconds(1f);
        Assert.True(a.paidCash > 10);
        Assert.True(b.paidCash > 10);
        Assert.Equal(5000 - a.paidCash - b.paidCash, stage.Wallet.moneyAmount);

        // At x = -0.5 the sphere of radius 0.4 reaches x = -0.1, clear of B, which begins at 0.5.
        // Leaving a paying pad ends the whole payment, so A stops too although it stays listed.
        stage.PlacePlayer(new Vector3(-0.5f, 0.1f, 0)); // still on A, off B
        stage.Step();
        Assert.Equal([a], payer.purchaseList);
        Assert.False(a.payState);
        Assert.False(b.payState);
        int paidA = a.paidCash, paidB = b.paidCash;
        stage.RunSeconds(1f);
        Assert.Equal(paidA, a.paidCash);
        Assert.Equal(paidB, b.paidCash);
    }

    [Fact]
    public void Walking_out_of_an_idle_pad_only_forgets_it_and_interrupt_stops_every_listed_pad()
    {
        MoneyStage stage = TwoPads();
        PurchaseArea a = stage.Get<PurchaseArea>("A"), b = stage.Get<PurchaseArea>("B");
        PurchaseBehaviour payer = stage.Payer;
        stage.PlacePlayer(new Vector3(0.75f, 0.1f, 0));
        stage.Step();
        // Only B is paid here, so A is listed but idle, and dropping it must not disturb B.
        payer.StartRoutine(payer.Execute(b));
        Assert.False(a.payState);
        Assert.True(b.payState);
        stage.PlacePlayer(new Vector3(2f, 0.1f, 0)); // off A, still on B
        stage.Step();
        Assert.Equal([b], payer.purchaseList);
        Assert.True(b.payState);
        payer.Interrupt();
        Assert.False(b.payState);
    }

    [Fact]
    public void A_pad_appearing_under_a_standing_player_waits_for_the_next_stop()
    {
        var stage = new MoneyStage().With(s =>
        {
            PurchaseArea parent = MoneyStage.AddArea(s, "Parent", 0, new Vector3(-5, 0, 0), cost: 10);
            PurchaseArea child = MoneyStage.AddArea(s, "Child", 1, new Vector3(5, 0, 0));
            child.parentArray = [parent];
        });
        stage.Load();
        stage.Step();
        PurchaseArea parentArea = stage.Get<PurchaseArea>("Parent"), childArea = stage.Get<PurchaseArea>("Child");
        stage.PlacePlayer(new Vector3(5, 0.1f, 0));
        stage.Step();
        stage.Payer.StartRoutine(stage.Payer.Execute());
        Assert.Empty(stage.Payer.purchaseList); // a hidden pad meets no one

        // An amount equal to the price buys the parent in the first step, inside the PayState
        // call.
        parentArea.payPreferences.amount = 10;
        parentArea.PayState(true);
        stage.Step(3);
        Assert.True(childArea.IsShown);
        Assert.Equal([childArea], stage.Payer.purchaseList);
        // Being listed is not enough to be paid: the pad takes money only after another Execute.
        Assert.False(childArea.payState);
        stage.Payer.StartRoutine(stage.Payer.Execute());
        Assert.True(childArea.payState);
    }
    [Fact]
    public void A_player_standing_at_the_edge_of_a_pad_keeps_paying_while_it_pulses()
    {
        var stage = new MoneyStage().With(s => MoneyStage.AddArea(s, "Pad", 0, Vector3.Zero, cost: 1000));
        stage.World.Settings.SetInt("money", 5000);
        stage.Load();
        stage.Step();
        PurchaseArea pad = stage.Get<PurchaseArea>("Pad");
        // The pad reaches x = 1; the paying sphere (radius 0.4) reaches 0.02 into it: less than the pulse's 5 %.
        stage.PlacePlayer(new Vector3(1.38f, 0.1f, 0));
        stage.Step();
        stage.Payer.StartRoutine(stage.Payer.Execute());
        Assert.True(pad.payState);

        // If the pulse broke the contact, the pad would leave the list and paying would stop, as
        // it does when a player walks off.
        stage.RunSeconds(3f);
        Assert.True(pad.payState);
        Assert.Equal([pad], stage.Payer.purchaseList);
        // A flat 2 per 0.2 s would give only about 32 in 3 s, so passing 60 also shows that the
        // boost kept growing without a restart.
        Assert.True(pad.paidCash > 60, $"paid {pad.paidCash}");
    }
}
