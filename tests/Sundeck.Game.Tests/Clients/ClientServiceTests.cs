/*
 * Runs service points through whole visits: a client is assigned, walks to the service position,
 * has a product taken from the shelf, is served for two seconds, is charged, and goes home or on
 * to a register. Counter builds the single point that many of the tests use, and Arrive brings a
 * client to it and returns as its agent goes off, which is the moment the timings count from.
 * Points are configured while the stage is being built, before its first steps. ServiceVenue
 * builds a fuller place, with a queue and car spots.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Rendering;
using Sundeck.Game.Clients;
using Sundeck.Game.Money;
using Sundeck.Game.Products;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Clients;

public sealed class ClientServiceTests
{
    /// <summary>Hot dogs cost 5 in the test catalogue.</summary>
    private const int HotDogCost = 5;

    /// <summary>
    /// A counter ("Counter" at the origin, serving one unit south) on a hot-dog shelf with a queue of 3, and car spots
    /// east of it whose cars are called at once; optionally a register ("Register" at (5, 0, 0)) the counter sends its
    /// clients to, and a shelf that keeps itself full.
    /// </summary>
    internal static ClientStage ServiceVenue(int stock, int spotAmount, int spots = 1, bool withRegister = false, bool restock = false)
    {
        var stage = new ClientStage().With((_, s) =>
        {
            StackArea shelf = ClientStage.AddShelf(s, "Shelf", new Vector3(0f, 0f, 1f), ProductType.hotDog, stock);
            // Restocker looks for the shelf on its own object, so it has to be added there.
            if (restock) shelf.GameObject.AddComponent<Restocker>();
            QueueInstance queue = ClientStage.AddQueue(s, "CounterQueue", new Vector3(0f, 0f, -1f), QueueInstance.LineKind.service, limit: 3);
            ServiceBehaviour counter = ClientStage.AddService(s, "Counter", Vector3.Zero, shelf, queue);
            // The counter is given the register's queue, not the register itself, because it sends
            // its clients to stand in that line.
            if (withRegister) counter._cashRegistration = ClientStage.AddRegister(s, new Vector3(5f, 0f, 0f))._queueInstance;
            for (int i = 0; i < spots; i++)
            {
                // Spots are 6 units apart along Z: the first is at -3, the second at 3, the third
                // at 9.
                ClientSeed spot = ClientStage.AddSpot(s, "Spot" + i, new Vector3(10f, 0f, -3f + 6f * i), amount: [spotAmount]);
                spot.GameObject.AddComponent<CallOnStart>();
            }
        }).Load();
        stage.Step(2);
        stage.Manager.ApplyPurchases();
        return stage;
    }

    private static (ClientStage stage, ServiceBehaviour service, StackArea shelf) Counter(int stock, Action<ServiceBehaviour>? configure = null, bool pile = false)
    {
        // Filled in by the set-up callback, which must have run by the time Load returns; the
        // null-forgiving return below relies on that.
        ServiceBehaviour? service = null;
        StackArea? shelf = null;
        var stage = new ClientStage().With((_, s) =>
        {
            shelf = ClientStage.AddShelf(s, "Shelf", new Vector3(0f, 0f, 1f), ProductType.hotDog, stock);
            service = ClientStage.AddService(s, "Counter", Vector3.Zero, shelf);
            if (pile) service._moneyStack = ClientStage.AddPile(s, "Pile", new Vector3(-1f, 0f, 0f));
            // Runs last, so a test sees the point with its shelf and pile in place and can
            // override either.
            configure?.Invoke(service);
        }).Load();
        stage.Step(2);
        return (stage, service!, shelf!);
    }

    /// <summary>A client that reaches the service position: spawned a little off it, then assigned.</summary>
    private static ClientBehaviour Arrive(ClientStage stage, ServiceBehaviour service)
    {
        ClientBehaviour client = stage.SpawnClient(service.ServicePosition + new Vector3(0f, 0f, -0.5f));
        service.Assign(client);
        // The agent going off is the sign of arrival. Returning right then lets a test count its
        // seconds from the start of the service.
        Assert.True(stage.RunUntil(() => !client._agent!.Enabled, 2f), "the client reaches the service position");
        return client;
    }

    [Fact]
    public void A_stocked_point_with_defaults_flies_the_product_at_once_serves_two_seconds_and_charges_its_cost()
    {
        (ClientStage stage, ServiceBehaviour service, StackArea shelf) = Counter(stock: 2);
        ClientBehaviour client = Arrive(stage, service);
        // One of the two products has left the shelf by the time the client has arrived, without
        // any further wait.
        Assert.Single(shelf.productList);
        Assert.Same(client, service._client);
        Assert.False(service.IsFree());
        // The flight is a product object on its way from the service position to above the client.
        Assert.Contains(stage.Scene.Objects, o => o.Name.StartsWith(nameof(ProductType.hotDog), StringComparison.Ordinal)
            && o.Transform.Parent == null && stage.World.Tweens.IsTweening(o.Transform));
        // Read while the product is still in flight. When the flight ends the object goes back to
        // the catalogue, which raises the count by one.
        int parked = stage.Catalogue.ParkedCount;
        stage.RunSeconds(0.3f);
        Assert.Equal(parked + 1, stage.Catalogue.ParkedCount);

        // This makes 1.9 seconds since arrival, just short of the two-second service; the next
        // 0.15 takes it to 2.05, just past the end.
        stage.RunSeconds(1.6f);
        Assert.Equal(0, client.payAmount);
        stage.RunSeconds(0.15f);
        // This point has neither pile nor register, so the price stays on the client as the amount
        // it owes.
        Assert.Equal(HotDogCost, client.payAmount);
        Assert.Null(service._client);
        Assert.True(service.IsFree());
        Assert.True(client._agent!.Enabled, "it walks home");
        Assert.Equal(ClientStage.ReturnPoint.X, client._agent.Destination.X, 3);
        Assert.True(stage.RunUntil(() => client.IsGone, 10f));
    }

    /// <summary>
    /// Stage 4 lies past the three prices, so the last one, 9, holds and the upgrade of 3 makes 12.
    /// The case without a product gives 2 + 4 = 6, where the table would have given 7 + 4 = 11.
    /// </summary>
    [Theory]
    // The catalogue's stage prices (a stage past the table keeps the last), a price upgrade added on top; a
    // service needing no product charges its own price plus the upgrade.
    [InlineData(0, false, 0, 6)]
    [InlineData(2, false, 0, 9)]
    [InlineData(4, false, 3, 12)]
    [InlineData(1, true, 4, 6)]
    public void The_price_follows_the_stored_stage_and_the_bought_price_upgrade(int storedStage, bool noStack, int bonus, int expected)
    {
        (ClientStage stage, ServiceBehaviour service, _) = Counter(stock: 2, s =>
        {
            s.noStack = noStack;
            s.serviceCost = 2;
            s.priceBonus = bonus;
        });
        // The stage and the price table change after the point has loaded, so these cases pass
        // only if the price is looked up later than that.
        stage.World.Settings.SetInt(StoredKeys.Stage, storedStage);
        stage.Catalogue.GetProduct(ProductType.hotDog)!.stageCost = [6, 7, 9];
        ClientBehaviour client = Arrive(stage, service);
        Assert.True(stage.RunUntil(() => client.payAmount > 0, 5f));
        Assert.Equal(expected, client.payAmount);
    }

    [Fact]
    public void A_client_shows_what_it_waits_for_and_an_empty_shelf_it_waits_at_shows_its_sign_until_stocked()
    {
        (ClientStage stage, ServiceBehaviour service, StackArea shelf) = Counter(stock: 0);
        UiElement sign = stage.Scene.CreateObject("Sign", shelf.Transform).AddComponent<UiElement>();
        shelf._emptySign = sign;
        // Arrive is not used here, because the want and the bubble are to be read right after the
        // assignment, before the client has walked.
        ClientBehaviour client = stage.SpawnClient(service.ServicePosition + new Vector3(0f, 0f, -0.5f));
        UiElement bubble = stage.Scene.CreateObject("Want", client.Transform).AddComponent<UiElement>();
        client._wantBubble = bubble;
        stage.Step();
        Assert.True(VectorMath.IsHidden(sign.Transform.LocalScale), "an empty shelf nobody waits at shows nothing");

        service.Assign(client);
        // No step lies between the assignment and these checks, so Assign itself sets the want and
        // shows the bubble.
        Assert.Equal(ProductType.hotDog, client.want);
        Assert.Equal(Vector3.One, bubble.Transform.LocalScale);
        // The assignment alone does not make the sign appear; the shelf counts a client once it is
        // waiting there.
        Assert.True(stage.RunUntil(() => shelf.waitingClients == 1, 3f), "the client waits at the empty shelf");
        // The sign follows the count of waiting clients, so it gets a step to change after the
        // count does.
        stage.Step();
        Assert.Equal(Vector3.One, sign.Transform.LocalScale);

        shelf.Add(ProductType.hotDog);
        Assert.True(stage.RunUntil(() => client.want == null, 2f), "served, it wants nothing more");
        stage.Step();
        Assert.Equal(0, shelf.waitingClients);
        Assert.True(VectorMath.IsHidden(sign.Transform.LocalScale));
        Assert.True(VectorMath.IsHidden(bubble.Transform.LocalScale));
    }

    [Fact]
    public void A_point_switched_off_while_its_client_waits_stops_counting_it_at_the_shelf()
    {
        (ClientStage stage, ServiceBehaviour service, StackArea shelf) = Counter(stock: 0);
        ClientBehaviour client = Arrive(stage, service);
        Assert.True(stage.RunUntil(() => shelf.waitingClients == 1, 3f));
        service.GameObject.SetActive(false);
        // Read with no step in between: switching the object off must itself take the client off
        // the shelf's count, or the sign would stay up for nobody.
        Assert.Equal(0, shelf.waitingClients);
    }

    [Fact]
    public void A_service_needing_no_product_shows_no_bubble()
    {
        (ClientStage stage, ServiceBehaviour service, _) = Counter(stock: 0, s => s.noStack = true);
        ClientBehaviour client = stage.SpawnClient(service.ServicePosition + new Vector3(0f, 0f, -0.5f));
        service.Assign(client);
        Assert.Null(client.want);
    }

    [Fact]
    public void The_client_steps_onto_the_service_position_facing_the_point_and_takes_its_outfit()
    {
        (ClientStage stage, ServiceBehaviour service, _) = Counter(stock: 1, s =>
        {
            s.angle = 90f;
            s.clientOutfit = true;
            s.outfitType = ClientBehaviour.OutfitType.rest;
            s.handHeldProduct = true;
            // Differs from the hot dogs on the shelf, which shows that the model in the hand comes
            // from this setting and not from the product served.
            s.handHeldProductType = ProductType.fish;
        });
        ClientBehaviour client = Arrive(stage, service);
        // Arrival leaves the client within reach of the spot but not on it. This time lets it
        // finish the last bit and turn, which is why the position is then held to 1e-4.
        stage.RunSeconds(0.35f);
        Assert.True(Vector3.Distance(service.ServicePosition, client.Transform.Position) < 1e-4f);
        Assert.Equal(90f, client.Transform.EulerAngles.Y, 1);
        Assert.Equal(Vector3.One, stage.Scene.FindObjectOfType<ClientBehaviour>()!.outfitArray[0].parts[0].LocalScale);
        Assert.Equal(Vector3.One, client.handProductArray[1]._transform!.LocalScale);
        Assert.Equal(Vector3.Zero, client.handProductArray[0]._transform!.LocalScale);
    }

    [Fact]
    public void A_point_needing_no_product_takes_nothing_from_any_shelf_and_charges_its_own_price()
    {
        (ClientStage stage, ServiceBehaviour service, StackArea shelf) = Counter(stock: 3, s => { s.noStack = true; s.serviceCost = 2; });
        ClientBehaviour client = Arrive(stage, service);
        // A product flight would end by raising this count, so an unchanged count after the
        // service shows that none took place.
        int parked = stage.Catalogue.ParkedCount;
        stage.RunSeconds(2.1f);
        Assert.Equal(3, shelf.productList.Count);
        Assert.Equal(parked, stage.Catalogue.ParkedCount);
        Assert.Equal(2, client.payAmount);
    }

    /// <summary>
    /// The columns are pile, register, bills on the pile and amount owed. The price of 5 becomes
    /// five bills, one for each unit. With both present the pile takes the money and the client
    /// owes 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, 5, 0)]
    [InlineData(false, true, 0, 5)]
    [InlineData(true, true, 5, 0)]
    [InlineData(false, false, 0, 5)]
    public void The_price_goes_into_the_pile_or_onto_the_client_who_then_queues_at_the_register_or_goes_home(
        bool pile, bool register, int billsOnPile, int owed)
    {
        CashRegister? till = null;
        (ClientStage stage, ServiceBehaviour service, _) = Counter(stock: 1, s =>
        {
            if (register)
            {
                till = ClientStage.AddRegister(s.Scene, new Vector3(5f, 0f, 0f));
                s._cashRegistration = till._queueInstance;
            }
        }, pile: pile);
        ClientBehaviour client = Arrive(stage, service);
        stage.RunSeconds(2f);
        // The service ends at about two seconds; the extra half second lets the bills reach the
        // pile and the client take its next destination.
        stage.RunSeconds(0.5f);
        Assert.Equal(owed, client.payAmount);
        if (pile)
        {
            MoneyStack p = stage.Get<MoneyStack>("Pile");
            Assert.Equal(billsOnPile, p.childrenList.Count);
        }
        // Holds with a pile too: a client that owes nothing is still sent to stand in the
        // register's line.
        if (register)
        {
            Assert.Same(client, Assert.Single(till!._queueInstance!.clientList));
            Assert.Equal(till._queueInstance.GetPoint(0).X, client._agent!.Destination.X, 3);
        }
        else Assert.Equal(ClientStage.ReturnPoint.X, client._agent!.Destination.X, 3);
    }

    [Fact]
    public void The_pile_bills_start_one_unit_above_the_client()
    {
        (ClientStage stage, ServiceBehaviour service, _) = Counter(stock: 1, pile: true);
        ClientBehaviour client = Arrive(stage, service);
        stage.RunSeconds(1.5f);
        Assert.Empty(stage.Wallet.moneyPool);
        // Taken before the payment, while the client stands still at the point, as the bills have
        // left it by the time they can be counted.
        Vector3 from = client.Transform.Position + Vector3.UnitY;
        Assert.True(stage.RunUntil(() => stage.Wallet.moneyPool.Count > 0, 1f));
        // Stopping as soon as the pool fills catches the first bill near its start, and the 0.3
        // allows for the little it has already moved. Single also requires that the bills come out
        // one after another, not all five in one step.
        Transform bill = Assert.Single(stage.Wallet.moneyPool);
        Assert.True(Vector3.Distance(from, bill.Position) < 0.3f, $"{bill.Position} from {from}");
    }

    [Fact]
    public void With_an_empty_shelf_the_client_is_passed_to_a_free_stocked_collaborator_and_the_point_takes_its_next_client()
    {
        ServiceBehaviour? busy = null, free = null, empty = null;
        var stage = new ClientStage().With((_, s) =>
        {
            StackArea none = ClientStage.AddShelf(s, "EmptyShelf", new Vector3(0f, 0f, 1f), ProductType.fish, 0);
            QueueInstance queue = ClientStage.AddQueue(s, "Queue", new Vector3(0f, 0f, -1f), QueueInstance.LineKind.service, 3);
            empty = ClientStage.AddService(s, "Empty", Vector3.Zero, none, queue);
            busy = ClientStage.AddService(s, "Busy", new Vector3(4f, 0f, 0f), ClientStage.AddShelf(s, "BusyShelf", new Vector3(4f, 0f, 1f), ProductType.fish, 3));
            free = ClientStage.AddService(s, "Free", new Vector3(-4f, 0f, 0f), ClientStage.AddShelf(s, "FreeShelf", new Vector3(-4f, 0f, 1f), ProductType.fish, 3));
            // The busy point is listed first, so the search has to pass over it and go on to the
            // free one.
            empty.collaboration = [busy, free];
        }).Load();
        stage.Step(2);
        // Setting the field directly makes the point taken without bringing a client to it.
        busy!._client = stage.SpawnClient(new Vector3(4f, 0f, -5f));
        ClientBehaviour next = stage.SpawnClient(new Vector3(0f, 0f, -4f));
        ClientBehaviour passed = stage.SpawnClient(empty!.ServicePosition + new Vector3(0f, 0f, -0.4f));
        // The order matters: the first client assigned becomes the one being served, and the
        // second stands behind it in the queue.
        empty.Assign(passed);
        empty.Assign(next);
        Assert.True(stage.RunUntil(() => free!._client == passed, 2f));
        Assert.Same(next, empty._client);
        // The client passed on has also left this queue; otherwise it would hold a place at two
        // points at once.
        Assert.Same(next, Assert.Single(empty._queue!.clientList));
        Assert.True(passed._agent!.Enabled);
        Assert.Equal(free!.ServicePosition.X, passed._agent.Destination.X, 3);
        Assert.False(empty.IsServing(passed));
    }

    [Fact]
    public void With_an_empty_shelf_and_no_collaborator_the_client_waits_without_particles_until_a_product_comes()
    {
        ParticleEmitter? fountain = null;
        (ClientStage stage, ServiceBehaviour service, StackArea shelf) = Counter(stock: 0, s =>
        {
            s.particleRate = true;
            fountain = s.GameObject.AddComponent<ParticleEmitter>();
            fountain.RateOverTime = 0f;
            s._particle = new ServiceBehaviour.ParticlePart { _particleSystem = fountain, rate = 4f };
        });
        ClientBehaviour client = Arrive(stage, service);
        // Far longer than a service takes, so a timer that ran without a product would have
        // charged the client by now.
        stage.RunSeconds(5f);
        Assert.Equal(0f, fountain!.RateOverTime);
        Assert.Equal(0, client.payAmount);
        Assert.Same(client, service._client);

        shelf.Add(ProductType.hotDog);
        stage.Step(2);
        Assert.Equal(4f, fountain.RateOverTime);
        Assert.Empty(shelf.productList);
        // The two seconds count from the arrival of the product, not from that of the client, who
        // has already waited for five.
        stage.RunSeconds(2.1f);
        Assert.Equal(0f, fountain.RateOverTime);
        Assert.Equal(HotDogCost, client.payAmount);
    }

    [Fact]
    public void The_animation_bools_triggers_variant_and_state_follow_the_service()
    {
        (ClientStage stage, ServiceBehaviour service, _) = Counter(stock: 1, s =>
        {
            s.clientAnimatorBool = "Sit";
            s.clientProcessBool = "Hold";
            s.clientAnimatorTrigger = "Cheer";
            s.serviceAnimation = "Play";
            s.clientAnimationsID = "Variant";
            s.clientAnimationsAmount = 2;
        });
        ClientBehaviour client = Arrive(stage, service);
        // The bools come on at different moments: Sit is set by the time the client arrives, while
        // Hold is still off and comes on within the next 0.2 seconds.
        Assert.True(client._animator!.GetBool("Sit"));
        Assert.False(client._animator.GetBool("Hold"));
        // An amount of 2 gives the variants 0 and 1, so the amount itself is never a valid value.
        Assert.InRange(client._animator.GetInteger("Variant"), 0, 1);
        stage.RunSeconds(0.2f);
        Assert.True(client._animator.GetBool("Hold"));
        // Negative infinity is the time of a trigger that has not been fired.
        Assert.Equal(float.NegativeInfinity, client._animator.TriggerTime("Cheer"));
        stage.RunSeconds(0.3f);
        Assert.True(client._animator.TriggerTime("Cheer") > float.NegativeInfinity);
        Assert.Equal("Play", service._animator!.State);
        Assert.Equal(0, client.payAmount);
        // This makes 2.5 seconds since arrival, so the service is over and both bools must be off
        // again, or the client would walk away still sitting.
        stage.RunSeconds(2f);
        Assert.False(client._animator.GetBool("Sit"));
        Assert.False(client._animator.GetBool("Hold"));
        Assert.Equal(HotDogCost, client.payAmount);
    }

    [Fact]
    public void A_client_nudged_off_the_spot_by_a_rearranged_line_is_served_once()
    {
        (ClientStage stage, ServiceBehaviour service, StackArea shelf) = Counter(stock: 4, s =>
            s._queue = ClientStage.AddQueue(s.Scene, "Queue", new Vector3(0f, 0f, -1f), QueueInstance.LineKind.service, 3));
        // The queue was attached to the point by hand, so its link back to the point is set by
        // hand too.
        service._queue!._service = service;
        ClientBehaviour client = Arrive(stage, service);
        // Still stepping onto the spot (within reach, not on it) when the line changes: it is sent there again.
        ClientBehaviour second = stage.SpawnClient(new Vector3(0f, 0f, -5f));
        service.Assign(second);
        stage.RunSeconds(0.5f);
        client.Transform.Position += new Vector3(0.05f, 0f, 0f);
        // Moving the line sends the first client to its place again, which brings about a second
        // arrival in the middle of the service.
        service._queue.Move();
        stage.RunSeconds(0.5f);
        // The stock fell from 4 to 3 only, so the second arrival took no further product.
        Assert.Equal(3, shelf.productList.Count);
        stage.RunSeconds(1.5f);
        // The time since arrival is now 2.5 seconds, and the client owes 5 and not 10.
        Assert.Equal(HotDogCost, client.payAmount);
        Assert.Same(second, service._client);
    }

    [Fact]
    public void A_client_that_vanishes_mid_service_frees_its_point_and_its_place_in_line()
    {
        (ClientStage stage, ServiceBehaviour service, _) = Counter(stock: 0, s =>
            s._queue = ClientStage.AddQueue(s.Scene, "Queue", new Vector3(0f, 0f, -1f), QueueInstance.LineKind.service, 2));
        service._queue!._service = service;
        // With an empty shelf this client cannot be served, so it is still at the point when it is
        // destroyed.
        ClientBehaviour gone = Arrive(stage, service);
        ClientBehaviour waiting = stage.SpawnClient(new Vector3(0f, 0f, -4f));
        service.Assign(waiting);
        // Two clients fill the queue's limit of 2. With a queue, being free means having room in
        // line, so the point is free again below although it already has its next client.
        Assert.False(service.IsFree());
        gone.GameObject.Destroy();
        stage.Step(2);
        Assert.Same(waiting, Assert.Single(service._queue.clientList));
        Assert.Same(waiting, service._client);
        Assert.True(service.IsFree());
    }

    [Fact]
    public void A_point_without_a_queue_whose_client_vanished_on_its_way_is_free_again()
    {
        (ClientStage stage, ServiceBehaviour service, _) = Counter(stock: 1);
        ClientBehaviour client = stage.SpawnClient(new Vector3(0f, 0f, -8f));
        service.Assign(client);
        // Without a queue the point counts as taken from the assignment on, while the client is
        // still well short of it.
        Assert.False(service.IsFree());
        client.GameObject.Destroy();
        // Nothing tells the point that its client is gone, so it needs steps to notice and let go
        // of it.
        stage.Step(2);
        Assert.True(service.IsFree());
        Assert.Null(service._client);
    }

    /// <summary>Calls its car spot at start, as a bought parking bay does.</summary>
    internal sealed class CallOnStart : Component
    {
        /// <summary>
        /// Needs a ClientSeed on the same object; without one this throws at start.
        /// </summary>
        protected override void Start() => GetComponent<ClientSeed>()!.MyStart();
    }

    /// <summary>Keeps its shelf full, as a busy player would.</summary>
    internal sealed class Restocker : Component
    {
        protected override void Update()
        {
            StackArea shelf = GetComponent<StackArea>()!;
            // Adds at most one product per update, so an empty shelf with room for three is full
            // after three updates, and the check keeps it from going over its limit.
            if (!shelf.IsFull()) shelf.Add(shelf.type);
        }
    }
}
