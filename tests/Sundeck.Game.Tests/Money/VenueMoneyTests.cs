/*
 * Plays the opening purchases of the real level and checks the wallet, the pads and the objects
 * they build or clear away. The player is walked onto a pad and the host is run long enough for
 * payment and building to finish, then the scene is inspected. Purchases and money live in a
 * SettingsStore, so loading a second venue from the same store acts as a restart. The order of
 * purchases matters, since a later pad is shown only after earlier ones are bought.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Storage;
using Sundeck.Game.Money;

namespace Sundeck.Game.Tests.Money;

/// <summary>The money of the real level: the wallet label, the first pads of stage 0 and what they build.</summary>
public sealed class VenueMoneyTests
{
    [Fact]
    public void A_fresh_start_shows_the_wallet_and_only_the_grill_pad()
    {
        RealVenue v = RealVenue.Load();
        Assert.Empty(v.World.Exceptions);
        Assert.Equal("$500", v.Get<TextLabel>("MoneyUI/Panel/Amount").Text);
        PurchaseArea grill = v.Get<PurchaseArea>("Purchases/GrillPad");
        Assert.True(grill.IsShown);
        Assert.Equal("$40", grill.costText!.Text);
        // The lock is hidden through its scale and not by deactivating it, so the check reads
        // LocalScale; a locked pad shows it at scale one.
        Assert.True(VectorMath.IsHidden(grill.lockIcon!.Transform.LocalScale));
        foreach (string pad in new[] { "CounterPad", "RegisterPad", "LoungePad", "FishTankPad" })
            Assert.False(v.Get<PurchaseArea>("Purchases/" + pad).IsShown, pad);
        Assert.False(v.Scene.Find("HotDogGrill")!.ActiveSelf);
        Assert.False(v.Scene.Find("HotDogShelf")!.ActiveSelf);
        Assert.True(v.Scene.Find("FoodCourt/Crates")!.ActiveSelf);
    }

    [Fact]
    public void Standing_on_the_pads_buys_the_food_court_tree_and_a_restart_restores_it()
    {
        // This store is passed to both loads below and is the only thing that links the first run
        // to the restart.
        var settings = new SettingsStore();
        RealVenue v = RealVenue.Load(settings);
        PurchaseArea grill = v.Get<PurchaseArea>("Purchases/GrillPad");
        v.WalkTo(grill.Transform.Position);
        v.Host.RunSeconds(3f);
        Assert.True(grill.purchased);
        Assert.True(v.Scene.Find("HotDogGrill")!.ActiveSelf);
        // The starting 500 less the grill's 40.
        Assert.Equal(460, v.Get<MoneyInstance>("Wallet").moneyAmount);
        Assert.Contains(("purchase", "{\"purchase_object\":\"grill\"}"), v.Analytics.Events);

        PurchaseArea counter = v.Get<PurchaseArea>("Purchases/CounterPad");
        Assert.True(counter.IsShown);
        v.WalkTo(counter.Transform.Position);
        v.Host.RunSeconds(5f);
        Assert.True(counter.purchased);
        Assert.True(v.Scene.Find("HotDogShelf")!.ActiveSelf);
        // Buying the counter clears the crates by shrinking them, so ActiveSelf would not tell
        // whether they are gone.
        Assert.True(VectorMath.IsHidden(v.Scene.Find("FoodCourt/Crates")!.Transform.LocalScale));

        PurchaseArea register = v.Get<PurchaseArea>("Purchases/RegisterPad");
        v.WalkTo(register.Transform.Position);
        v.Host.RunSeconds(5f);
        Assert.True(register.purchased);
        // The register purchase also opens the way by sinking the gate to a height of -1.1; the
        // restart must put it at the same height.
        Assert.Equal(-1.1f, v.Scene.Find("FoodCourt/Gate")!.Transform.Position.Y, 3);
        Assert.Equal(500 - 40 - 120 - 200, v.Get<MoneyInstance>("Wallet").moneyAmount);
        PurchaseArea fish = v.Get<PurchaseArea>("Purchases/FishTankPad");
        // Being shown and being available are separate states: this pad is visible with its lock
        // at full scale, but is not yet open to buy.
        Assert.True(fish.IsShown);
        Assert.False(fish.availablity);
        Assert.Equal(Vector3.One, fish.lockIcon!.Transform.LocalScale);
        Assert.Empty(v.World.Exceptions);

        // A restart: everything bought is back at once, with no new analytics.
        RealVenue again = RealVenue.Load(settings);
        Assert.True(again.Get<PurchaseArea>("Purchases/RegisterPad").purchased);
        Assert.True(again.Scene.Find("FoodCourt/CashRegister")!.ActiveSelf);
        Assert.Equal(Vector3.One, again.Scene.Find("FoodCourt/CashRegister")!.Transform.LocalScale);
        Assert.Equal(-1.1f, again.Scene.Find("FoodCourt/Gate")!.Transform.Position.Y, 3);
        // 500 - 40 - 120 - 200 leaves 140, so restoring the purchases must not charge for them
        // again.
        Assert.Equal(140, again.Get<MoneyInstance>("Wallet").moneyAmount);
        Assert.DoesNotContain(again.Analytics.Events, e => e.name == "purchase");
        Assert.Equal(3, again.Scene.FindObjectOfType<Sundeck.Game.Flow.GameManager>()!.stagePurchaseCount[0]);
        Assert.Empty(again.World.Exceptions);
    }

    [Fact]
    public void Bills_paid_onto_the_register_pile_are_collected_by_walking_past()
    {
        var settings = new SettingsStore();
        // Marking ids 0 to 2 as bought before the load gives a venue whose register and cash pile
        // already stand, with no need to walk and pay.
        foreach (int id in new[] { 0, 1, 2 }) settings.SetInt("purchase" + id, 1);
        RealVenue v = RealVenue.Load(settings);
        MoneyStack pile = v.Get<MoneyStack>("FoodCourt/CashRegister/CashPile");
        MoneyInstance wallet = v.Get<MoneyInstance>("Wallet");
        int before = wallet.moneyAmount;
        // Add returns a routine that has to be started; the six bills then travel from a point
        // beside the pile, and a second is allowed for them to land.
        pile.StartRoutine(pile.Add(6, pile.Transform.Position + new Vector3(2, 1, 0)));
        v.Host.RunSeconds(1f);
        Assert.Equal(6, pile.childrenList.Count);
        // Round the north end of the counter, then down past the register's point to the pile in front of the desk.
        v.WalkThrough([new Vector3(5.2f, 0.1f, -1.0f), pile.Transform.Position]);
        v.Host.RunSeconds(1f);
        Assert.Empty(pile.childrenList);
        // Each bill adds stackCash to the wallet, so the gain is measured against the balance read
        // before the bills were added.
        Assert.Equal(before + 6 * wallet.stackCash, wallet.moneyAmount);
        Assert.Empty(v.World.Exceptions);
    }
}
