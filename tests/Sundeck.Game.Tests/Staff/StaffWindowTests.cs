/*
 * Checks the staff window as a player meets it: the card texts, which cards are shown, and what
 * each purchase does to the wallet, the stored keys and the staff. Opened builds a world from
 * stored money, runs a frame and has the manager open the window; that call ties the shared window
 * to one manager, whose centre the purchases then go to. Their effect is read from the world
 * afterwards. Tests that need a second centre or an unopened window build the world themselves.
 */
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Staff;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Staff;

public sealed class StaffWindowTests
{
    /// <summary>
    /// Money and tutorial go into the store before Create, since the world reads them as it starts.
    /// The additional set and configure come before OpenOptions, because that call fills the cards
    /// and decides which are shown.
    /// </summary>
    private static StaffWorld Opened(int money, bool staffTutorialDone = false, Action<StaffManager>? configure = null, bool additionalSet = false)
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.Money, money);
        if (staffTutorialDone) settings.SetInt(StoredKeys.StaffTutorial, 1);
        StaffWorld sw = StaffWorld.Create(settings);
        if (additionalSet) sw.GiveAdditionalSet(sw.Centre);
        configure?.Invoke(sw.Manager);
        sw.Step();
        sw.Manager.OpenOptions();
        return sw;
    }

    /// <summary>
    /// Title, price and amount joined by bars; the cashier has no amount, so its text ends in a
    /// bar, as in 'Cashier|$250|'.
    /// </summary>
    private static string Card(StaffCard card) => $"{card.titleUI!.Text}|{card.costUI!.Text}|{card.amountUI!.Text}";

    /// <summary>
    /// Open and closed are told apart by the scale, unlike the cards, which are checked by
    /// ActiveSelf.
    /// </summary>
    private static bool Shown(Component c) => !VectorMath.IsHidden(c.Transform.LocalScale);

    [Fact]
    public void The_first_opening_with_500_in_the_wallet_shows_three_cards_with_their_prices_and_amounts()
    {
        StaffWorld sw = Opened(500);
        StaffWindow w = sw.Window;

        Assert.True(Shown(w));
        Assert.Same(sw.Manager, w._staffManager);
        Assert.Equal("Cashier|$250|", Card(w.cashierCard!));
        Assert.Equal("Helper|$150|0", Card(w.helperCard!));
        Assert.Equal("Helper's Capacity|$150|1", Card(w.capacityCard!));
        Assert.False(w.additionalCard!.GameObject.ActiveSelf);
        Assert.True(w.cashierCard!.GameObject.ActiveSelf && w.helperCard!.GameObject.ActiveSelf && w.capacityCard!.GameObject.ActiveSelf);
        // The hidden card is filled all the same, with the centre's own title.
        Assert.Equal("Additional|$150|0", Card(w.additionalCard));
        Assert.Equal((true, true, true, false), (w.cashierSet, w.helperSet, w.capacitySet, w.additionalSet));
        Assert.True(w.tutorialHand!.ActiveSelf);

        w.Close();
        Assert.False(Shown(w));
    }

    public static TheoryData<bool> TutorialStates => new() { false, true };

    [Theory]
    [MemberData(nameof(TutorialStates))]
    public void At_start_the_window_is_closed_and_the_hand_and_the_guide_follow_the_staff_tutorial(bool done)
    {
        var settings = new SettingsStore();
        if (done) settings.SetInt(StoredKeys.StaffTutorial, 1);
        StaffWorld sw = StaffWorld.Create(settings);
        sw.Step();

        Assert.False(Shown(sw.Window));
        // The hand's own flag is set while the window around it is still hidden, so it can be read
        // before any opening.
        Assert.Equal(!done, sw.Window.tutorialHand!.ActiveSelf);
        Assert.Equal(done, sw.Guide.isActive);
    }

    [Fact]
    public void The_first_helper_costs_150_and_ends_the_staff_tutorial_the_hand_goes_the_guide_comes_back()
    {
        StaffWorld sw = Opened(500);
        StaffWindow w = sw.Window;
        Assert.False(sw.Guide.isActive);

        w.PurchaseHelper();

        Assert.Equal(350, sw.Wallet.moneyAmount);
        Assert.Equal("Helper|$150|1", Card(w.helperCard!));
        Assert.Equal(1, sw.Settings.GetInt(StoredKeys.StaffCenterHelperAmount(StaffWorld.CentreId)));
        Assert.Single(sw.Centre.helperList);
        Assert.False(w.tutorialHand!.ActiveSelf);
        Assert.Equal(1, sw.Settings.GetInt(StoredKeys.StaffTutorial));
        Assert.True(sw.Guide.isActive);
        Assert.True(Shown(w));

        // The next scene start keeps it: no hand, the guide on, the helper made again.
        StaffWorld again = StaffWorld.Create(sw.Settings);
        // Only the settings store is shared between the two worlds, so whatever this one shows
        // came from the keys written by the purchase.
        again.Step();
        Assert.False(again.Window.tutorialHand!.ActiveSelf);
        Assert.True(again.Guide.isActive);
        Assert.Single(again.Centre.helperList);
    }

    [Fact]
    public void The_capacity_is_refused_before_the_first_helper_even_with_the_money()
    {
        StaffWorld sw = Opened(500);
        sw.Window.PurchaseCapacity();

        Assert.Equal(500, sw.Wallet.moneyAmount);
        Assert.Equal(1, sw.Centre.capacity);
        // This 1 was stored when the centre started, not by the press.
        Assert.Equal(1, sw.Settings.GetInt(StoredKeys.StaffCenterCapacity(StaffWorld.CentreId)));
        Assert.Equal("Helper's Capacity|$150|1", Card(sw.Window.capacityCard!));
    }

    [Fact]
    public void Each_card_shows_MAX_at_its_maximum_and_further_presses_change_nothing()
    {
        // 2000 covers five purchases at 150 and leaves 1250, so each later refusal comes from the
        // maximum and not from the wallet.
        StaffWorld sw = Opened(2000, configure: m => m.additional = true, additionalSet: true);
        StaffWindow w = sw.Window;

        // A helper goes first: capacity is refused until the first one ends the tutorial. Two
        // presses then take capacity from 1 to 3.
        w.PurchaseHelper();
        w.PurchaseHelper();
        w.PurchaseCapacity();
        w.PurchaseCapacity();
        w.PurchaseAdditional();
        Assert.Equal(2000 - 5 * 150, sw.Wallet.moneyAmount);
        Assert.Equal("Helper|MAX|2", Card(w.helperCard!));
        Assert.Equal("Helper's Capacity|MAX|3", Card(w.capacityCard!));
        Assert.Equal("Additional|MAX|1", Card(w.additionalCard!));
        Assert.True(w.additionalCard!.GameObject.ActiveSelf);

        w.PurchaseHelper();
        w.PurchaseCapacity();
        w.PurchaseAdditional();
        Assert.Equal(2000 - 5 * 150, sw.Wallet.moneyAmount);
        Assert.Equal(3, sw.Centre.helperList.Count);
        // Index 2 because it was hired last, after the two ordinary helpers.
        Assert.True(sw.Centre.helperList[2].additional);
        Assert.Equal(3, sw.Centre.capacity);
        Assert.Equal(2, sw.Settings.GetInt(StoredKeys.StaffCenterHelperAmount(StaffWorld.CentreId)));
        Assert.Equal(3, sw.Settings.GetInt(StoredKeys.StaffCenterCapacity(StaffWorld.CentreId)));

        // Workers now fill up to three at the grill.
        Assert.True(sw.RunUntil(() => sw.Helper(0)._carryInstance!.productList.Count == 3));
    }

    public static TheoryData<int, bool> CashierWallets => new() { { 249, false }, { 250, true } };

    /// <summary>
    /// The second press comes after 1000 more in the wallet. With 249 at first it finds 1249, buys
    /// and leaves 999; with 250 the cashier is already there and the 1000 stays. Both ways end with
    /// one worker.
    /// </summary>
    [Theory]
    [MemberData(nameof(CashierWallets))]
    public void The_cashier_is_bought_with_its_full_price_only_and_once(int money, bool bought)
    {
        StaffWorld sw = Opened(money);
        sw.Window.PurchaseCashier();

        Assert.Equal(bought ? 0 : money, sw.Wallet.moneyAmount);
        Assert.Equal(bought, sw.Centre.cashierInit);
        Assert.Equal(bought ? 1 : 0, sw.Workers().Count);
        Assert.Equal(bought, sw.Settings.HasKey(StoredKeys.StaffCenterCashier(StaffWorld.CentreId)));
        Assert.Equal(bought ? "Cashier|MAX|" : "Cashier|$250|", Card(sw.Window.cashierCard!));
        if (bought) Assert.Equal(StaffWorld.RegisterAt, sw.Workers()[0].Transform.Position);

        sw.Wallet.AddMoney(1000);
        int before = sw.Wallet.moneyAmount;
        sw.Window.PurchaseCashier();
        Assert.Equal(bought ? before : before - 250, sw.Wallet.moneyAmount);
        Assert.Single(sw.Workers());
    }

    /// <summary>
    /// OpenOptions is not called, so the window has no manager to hire through. With 900 in the
    /// wallet, money cannot be what stops the presses.
    /// </summary>
    [Fact]
    public void Buttons_of_a_window_no_manager_opened_do_nothing()
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.Money, 900);
        StaffWorld sw = StaffWorld.Create(settings);
        sw.Step();

        sw.Window.PurchaseCashier();
        sw.Window.PurchaseHelper();
        sw.Window.PurchaseAdditional();
        sw.Window.Close();

        Assert.Equal(900, sw.Wallet.moneyAmount);
        Assert.Empty(sw.Workers());
    }

    /// <summary>
    /// A helper needs both ends of its route, the grill to load at and a shelf to fill, so
    /// switching either off must withdraw the card and the sale together.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> Work => new()
    {
        // what is built, grill active, shelf active → helper card shown (and sold), additional card shown (and sold)
        { "grill and shelf", true, true, true, true },
        { "the shelf only", false, true, false, false },
        { "the grill only", true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Work))]
    public void A_card_whose_worker_would_have_no_work_is_neither_shown_nor_sold(string what, bool grill, bool shelf, bool helperCard, bool additionalCard)
    {
        StaffWorld sw = Opened(2000, staffTutorialDone: true, configure: m => m.additional = true, additionalSet: true);
        sw.Grill.GameObject.SetActive(grill);
        sw.Shelves[0].GameObject.SetActive(shelf);
        // Opened has already filled the cards, so the window is opened again to take in what was
        // switched off.
        sw.Manager.OpenOptions();
        StaffWindow w = sw.Window;

        Assert.Equal(helperCard, w.helperCard!.GameObject.ActiveSelf);
        Assert.Equal(additionalCard, w.additionalCard!.GameObject.ActiveSelf);
        Assert.True(w.cashierCard!.GameObject.ActiveSelf && w.capacityCard!.GameObject.ActiveSelf, what);
        Assert.Equal(helperCard, sw.Manager.TryHire(StaffHire.Helper));
        Assert.Equal(additionalCard, sw.Manager.TryHire(StaffHire.Additional));
        // Both hires succeed or both fail in these rows, so the wallet ends at 1700 or stays at
        // 2000.
        Assert.Equal(helperCard ? 2000 - 300 : 2000, sw.Wallet.moneyAmount);
    }

    [Fact]
    public void Two_centres_share_the_window_and_the_staff_tutorial_but_keep_their_own_keys_and_staff()
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.Money, 1000);
        // Assigned inside the extra callback, which Create runs as it builds the world, so it must
        // not be used before Create returns.
        StaffManager second = null!;
        StaffWorld sw = StaffWorld.Create(settings, extra: (w, scene) =>
        {
            StaffControl bar = scene.CreateObject("BarCentre").AddComponent<StaffControl>();
            bar.id = 5;
            bar.staffPrefab = w.Template;
            bar.additionalName = "Bartender";
            // The grill and the shelves are shared with the first centre; id 5 keeps the stored
            // keys apart.
            bar.factoryInteractive = w.Grill;
            bar.serviceStackArray = [.. w.Shelves];
            w.GiveAdditionalSet(bar);
            second = bar.GameObject.AddComponent<StaffManager>();
            second._staffControl = bar;
            second.cashier = false;
            second.additional = true;
        });
        sw.Step();
        StaffWindow w = sw.Window;

        // Opening from the second manager points the shared window at its centre, so the purchases
        // below go to id 5.
        second.OpenOptions();
        Assert.False(w.cashierCard!.GameObject.ActiveSelf);
        Assert.True(w.additionalCard!.GameObject.ActiveSelf);
        Assert.Equal("Bartender|$150|0", Card(w.additionalCard));
        w.PurchaseHelper();
        w.PurchaseAdditional();
        Assert.Equal(1, settings.GetInt(StoredKeys.StaffCenterHelperAmount(5)));
        Assert.Equal(1, settings.GetInt(StoredKeys.StaffCenterAdditional(5)));
        Assert.False(settings.HasKey(StoredKeys.StaffCenterHelperAmount(StaffWorld.CentreId)));
        Assert.Empty(sw.Centre.helperList);
        Assert.Equal(2, second._staffControl!.helperList.Count);
        w.Close();

        // The first helper of the other centre ended the tutorial for this one too.
        sw.Manager.OpenOptions();
        Assert.Equal("Helper|$150|0", Card(w.helperCard!));
        Assert.False(w.tutorialHand!.ActiveSelf);
        w.PurchaseCapacity();
        Assert.Equal(2, sw.Centre.capacity);
        Assert.Equal(1, second._staffControl.capacity);
        // One wallet pays for both centres: helper and additional for the second, capacity for the
        // first, 450 in all, leaving 550.
        Assert.Equal(1000 - 3 * 150, sw.Wallet.moneyAmount);
    }
}
