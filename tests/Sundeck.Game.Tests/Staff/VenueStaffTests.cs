/*
 * Plays the staff features in the real venue: the desk that opens the window, its buttons, and
 * workers carrying goods between stations over many frames. Court and Built store purchases, money
 * and staff keys and then load the venue, so a test starts with its decks already built.
 * ButtonCalling finds a window button by the method it calls, and StockUntil runs frames until a
 * shelf is stocked. Waits for stock or payment have a frame limit, and the assertions after them
 * tell success from time running out. Each test ends by checking that the world collected no
 * exceptions.
 */
using System.Numerics;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Scenes.Events;
using Sundeck.Engine.Storage;
using Sundeck.Engine;
using Sundeck.Game.Money;
using Sundeck.Game.Products;
using Sundeck.Game.Staff;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Staff;

/// <summary>The staff office and its staff centre in the real level, played with the joystick and the window's buttons.</summary>
public sealed class VenueStaffTests
{
    /// <summary>The court built up to the register (which builds the office), with what else is given stored.</summary>
    private static RealVenue Court(Action<SettingsStore>? stored = null)
    {
        var settings = new SettingsStore();
        // Pads 0 to 2 count as bought. The caller's own keys are written last, so they can replace
        // the values set here.
        for (int id = 0; id <= 2; id++) settings.SetInt(StoredKeys.Purchase(id), 1);
        settings.SetInt(StoredKeys.Money, 1000);
        stored?.Invoke(settings);
        return RealVenue.Load(settings, frames: 30);
    }

    /// <summary>
    /// Looks for the wired call rather than an object name or label: the first button with a click
    /// call of that method name on a StaffWindow is returned. With no match it throws, so a missing
    /// wiring fails with its method name.
    /// </summary>
    private static Button ButtonCalling(RealVenue v, string method)
    {
        foreach (Button b in v.Scene.FindObjectsOfType<Button>())
            foreach (SceneCall call in b.OnClick.Calls)
                if (call.Method == method && call.Target is StaffWindow) return b;
        throw new InvalidOperationException($"no window button calls {method}");
    }

    /// <summary>Plays for up to a minute until <paramref name="shelf"/> holds <paramref name="count"/>; the most the worker carried meanwhile.</summary>
    private static int StockUntil(RealVenue v, StackArea shelf, StaffBehaviour worker, int count)
    {
        // Stays 0 when the shelf already holds the count, as no frame is run then. Running out of
        // frames also returns normally, so the caller must check the shelf itself.
        int most = 0;
        for (int frame = 0; frame < 60 * 60 && shelf.productList.Count < count; frame++)
        {
            v.Host.Step();
            most = Math.Max(most, worker._carryInstance!.productList.Count);
        }
        return most;
    }

