/*
 * Checks which purchase area the guide points the player at, using small scenes built with
 * MoneyStage instead of the real level. The tests store their settings first, then call Load and
 * Step, run the clock past the guide's first refresh and read lastLead, which is null while there
 * is nothing to point at. Prices, balances and stored purchases are picked so that a single rule
 * decides the outcome, such as price, scene order, stage or decoration. ThreeAreas is the scene
 * shared by several tests, with two areas tied on price.
 */
using System.Numerics;
using Sundeck.Game.Money;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Money;

public sealed class PurchaseGuideTests
{
    // Remaining prices 300, 120 and 120, with B before C in scene order.
    private static MoneyStage ThreeAreas(int balance, bool guideRetired = false)
    {
        var stage = new MoneyStage().With(s =>
        {
            MoneyStage.AddArea(s, "A", 0, new Vector3(-6, 0, 0), cost: 300);
            MoneyStage.AddArea(s, "B", 1, new Vector3(0, 0, 6), cost: 120);
            MoneyStage.AddArea(s, "C", 2, new Vector3(6, 0, 0), cost: 200);
        });
        // The stored payment of 80 brings C from 200 down to 120, level with B, so scene order has
        // to break the tie. Like the other settings here it must be in place before Load.
        stage.World.Settings.SetInt("purchase2_payment", 80);
        stage.World.Settings.SetInt("staff_tutorial", 1);
        if (guideRetired) stage.World.Settings.SetInt("player_purchaser", 1);
        stage.World.Settings.SetInt("money", balance);
        stage.Load();
        stage.Step();
        return stage;
    }

    [Theory]
    [InlineData(150, "B")]
    [InlineData(120, "B")]
    [InlineData(100, null)]
    [InlineData(5000, "B")]
    public void The_guide_points_at_the_first_cheapest_area_the_wallet_pays_in_full(int balance, string? expected)
    {
        // A balance of 120 meets the price exactly and is enough, while 100 falls short of all
        // three areas. With 5000 even A is payable, yet B still wins on price.
        MoneyStage stage = ThreeAreas(balance);
        Assert.True(stage.Guide.isActive);
        Assert.Equal(3, stage.Guide.purchaseArray.Length);
        stage.RunSeconds(1.1f);
        Assert.Equal(expected, stage.Guide.lastLead?.Name);
    }

    [Fact]
    public void The_first_refresh_comes_one_second_after_start_then_every_two_seconds()
    {
        MoneyStage stage = ThreeAreas(100);
        stage.RunSeconds(1.1f);
        Assert.Null(stage.Guide.lastLead);
        // The wallet now covers B, but added money does not trigger a refresh by itself. The clock
        // goes from 1.1 s to 2.9 s, still short of the refresh due at 3 s, and passes it at 3.1 s.
        stage.Wallet.AddMoney(50);
        stage.RunSeconds(1.8f);
        Assert.Null(stage.Guide.lastLead);
        stage.RunSeconds(0.2f);
        Assert.Equal("B", stage.Guide.lastLead?.Name);
    }

    [Fact]
    public void After_its_area_is_bought_the_guide_moves_on_to_the_next_one()
    {
        MoneyStage stage = ThreeAreas(1000);
        stage.RunSeconds(1.1f);
        PurchaseArea b = stage.Get<PurchaseArea>("B");
        Assert.Same(b, stage.Guide.lastLead);
        // The amount equals B's whole remaining price, so one PayState call completes the purchase
        // without a player standing on the pad.
        b.payPreferences.amount = 120;
        b.PayState(true);
        Assert.True(b.purchased);
        stage.RunSeconds(0.25f); // the payment loop wakes, sees paying over and refreshes the guide (the timer is not due yet)
        Assert.Equal("C", stage.Guide.lastLead?.Name);
    }

    [Theory]
    // counted area left (its price), decorations' prices, balance → the area pointed at
    [InlineData(100, 40, 60, 500, "Counter")]
    [InlineData(0, 40, 60, 500, "Bay")]
    [InlineData(0, 90, 60, 500, "Lounger")]
    [InlineData(0, 40, 60, 30, null)]
    public void Once_every_counted_pad_is_bought_the_guide_leads_to_the_cheapest_decoration(int counter, int bay, int lounger, int balance, string? expected)
    {
        var stage = new MoneyStage().With(s =>
        {
            // A price of 0 leaves the counted area out, so only decorations remain. In the first
            // row Counter at 100 beats Bay at 40, because decorations wait their turn whatever
            // they cost.
            if (counter > 0) MoneyStage.AddArea(s, "Counter", 0, new Vector3(-6, 0, 0), cost: counter);
            MoneyStage.AddArea(s, "Bay", 1, new Vector3(0, 0, 6), cost: bay).decoration = true;
            MoneyStage.AddArea(s, "Lounger", 2, new Vector3(6, 0, 0), cost: lounger).decoration = true;
        });
        stage.World.Settings.SetInt("staff_tutorial", 1);
        stage.World.Settings.SetInt("money", balance);
        stage.Load();
        stage.Step();
        stage.RunSeconds(1.1f);
        Assert.Equal(expected, stage.Guide.lastLead?.Name);
    }

    [Fact]
    public void Hidden_later_stage_bought_and_decoration_areas_are_never_candidates_while_a_counted_one_is_left()
    {
        var stage = new MoneyStage().With(s =>
        {
            // Each area priced at 5 is ruled out for a different reason; if one slipped through,
            // it would beat Counter on price and the last assertion would fail.
            PurchaseArea parent = MoneyStage.AddArea(s, "Parent", 0, new Vector3(-9, 0, 0), cost: 500);
            PurchaseArea hidden = MoneyStage.AddArea(s, "Hidden", 1, new Vector3(-6, 0, 0), cost: 5);
            hidden.parentArray = [parent];
            MoneyStage.AddArea(s, "Later", 2, new Vector3(-3, 0, 0), cost: 5, stage: 1);
            MoneyStage.AddArea(s, "Bought", 3, new Vector3(0, 0, 0), cost: 5);
            MoneyStage.AddArea(s, "Decoration", 4, new Vector3(3, 0, 0), cost: 5).decoration = true;
            MoneyStage.AddArea(s, "Counter", 5, new Vector3(6, 0, 0), cost: 100);
        });
        stage.World.Settings.SetInt("staff_tutorial", 1);
        stage.World.Settings.SetInt("purchase3", 1);
        stage.Load();
        stage.Step();
        Assert.Equal(["Parent", "Counter"], stage.Guide.GetAvailable().Select(a => a.Name));
        stage.RunSeconds(1.1f);
        Assert.Equal("Counter", stage.Guide.lastLead?.Name);
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, false)]
    public void The_guide_works_only_after_the_staff_tutorial_and_until_it_is_retired(bool retired, int staffTutorial, bool active)
    {
        // ThreeAreas has already loaded with staff_tutorial at 1, so the value is overwritten and
        // the scene loaded again for the guide to start from it.
        MoneyStage stage = ThreeAreas(1000, retired);
        stage.World.Settings.SetInt("staff_tutorial", staffTutorial);
        stage.Load();
        stage.Step();
        Assert.Equal(active, stage.Guide.isActive);
        stage.RunSeconds(1.1f);
        Assert.Equal(active ? "B" : null, stage.Guide.lastLead?.Name);

        stage.Guide.Disable();
        Assert.False(stage.Guide.isActive);
        // Disable stores the same key that ThreeAreas sets for a retired guide, so the retirement
        // carries over to later loads.
        Assert.Equal(1, stage.World.Settings.GetInt("player_purchaser"));
    }
}
