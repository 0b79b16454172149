/*
 * Runs the real level with chosen purchases already stored and follows cars, clients and money
 * through it. Bought writes the stage and purchase keys before it builds the venue, and
 * EverythingBought does so for all purchase areas at the last stage. Tests then stock shelves,
 * call GameInteract to start the voyage and step the host until the awaited event or a time limit.
 * The client and manager singletons belong to the venue built last, so each test works on its own
 * venue after building it.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Storage;
using Sundeck.Game.Clients;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Products;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Clients;

/// <summary>The client loop in the real level: cars at their bays, clients served at every stage's services.</summary>
public sealed class VenueClientsTests
{
    /// <summary>
    /// The keys must be in the store before the venue is constructed, since the level restores its
    /// purchases from them. The fixed seed makes a run repeatable, and five frames let the restored
    /// objects settle before a test looks at them.
    /// </summary>
    private static RealVenue Bought(int stage, params int[] ids)
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.Stage, stage);
        foreach (int id in ids) settings.SetInt(StoredKeys.Purchase(id), 1);
        var venue = new RealVenue(settings, seed: 5);
        venue.Host.Step(5);
        return venue;
    }

    /// <summary>
    /// Follows one shortage from start to end. With nothing on the shelf a guest shows what it
    /// wants and the shelf shows its sign; filling the shelf to its limit clears the want. After
    /// each wait one more frame runs before the scales are read, so that the shown elements can
    /// follow the state.
    /// </summary>
    [Fact]
    public void At_sea_with_an_empty_hot_dog_shelf_the_guests_show_a_hot_dog_and_the_shelf_its_empty_sign_until_stocked()
    {
        RealVenue venue = Bought(0, 0, 1, 2);
        StackArea shelf = venue.Get<StackArea>("HotDogShelf");
        UiElement sign = shelf._emptySign!;
        GameManager.Instance!.GameInteract();
        Assert.True(venue.Host.RunUntil(() => shelf.waitingClients > 0, 30f), "a guest waits at the empty shelf");
        venue.Host.Step();
        Assert.Equal(Vector3.One, sign.Transform.LocalScale);
        ClientBehaviour waiting = venue.Scene.FindObjectsOfType<ClientBehaviour>().First(c => c.want != null);
        Assert.Equal(ProductType.hotDog, waiting.want);
        Assert.Equal(Vector3.One, waiting._wantBubble!.Transform.LocalScale);
        Assert.Equal("hotdog", waiting._wantIcon!.Sprite);

        for (int i = 0; i < shelf.limit; i++) shelf.Add(ProductType.hotDog);
        Assert.True(venue.Host.RunUntil(() => waiting.want == null, 10f), "served, the guest's bubble goes");
        venue.Host.Step();
        Assert.True(VectorMath.IsHidden(waiting._wantBubble.Transform.LocalScale));
        Assert.True(VectorMath.IsHidden(sign.Transform.LocalScale));
        Assert.Empty(venue.World.Exceptions);
    }

    /// <summary>
    /// The voyage is not started here, so a car may come while no client may exist. The counter
    /// text already shows 0/1 when the test begins, before any car has been called.
    /// </summary>
    [Fact]
    public void A_restored_counter_calls_its_car_which_drives_in_to_its_bay_while_the_counter_shows_on_screen()
    {
        RealVenue venue = Bought(0, 1);
        ClientManager manager = ClientManager.Instance!;
        TextLabel text = manager.carAmountText!;
        Assert.Equal("0/1", text.Text);
        Assert.Equal(Vector3.One, manager.carAmountParent!.Transform.LocalScale);
        venue.Host.RunSeconds(1f);
        Assert.Equal("1/1", text.Text);
        CarObject car = Assert.Single(manager.carObjectList);
        // The count goes up when the car is called and not when it parks: after one second the
        // text reads 1/1 while the car is still beyond x = 20. Three seconds later it stands on
        // its bay and the bay's collider is on.
        Assert.True(car.Transform.Position.X > 20f);
        venue.Host.RunSeconds(3f);
        ClientSeed bay = venue.Get<ClientSeed>("CarSpots/Bay0");
        Assert.True(Vector3.Distance(bay.Transform.Position, car.Transform.Position) < 1e-3f);
        Assert.True(bay._collider!.Enabled);
        Assert.Empty(venue.Scene.FindObjectsOfType<ClientBehaviour>());
        Assert.Empty(venue.World.Exceptions);
    }

    /// <summary>
    /// Covers the whole loop: a guest takes food, pays while the player stands at the register
    /// point, and the player picks the bills up. The four seconds at the start give the car time to
    /// park, and the shelf gets six hot dogs so that a later count below six proves one was taken.
    /// </summary>
    [Fact]
    public void A_client_of_the_voyage_is_served_a_hot_dog_pays_at_the_register_while_the_player_stands_there_and_the_player_collects_it()
    {
        RealVenue venue = Bought(0, 1, 2);
        venue.Host.RunSeconds(4f);
        StackArea shelf = venue.Get<StackArea>("HotDogShelf");
        for (int i = 0; i < 6; i++) shelf.Add(ProductType.hotDog);
        GameManager.Instance!.GameInteract();
        Assert.True(VectorMath.IsHidden(ClientManager.Instance!.carAmountParent!.Transform.LocalScale));

        Transform point = venue.Find("FoodCourt/CashRegister/Point").Transform;
        // Round the counter's north end, then down between the counter and the desk.
        venue.WalkThrough([new Vector3(2.9f, 0f, -0.4f), new Vector3(5.5f, 0f, -0.4f), point.Position]);
        CashRegister register = venue.Get<CashRegister>("FoodCourt/CashRegister");
        MoneyStack pile = register._moneyStack!;
        ClientBehaviour? first = null;
        bool paid = false;
        // The limit is 60 × 40 = 2400 frames, or 40 seconds at 60 frames a second. The loop keeps
        // the first client it finds, so that its walk home can be awaited after the payment.
        for (int frame = 0; frame < 60 * 40 && !paid; frame++)
        {
            venue.Host.Step();
            first ??= venue.Scene.FindObjectOfType<ClientBehaviour>();
            paid = pile.childrenList.Count >= 5;
        }
        InteractArea area = register._interactArea!;
        Assert.True(paid, $"no payment: player {venue.Player.Position} point {point.Position} state {area.interactState} gate {area.interactExecute} actor {area._interactInstance} shelf {shelf.productList.Count}, register client {register._assignedClient}, line {register._queueInstance!.clientList.Count}, client at {first?.Transform.Position}");
        Assert.NotNull(first);
        Assert.True(shelf.productList.Count < 6);

        // The balance is read before the walk, because bills are collected on reaching the pile.
        // The check is a lower bound, as more clients may pay in the meantime.
        int before = MoneyInstance.Instance!.moneyAmount;
        venue.WalkTo(pile.Transform.Position);
        venue.Host.RunSeconds(1f);
        Assert.True(MoneyInstance.Instance.moneyAmount >= before + 25, $"{before} -> {MoneyInstance.Instance.moneyAmount}");
        Assert.True(venue.Host.RunUntil(() => first!.IsGone, 30f), "the client walks home and vanishes");
        Assert.Empty(venue.World.Exceptions);
    }

    /// <summary>Every purchase of every stage bought, at the last stage.</summary>
    private static RealVenue EverythingBought()
    {
        // This venue, built on empty settings, serves just to read the purchase ids out of the
        // level, so a new purchase area is covered without a list to maintain here.
        var probe = new RealVenue(new SettingsStore());
        var ids = new List<int>();
        foreach (PurchaseArea a in probe.Scene.FindObjectsOfType<PurchaseArea>(true)) ids.Add(a.id);
        return Bought(3, [.. ids]);
    }

    /// <summary>
    /// Asks the navigation for a path from one point on the car deck to each place a client may
    /// have to stand. Only the success of the search matters, so one path list is reused for all of
    /// them.
    /// </summary>
    [Fact]
    public void Every_service_position_and_queue_place_can_be_walked_to_from_the_car_deck()
    {
        RealVenue venue = EverythingBought();
        var from = new Vector3(12.9f, 0f, -2.25f);
        var path = new List<Vector3>();
        var services = venue.Scene.FindObjectsOfType<ServiceBehaviour>();
        // The stage-0 lounge is one too: guests sit there, then pay at the register.
        Assert.Equal(9, services.Count);
        Assert.Contains(services, s => s.GameObject.Path == "FoodCourt/Lounge" && s.noStack && s._cashRegistration != null);
        foreach (ServiceBehaviour s in services)
        {
            Assert.True(venue.World.Navigation.FindPath(from, s.ServicePosition, path), $"{s.GameObject.Path} at {s.ServicePosition}");
            if (s._queue == null) continue;
            for (int i = 1; i < s._queue.limit; i++)
                Assert.True(venue.World.Navigation.FindPath(from, s._queue.GetPoint(i), path), $"{s.GameObject.Path} place {i} at {s._queue.GetPoint(i)}");
        }
        CashRegister register = venue.Get<CashRegister>("FoodCourt/CashRegister");
        for (int i = 0; i < register._queueInstance!.limit; i++)
            Assert.True(venue.World.Navigation.FindPath(from, register._queueInstance.GetPoint(i), path), $"register place {i}");
        Assert.True(venue.World.Navigation.FindPath(from, ClientManager.Instance!.returnPoint, path));
    }

    /// <summary>
    /// Allows up to 60 × 240 = 14400 frames, four simulated minutes, and stops as soon as each
    /// service has been seen serving once.
    /// </summary>
    [Fact]
    public void With_everything_built_and_the_shelves_kept_full_every_service_point_serves_and_its_money_arrives()
    {
        RealVenue venue = EverythingBought();
        var shelves = venue.Scene.FindObjectsOfType<StackArea>();
        var services = venue.Scene.FindObjectsOfType<ServiceBehaviour>();
        var piles = venue.Scene.FindObjectsOfType<MoneyStack>();
        CashRegister register = venue.Get<CashRegister>("FoodCourt/CashRegister");
        GameManager.Instance!.GameInteract();
        var served = new HashSet<ServiceBehaviour>();
        for (int frame = 0; frame < 60 * 240 && served.Count < services.Count; frame++)
        {
            foreach (StackArea shelf in shelves)
                if (!shelf.IsFull()) shelf.Add(shelf.type);
            // Twice a second this takes the part of a cashier. A call that finds no client changes
            // nothing, so the rhythm need not match the arrivals.
            if (frame % 30 == 0) register.Service();
            venue.Host.Step();
            // Serving is a passing state, so it is sampled after each frame and remembered in the
            // set.
            foreach (ServiceBehaviour s in services)
                if (s._client != null && s.IsServing(s._client)) served.Add(s);
        }
        var idle = services.Where(s => !served.Contains(s)).Select(s => s.GameObject.Path);
        Assert.True(served.Count == services.Count, "never served: " + string.Join(", ", idle));
        // The services seen last still need time for their clients to pay before the piles are
        // checked.
        venue.Host.RunSeconds(8f);
        foreach (MoneyStack pile in piles)
            Assert.True(pile.childrenList.Count > 0, pile.GameObject.Path + " got no money");
        Assert.Empty(venue.World.Exceptions);
    }
}