    [Fact]
    public void Standing_at_the_office_desk_opens_the_window_and_its_buttons_hire_a_helper_and_close_it()
    {
        RealVenue v = Court();
        StaffWindow window = v.Scene.FindObjectOfType<StaffWindow>()!;
        Assert.True(VectorMath.IsHidden(window.Transform.LocalScale));
        Assert.True(v.Find("StaffOffice").ActiveInHierarchy);

        Vector3 desk = v.Find("StaffOffice/Point").Transform.Position;
        // The way leads by a point 1.5 lower in Z and then onto the desk; the second that follows
        // lets the desk react to the player standing there.
        v.WalkThrough([new Vector3(desk.X, 0f, desk.Z - 1.5f), desk]);
        v.Host.RunSeconds(1f);

        Assert.False(VectorMath.IsHidden(window.Transform.LocalScale));
        Assert.Equal("$150", window.helperCard!.costUI!.Text);
        Assert.True(window.tutorialHand!.ActiveInHierarchy);
        int before = MoneyInstance.Instance!.moneyAmount;

        ButtonCalling(v, nameof(StaffWindow.PurchaseHelper)).Click();
        v.Host.Step();
        Assert.Equal(before - 150, MoneyInstance.Instance.moneyAmount);
        Assert.Equal("1", window.helperCard.amountUI!.Text);
        Assert.False(window.tutorialHand.ActiveInHierarchy);
        Assert.Single(v.Scene.FindObjectsOfType<StaffBehaviour>());

        ButtonCalling(v, nameof(StaffWindow.Close)).Click();
        v.Host.Step();
        Assert.True(VectorMath.IsHidden(window.Transform.LocalScale));
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void Hired_helpers_carry_stacks_from_the_grill_to_the_hot_dog_shelf_while_the_bartender_waits_for_the_bar()
    {
        // Staff tutorial done, two helpers, the additional worker and a load of 3, all stored for
        // centre id 0, so the three workers are there without a purchase.
        RealVenue v = Court(s =>
        {
            s.SetInt(StoredKeys.StaffTutorial, 1);
            s.SetInt(StoredKeys.StaffCenterHelperAmount(0), 2);
            s.SetInt(StoredKeys.StaffCenterCapacity(0), 3);
            s.SetInt(StoredKeys.StaffCenterAdditional(0), 1);
        });
        StaffControl centre = v.Scene.FindObjectOfType<StaffControl>()!;
        StackArea shelf = v.Get<StackArea>("HotDogShelf");
        Assert.Equal(3, centre.helperList.Count);
        StaffBehaviour bartender = centre.helperList[2];
        Vector3 spawn = v.Find("StaffOffice/Spawn").Transform.Position;

        int mostCarried = 0;
        // At most 1500 frames, 25 seconds of play, and fewer once the shelf is at its limit.
        for (int frame = 0; frame < 60 * 25 && shelf.productList.Count < shelf.limit; frame++)
        {
            v.Host.Step();
            // Only indexes 0 and 1, the helpers; the bartender at index 2 is checked separately
            // below.
            for (int h = 0; h < 2; h++) mostCarried = Math.Max(mostCarried, centre.helperList[h]._carryInstance!.productList.Count);
        }

        Assert.Equal(shelf.limit, shelf.productList.Count);
        // Exactly 3: less would mean that the raised capacity is not used, more that it is
        // exceeded.
        Assert.Equal(3, mostCarried);
        // The beer shelf is not built: the bartender has nowhere to go yet.
        Assert.True(Vector3.Distance(spawn, bartender.Transform.Position) < 0.5f, $"the bartender walked to {bartender.Transform.Position}");
        Assert.True(bartender._carryInstance!.IsEmpty());
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void With_the_cashier_and_the_helpers_hired_the_court_serves_and_takes_payments_while_the_player_stands_aside()
    {
        // The test gives the player no walk, so stock and payments have to come from the hired
        // staff.
        RealVenue v = Court(s =>
        {
            s.SetInt(StoredKeys.StaffTutorial, 1);
            s.SetInt(StoredKeys.StaffCenterCashier(0), 1);
            s.SetInt(StoredKeys.StaffCenterHelperAmount(0), 2);
            s.SetInt(StoredKeys.StaffCenterCapacity(0), 3);
        });
        StaffControl centre = v.Scene.FindObjectOfType<StaffControl>()!;
        StaffBehaviour cashier = centre.cashierWorker!;
        InteractArea point = v.Get<InteractArea>("FoodCourt/CashRegister/Point");
        Assert.True(point.cashierPlace);
        Assert.True(StaffWorld.Flat(point.Transform.Position, cashier.Transform.Position) < 0.05f);

        Sundeck.Game.Flow.GameManager.Instance!.GameInteract();
        MoneyStack pile = v.Get<Sundeck.Game.Clients.CashRegister>("FoodCourt/CashRegister")._moneyStack!;
        Vector3 player = v.Player.Position;
        bool paid = false;
        for (int frame = 0; frame < 60 * 60 && !paid; frame++)
        {
            v.Host.Step();
            // Five bills in the pile count as a payment, and the flag then ends the loop.
            paid = pile.childrenList.Count >= 5;
        }

        Assert.True(paid, $"nothing paid: {pile.childrenList.Count} bills, hot dogs on the shelf {v.Get<StackArea>("HotDogShelf").productList.Count}");
        Assert.True(StaffWorld.Flat(player, v.Player.Position) < 0.01f, "the player moved");
        Assert.True(StaffWorld.Flat(point.Transform.Position, cashier.Transform.Position) < 0.3f, "the cashier left the register");
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void Once_the_bar_is_built_the_bartender_fills_the_beer_shelf_from_the_beer_tap()
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.Stage, 2);
        // The court, the fish bar and the bar up to its beer shelf.
        for (int id = 0; id <= 9; id++) settings.SetInt(StoredKeys.Purchase(id), 1);
        settings.SetInt(StoredKeys.StaffTutorial, 1);
        settings.SetInt(StoredKeys.StaffCenterAdditional(0), 1);
        settings.SetInt(StoredKeys.StaffCenterCapacity(0), 2);
        RealVenue v = RealVenue.Load(settings, frames: 30);
        // Only the additional key is stored, with no helper amount, so the one worker in the list
        // has to be the bartender.
        StaffBehaviour bartender = Assert.Single(v.Scene.FindObjectOfType<StaffControl>()!.helperList);
        Assert.True(bartender.additional);
        StackArea beer = v.Get<StackArea>("Bar/BeerShelf");
        StackArea hotDogs = v.Get<StackArea>("HotDogShelf");

        // Four beers at a load of 2 take at least two trips, which shows that the bartender goes
        // back for more.
        int most = StockUntil(v, beer, bartender, 4);

        Assert.True(beer.productList.Count >= 4, $"{beer.productList.Count} beers on the shelf, the bartender at {bartender.Transform.Position}");
        Assert.Equal(2, most);
        // No other worker is hired and the player stays put, so a hot dog here would point to the
        // bartender serving the wrong shelf.
        Assert.Empty(hotDogs.productList);
        Assert.Empty(v.World.Exceptions);
    }

    /// <summary>The venue at <paramref name="stage"/> with the pads 0..<paramref name="lastPad"/> bought and the staff tutorial done.</summary>
    private static RealVenue Built(int stage, int lastPad)
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.Stage, stage);
        // lastPad is included: 16 stores seventeen purchases.
        for (int id = 0; id <= lastPad; id++) settings.SetInt(StoredKeys.Purchase(id), 1);
        settings.SetInt(StoredKeys.StaffTutorial, 1);
        settings.SetInt(StoredKeys.Money, 3000);
        return RealVenue.Load(settings, frames: 30);
    }

    /// <summary>
    /// Gives seven titles: the page now open and one after each of six presses. With five lines
    /// that runs past the end, so Court and Fish bar appear a second time; with two lines the
    /// titles alternate.
    /// </summary>
    private static List<string> PageThroughLines(RealVenue v, StaffWindow window)
    {
        var titles = new List<string> { window.lineTitle!.Text };
        for (int i = 0; i < 6; i++)
        {
            ButtonCalling(v, nameof(StaffWindow.NextLine)).Click();
            v.Host.Step();
            titles.Add(window.lineTitle.Text);
        }
        return titles;
    }

    [Theory]
    // Only the court: no arrows. The fish tank built: court and fish bar in turn. Every deck: all five lines.
    [InlineData(0, 2, "Court")]
    [InlineData(1, 4, "Court,Fish bar,Court,Fish bar,Court,Fish bar,Court")]
    [InlineData(3, 16, "Court,Fish bar,Bar,Billiards,Karaoke,Court,Fish bar")]
    public void The_window_pages_through_the_lines_that_are_built(int stage, int lastPad, string expected)
    {
        RealVenue v = Built(stage, lastPad);
        StaffWindow window = v.Scene.FindObjectOfType<StaffWindow>()!;
        v.Get<StaffManager>("StaffCentre").OpenOptions();
        v.Host.Step();

        bool arrows = !VectorMath.IsHidden(window.nextButton!.Transform.LocalScale);
        // A comma in the expected text means more than one line, and only then must the next
        // button be visible.
        Assert.Equal(expected.Contains(','), arrows);
        string seen = arrows ? string.Join(",", PageThroughLines(v, window)) : window.lineTitle!.Text;
        Assert.Equal(expected, seen);
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void A_karaoke_helper_hired_on_its_page_fills_the_microphone_shelf_from_the_stand()
    {
        RealVenue v = Built(3, 16);
        StaffWindow window = v.Scene.FindObjectOfType<StaffWindow>()!;
        v.Get<StaffManager>("StaffCentre").OpenOptions();
        // Comes to an end because stage 3 with pads 0 to 16 has Karaoke among its pages, as the
        // five-line row above shows.
        while (window.lineTitle!.Text != "Karaoke")
        {
            ButtonCalling(v, nameof(StaffWindow.NextLine)).Click();
            v.Host.Step();
        }
        // A later line sells helpers and their load, no cashier and no additional worker; the cards move up.
        Assert.False(window.cashierCard!.GameObject.ActiveSelf);
        Assert.False(window.additionalCard!.GameObject.ActiveSelf);
        Assert.Equal(window.cashierCard.Transform.LocalPosition, window.helperCard!.Transform.LocalPosition);
        StaffManager karaoke = v.Get<StaffManager>("StaffCentreMic");
        // Compared with the karaoke manager's own cost, since the page has to sell for that line
        // and not for the first.
        Assert.Equal("$" + karaoke.helperCost, window.helperCard.costUI!.Text);

        int before = MoneyInstance.Instance!.moneyAmount;
        ButtonCalling(v, nameof(StaffWindow.PurchaseHelper)).Click();
        ButtonCalling(v, nameof(StaffWindow.PurchaseCapacity)).Click();
        ButtonCalling(v, nameof(StaffWindow.Close)).Click();
        v.Host.Step();
        Assert.Equal(before - karaoke.helperCost - karaoke.capacityCost, MoneyInstance.Instance.moneyAmount);
        // Id 4 is the karaoke centre's; one press takes its capacity from 1 to 2.
        Assert.Equal(1, v.Settings.GetInt(StoredKeys.StaffCenterHelperAmount(4)));
        Assert.Equal(2, v.Settings.GetInt(StoredKeys.StaffCenterCapacity(4)));
        StaffBehaviour helper = Assert.Single(v.Get<StaffControl>("StaffCentreMic").helperList);
        Assert.Empty(v.Get<StaffControl>("StaffCentre").helperList);

        StackArea mics = v.Get<StackArea>("Karaoke/MicShelf");
        int most = StockUntil(v, mics, helper, 4);

        Assert.True(mics.productList.Count >= 4, $"{mics.productList.Count} microphones on the shelf, the helper at {helper.Transform.Position}");
        // The capacity bought above is put to use: two microphones at a time and no more.
        Assert.Equal(2, most);
        Assert.Empty(v.World.Exceptions);
    }
}
