/*
 * Loads the real venue from prepared settings, buys upgrades through the window's own buttons and
 * checks the wallet, the stored level, the row's texts and the object that the track changes. A
 * test usually goes from AllBuilt to RealVenue.Load, then ShowTrack to find the row and Click to
 * buy in it. Loading a second venue from the same SettingsStore plays the part of a restart, so
 * whatever survives must have gone through the store. Row numbers hold only for the page that is
 * showing.
 */
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Scenes.Events;
using Sundeck.Engine.Storage;
using Sundeck.Game.Money;
using Sundeck.Game.Upgrades;

namespace Sundeck.Game.Tests.Upgrades;

/// <summary>The venue's upgrade tracks, bought through the upgrade window's buttons and played on after a restart.</summary>
public sealed class VenueUpgradeTests
{
    /// <summary>The free play after the last stage (every pad bought) with money to spend.</summary>
    private static SettingsStore AllBuilt(int money = 50000)
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.Stage, 4);
        // Marks pads 0 to 23 as bought, so tracks are not held back by something unbuilt.
        for (int id = 0; id < 24; id++) settings.SetInt(StoredKeys.Purchase(id), 1);
        settings.SetInt(StoredKeys.StaffTutorial, 1);
        settings.SetInt(StoredKeys.Money, money);
        return settings;
    }

    /// <summary>
    /// Reads the track names out of a loaded venue, so a track added to the level gets its own test
    /// case without a change here.
    /// </summary>
    public static TheoryData<string> Tracks()
    {
        var names = new TheoryData<string>();
        RealVenue v = RealVenue.Load(AllBuilt(), frames: 2);
        foreach (UpgradeTrack t in v.Scene.FindObjectsOfType<UpgradeTrack>()) names.Add(t.GameObject.Name);
        return names;
    }

    /// <summary>What the track's target does now, read off the target itself.</summary>
    private static float Value(UpgradeTrack t) => t.kind switch
    {
        UpgradeTrack.Kind.carry => t._carry!.maxAmount,
        UpgradeTrack.Kind.speed => t._movement!.speed,
        UpgradeTrack.Kind.factory => t._factory!.delay,
        UpgradeTrack.Kind.shelf => t._shelf!.limit,
        UpgradeTrack.Kind.pricePercent => t._services.Min(s => s.pricePercent),
        _ => t._services.Min(s => s.priceBonus),
    };

    /// <summary>
    /// The name is that of the object under Upgrades, not the title shown in the window:
    /// \"HotDogShelf\" has the title \"Hot-dog shelf\".
    /// </summary>
    private static UpgradeTrack Track(RealVenue v, string name) => v.Get<UpgradeTrack>("Upgrades/" + name);

    /// <summary>Opens the window and turns its pages until the track shows; the row it is on.</summary>
    private static int ShowTrack(RealVenue v, UpgradeWindow window, UpgradeTrack track)
    {
        // The page already showing is searched before NextPage is clicked. The count of ten stops
        // the search if the pages go round, and Click itself throws when no NextPage button is
        // visible.
        window.Open();
        for (int page = 0; page < 10; page++)
        {
            for (int r = 0; r < window.rows.Length; r++)
                if (window.rows[r].track == track) return r;
            Click(v, "NextPage");
        }
        throw new InvalidOperationException($"{track.title} never shows in the window");
    }

    /// <summary>
    /// Finds a button by what it calls on the UpgradeWindow, not by its name, and clicks the first
    /// visible match. Without arg a call matches whatever its argument is; with arg, such as a row
    /// number, the two must be equal. One frame is run afterwards, before the caller reads
    /// anything.
    /// </summary>
    private static void Click(RealVenue v, string method, int? arg = null)
    {
        foreach (Button b in v.Scene.FindObjectsOfType<Button>())
            foreach (SceneCall call in b.OnClick.Calls)
                if (call.Method == method && call.Target is UpgradeWindow && (arg == null || Equals(call.Arg, arg)) && BotVisible(b.GameObject))
                {
                    b.Click();
                    v.Host.Step();
                    return;
                }
        // Throwing here makes a missing or hidden button fail the test instead of passing as a
        // purchase that did nothing.
        throw new InvalidOperationException($"no button on screen calls {method} {arg}");
    }

    /// <summary>
    /// A button counts as on screen only if it is active in the hierarchy and neither it nor a
    /// parent is hidden by its scale. The walk up is needed because a closed panel can be hidden by
    /// scale while its children keep their own.
    /// </summary>
    private static bool BotVisible(GameObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        for (Transform? t = o.Transform; t != null; t = t.Parent)
            if (VectorMath.IsHidden(t.LocalScale)) return false;
        return true;
    }

    /// <summary>
    /// A bill is worth $5, so $25 → $30 is 5 bills going to 6, and $60 → $75 is 12 going to 15. The
    /// stage matters too: the same hot-dog step starts from 10 bills at stage 3.
    /// </summary>
    [Theory]
    [InlineData("HotDogPrice", 0, "$25 \u2192 $30")]
    [InlineData("HotDogPrice", 3, "$50 \u2192 $55")]
    [InlineData("SunLoungerPrice", 0, "$60 \u2192 $75")]
    public void A_price_track_shows_what_a_client_pays_in_dollars_though_prices_count_bills(string name, int stage, string effect)
    {
        SettingsStore settings = AllBuilt();
        settings.SetInt(StoredKeys.Stage, stage);
        RealVenue v = RealVenue.Load(settings, frames: 30);
        UpgradeWindow window = v.Scene.FindObjectOfType<UpgradeWindow>()!;
        int row = ShowTrack(v, window, Track(v, name));

        Assert.Equal(effect, window.rows[row].effectUI!.Text);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_step_bought_in_the_window_changes_its_target_is_stored_and_is_put_back_after_a_restart(string name)
    {
        SettingsStore settings = AllBuilt();
        RealVenue v = RealVenue.Load(settings, frames: 30);
        UpgradeWindow window = v.Scene.FindObjectOfType<UpgradeWindow>()!;
        UpgradeTrack track = Track(v, name);
        // Level 0 stands for values[0], and prices[0] buys the step to values[1]. Checking the
        // start value first shows that the later change comes from the purchase.
        Assert.Equal(track.values[0], Value(track), 3);
        int row = ShowTrack(v, window, track);
        UpgradeRow shown = window.rows[row];
        Assert.Equal("$" + track.prices[0], shown.costUI!.Text);
        Assert.Contains("\u2192", shown.effectUI!.Text);
        int before = MoneyInstance.Instance!.moneyAmount;

        Click(v, nameof(UpgradeWindow.Buy), row);

        Assert.Equal(before - track.prices[0], MoneyInstance.Instance.moneyAmount);
        Assert.Equal(1, settings.GetInt(StoredKeys.UpgradeLevel(track.id)));
        // For the price tracks Value takes the lowest figure among the services, so a single one
        // left at a lower value fails here.
        Assert.Equal(track.values[1], Value(track), 3);
        // An endless track sells on past its list; any other says "MAX" after its last listed step.
        bool more = track.prices.Length > 1 || track.endlessStep != 0f;
        Assert.Equal(more ? "$" + track.NextPrice : "MAX", shown.costUI.Text);

        // Only the settings are shared with the first venue, so the level and its effect must both
        // be rebuilt from the stored number.
        RealVenue again = RealVenue.Load(settings, frames: 30);
        UpgradeTrack restored = Track(again, name);
        Assert.Equal(1, restored.level);
        Assert.Equal(restored.values[1], Value(restored), 3);
        Assert.Empty(v.World.Exceptions);
        Assert.Empty(again.World.Exceptions);
    }

    [Fact]
    public void Steps_go_up_to_the_last_value_then_the_row_says_max_and_takes_nothing()
    {
        RealVenue v = RealVenue.Load(AllBuilt(), frames: 30);
        UpgradeWindow window = v.Scene.FindObjectOfType<UpgradeWindow>()!;
        UpgradeTrack carry = Track(v, "Carry");
        int row = ShowTrack(v, window, carry);
        // Each price buys one step, so as many clicks as there are prices lead from level 0 to the
        // last value.
        for (int i = 0; i < carry.prices.Length; i++) Click(v, nameof(UpgradeWindow.Buy), row);
        Assert.True(carry.IsMax);
        Assert.Equal(carry.values[^1], v.Carry.maxAmount);
        Assert.Equal("MAX", window.rows[row].costUI!.Text);
        // At the top there is no next value, so the row shows the bare number without an arrow. It
        // is formatted with the invariant culture to keep the test independent of the machine's
        // language.
        Assert.Equal(carry.values[^1].ToString(System.Globalization.CultureInfo.InvariantCulture), window.rows[row].effectUI!.Text);

        int money = MoneyInstance.Instance!.moneyAmount;
        // The Buy button is still on screen at the top level, as Click would throw otherwise, so
        // this really tries one purchase too many.
        Click(v, nameof(UpgradeWindow.Buy), row);
        Assert.Equal(money, MoneyInstance.Instance.moneyAmount);
        Assert.Equal(carry.MaxLevel, v.Settings.GetInt(StoredKeys.UpgradeLevel(carry.id)));
    }

    [Fact]
    public void A_wallet_short_of_the_price_buys_nothing()
    {
        RealVenue v = RealVenue.Load(AllBuilt(money: 50), frames: 30);
        UpgradeWindow window = v.Scene.FindObjectOfType<UpgradeWindow>()!;
        UpgradeTrack grill = Track(v, "Grill");
        int row = ShowTrack(v, window, grill);
        Click(v, nameof(UpgradeWindow.Buy), row);
        Assert.Equal(50, MoneyInstance.Instance!.moneyAmount);
        Assert.Equal(0, grill.level);
        // The key must be absent altogether: a refused purchase does not even store level 0.
        Assert.False(v.Settings.HasKey(StoredKeys.UpgradeLevel(grill.id)));
    }

    [Fact]
    public void Only_the_tracks_of_what_is_built_are_on_offer_and_a_stored_level_past_the_table_is_held_to_it()
    {
        var settings = new SettingsStore();
        for (int id = 0; id <= 2; id++) settings.SetInt(StoredKeys.Purchase(id), 1);
        // Id 3 is the hot-dog shelf's track, as the checks below show, and 99 lies far past its
        // table. The level is cut to MaxLevel on loading, and the shelf gets the last listed
        // value.
        settings.SetInt(StoredKeys.UpgradeLevel(3), 99);
        RealVenue v = RealVenue.Load(settings, frames: 30);
        UpgradeWindow window = v.Scene.FindObjectOfType<UpgradeWindow>()!;
        window.Open();
        // The comparison covers order as well as content. These five fit on one page, which is why
        // the next button is hidden.
        Assert.Equal(["Carry", "Walking speed", "Grill", "Hot-dog shelf", "Hot-dog price"], window.OpenTracks.Select(t => t.title));
        Assert.True(VectorMath.IsHidden(window.nextButton!.Transform.LocalScale));
        UpgradeTrack shelf = Track(v, "HotDogShelf");
        Assert.Equal(shelf.MaxLevel, shelf.level);
        Assert.Equal(shelf.values[^1], v.Get<Sundeck.Game.Products.StackArea>("HotDogShelf").limit);
    }

    [Fact]
    public void The_endless_refit_goes_on_past_its_list_dearer_each_step_and_adds_its_share_on_a_line_price_upgrade()
    {
        SettingsStore settings = AllBuilt(money: 99999);
        RealVenue v = RealVenue.Load(settings, frames: 30);
        UpgradeWindow window = v.Scene.FindObjectOfType<UpgradeWindow>()!;
        UpgradeTrack refit = Track(v, "FerryClass");
        UpgradeTrack hotDogs = Track(v, "HotDogPrice");
        var counter = v.Get<Sundeck.Game.Clients.ServiceBehaviour>("FoodCourt/HotDogCounter");
        int row = ShowTrack(v, window, hotDogs);
        Click(v, nameof(UpgradeWindow.Buy), row);

        // The refit may be on another page, so its row is looked up afresh; the hot-dog row number
        // would no longer be reliable.
        row = ShowTrack(v, window, refit);
        var paid = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = MoneyInstance.Instance!.moneyAmount;
            Click(v, nameof(UpgradeWindow.Buy), row);
            paid.Add(before - MoneyInstance.Instance.moneyAmount);
        }

        // Each step costs 2 % more than the one before: 4000, then 4080, then 4161.6, which is
        // rounded to 4162.
        Assert.Equal([4000, 4080, 4162], paid);
        Assert.Equal(3, refit.level);
        Assert.False(refit.IsMax);
        Assert.Equal("+30% \u2192 +40%", window.rows[row].effectUI!.Text);
        // Three steps of 10 % each give 30. The same figure on a lounger shows that the share
        // reaches beyond the food court.
        Assert.Equal(30, counter.pricePercent);
        Assert.Equal(30, v.Get<Sundeck.Game.Clients.ServiceBehaviour>("SunDeck/LoungerB").pricePercent);
        // The court's hot dogs at the free play's price (10 bills), one bill more bought, 30 % on top: 14.3, so 14 bills ($70).
        Assert.Equal(14, counter.BillsFor(Sundeck.Game.Products.ProductInstance.Instance!.GetProduct(Sundeck.Game.Products.ProductInstance.ProductType.hotDog)));

        RealVenue again = RealVenue.Load(settings, frames: 30);
        Assert.Equal(30, again.Get<Sundeck.Game.Clients.ServiceBehaviour>("FoodCourt/HotDogCounter").pricePercent);
        // The flat bonus and the percentage are separate values on the same counter, so the
        // restart must bring back both.
        Assert.Equal(hotDogs.values[1], again.Get<Sundeck.Game.Clients.ServiceBehaviour>("FoodCourt/HotDogCounter").priceBonus);
    }

    [Fact]
    public void The_refit_is_not_on_offer_before_the_last_stage_is_complete()
    {
        SettingsStore settings = AllBuilt();
        // Overrides the 4 set by AllBuilt while the pads stay bought, so the stage alone keeps the
        // refit away. KaraokePrice is checked as well to show that the list is not simply empty.
        settings.SetInt(StoredKeys.Stage, 3);
        RealVenue v = RealVenue.Load(settings, frames: 30);
        UpgradeWindow window = v.Scene.FindObjectOfType<UpgradeWindow>()!;
        window.Open();
        Assert.DoesNotContain(Track(v, "FerryClass"), window.OpenTracks);
        Assert.Contains(Track(v, "KaraokePrice"), window.OpenTracks);
    }
}
