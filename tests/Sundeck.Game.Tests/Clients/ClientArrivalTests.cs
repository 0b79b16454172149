/*
 * Checks how cars bring clients to the venue and how those clients step out, go home and come out
 * again. A ClientSeed is a parking spot: MyStart calls its car, and InstantiateClient lets a
 * client out beside it. The manager's clients field counts those still to step out; Initialize
 * starts the voyage, after which the manager lets them out by turns. Tests of the cars use
 * TwoSpots and call MyStart by hand, while tests of whole visits take a venue from
 * ClientServiceTests. Time moves only as the stage is stepped, so the waits sit just before or
 * after the moment under test.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Storage;
using Sundeck.Game.Clients;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Clients;

public sealed class ClientArrivalTests
{
    /// <summary>
    /// Loads a stage with two spots whose cars are due 2 s and 5 s after MyStart, and steps it
    /// once. No car is called yet: the test does that, and may change the order first.
    /// </summary>
    private static ClientStage TwoSpots(out ClientSeed early, out ClientSeed late, SettingsStore? settings = null)
    {
        // Locals stand in between because a lambda cannot capture out parameters; they are set by
        // the time the stage has loaded.
        ClientSeed? a = null, b = null;
        var stage = new ClientStage(settings).With((_, s) =>
        {
            a = ClientStage.AddSpot(s, "SpotA", new Vector3(10f, 0f, -4f), order: 2f);
            b = ClientStage.AddSpot(s, "SpotB", new Vector3(10f, 0f, 4f), order: 5f);
        }).Load();
        stage.Step();
        early = a!;
        late = b!;
        return stage;
    }

    [Fact]
    public void The_counter_shows_the_called_cars_and_counts_each_as_it_is_cloned()
    {
        ClientStage stage = TwoSpots(out ClientSeed early, out ClientSeed late);
        Assert.True(VectorMath.IsHidden(stage.CounterHolder.LocalScale));
        early.MyStart();
        late.MyStart();
        // Both calls enter the total at once, while the first number waits for the cars
        // themselves.
        Assert.Equal("0/2", stage.Counter.Text);
        Assert.Equal(Vector3.One, stage.CounterHolder.LocalScale);
        // The times straddle each car's delay: 1.95 s and 2.05 s around the first at 2 s, then
        // 4.95 s and 5.05 s around the second at 5 s.
        stage.RunSeconds(1.95f);
        Assert.Equal("0/2", stage.Counter.Text);
        stage.RunSeconds(0.1f);
        Assert.Equal("1/2", stage.Counter.Text);
        Assert.Single(stage.Cars());
        stage.RunSeconds(2.9f);
        Assert.Equal("1/2", stage.Counter.Text);
        stage.RunSeconds(0.1f);
        Assert.Equal("2/2", stage.Counter.Text);
        Assert.Equal(2, stage.Cars().Count);
    }

    [Fact]
    public void A_car_drives_thirty_units_in_three_seconds_then_turns_its_spot_solid_and_squashes()
    {
        ClientStage stage = TwoSpots(out ClientSeed spot, out _);
        // With no delay the car is cloned inside MyStart, so the asserts below need no step.
        spot.order = 0f;
        spot.MyStart();
        Assert.False(spot._collider!.Enabled);
        CarObject car = Assert.Single(stage.Cars());
        // Thirty units out along X from the spot at 10.
        Assert.Equal(new Vector3(40f, 0f, -4f), car.Transform.Position);
        Assert.Same(car, spot._carObject);
        Assert.NotNull(spot._carAnimator);
        // The clients are counted as soon as the car exists, before it has parked.
        Assert.Equal(3, stage.Manager.clients);

        stage.RunSeconds(1.5f);
        // Half of the 3 s covers half of the 30 units, 40 - 15 = 25, so the drive runs at an even
        // speed.
        Assert.Equal(25f, car.Transform.Position.X, 1);
        Assert.False(spot._collider.Enabled);
        stage.RunSeconds(1.5f);
        Assert.Equal(new Vector3(10f, 0f, -4f), car.Transform.Position);
        Assert.True(spot._collider.Enabled);
        stage.Step(3);
        // Wider and flatter a few frames after arrival; 0.3 s later the scale must be back at
        // exactly one, or a car would stay misshapen.
        Assert.True(car.Transform.LocalScale.X > 1.01f && car.Transform.LocalScale.Y < 0.99f, $"squashed: {car.Transform.LocalScale}");
        stage.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, car.Transform.LocalScale);
    }

    [Fact]
    public void Starting_the_voyage_brings_a_driving_car_to_its_spot_at_once_and_a_waiting_one_on_the_next_frame()
    {
        ClientStage stage = TwoSpots(out ClientSeed driving, out ClientSeed waiting);
        driving.order = 0f;
        driving.MyStart();
        waiting.MyStart();
        // After 1 s the first car is about ten units along, near X = 30, and the second spot, due
        // at 5 s, has no car at all.
        stage.RunSeconds(1f);
        CarObject car = Assert.Single(stage.Cars());
        Assert.True(car.Transform.Position.X > 20f);

        stage.Manager.Initialize();
        // No step has run since Initialize, so the car was put in place by the call itself, and
        // the clients can use the spot straight away.
        Assert.Equal(new Vector3(10f, 0f, -4f), car.Transform.Position);
        Assert.True(driving._collider!.Enabled);
        Assert.True(stage.World.Tweens.IsTweening(car.Transform), "the car squashes on arrival");
        Assert.Single(stage.Cars());

        stage.Step();
        // The car that had not come yet skips its delay and its drive: it appears on its spot and
        // turns it solid in the same frame.
        Assert.Equal(2, stage.Cars().Count);
        Assert.Equal(new Vector3(10f, 0f, 4f), waiting._carObject!.Transform.Position);
        Assert.True(car.Transform.LocalScale.X > 1f);
        Assert.True(waiting._collider!.Enabled);
        Assert.True(VectorMath.IsHidden(stage.CounterHolder.LocalScale));
        // Three clients from each car; the hurried arrival must not count the first car's clients
        // twice.
        Assert.Equal(6, stage.Manager.clients);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 6)]
    [InlineData(7, 6)]
    public void A_car_brings_the_clients_of_the_stored_stage(int storedStage, int expected)
    {
        var settings = new SettingsStore();
        // Stored before the stage is loaded and before the car is called, as the number of clients
        // is taken when the car is cloned.
        settings.SetInt(StoredKeys.Stage, storedStage);
        ClientStage stage = TwoSpots(out ClientSeed spot, out _, settings);
        // One entry per stage: stage 0 brings 3 and stage 2 brings 6. Stage 7 lies past the table
        // and uses the last entry, 6.
        spot.amount = [3, 4, 6];
        spot.order = 0f;
        spot.MyStart();
        Assert.Equal(expected, stage.Manager.clients);
    }

    [Theory]
    // The stored stage picks the interval; a stage past the table keeps its last entry.
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(5, 3)]
    public void Clients_step_out_at_the_interval_of_the_stored_stage(int storedStage, int expectedOut)
    {
        ClientStage stage = ClientServiceTests.ServiceVenue(stock: 6, spotAmount: 10);
        stage.World.Settings.SetInt(StoredKeys.Stage, storedStage);
        stage.Manager.turnInterval = [2.5f, 1f];
        stage.Manager.Initialize();
        // The first client also waits a full interval. At 2.5 s one turn has passed by 3.05 s,
        // with the next at 5 s; at 1 s there have been three.
        stage.RunSeconds(3.05f);
        Assert.Equal(expectedOut, stage.Clients().Count);
    }

    /// <summary>
    /// An empty table or NaN falls back to 2.5 s. Zero and negative entries are raised to 1/60 s,
    /// one frame, so the loop lets out at most one client per frame instead of spinning without a
    /// wait.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 2.5f)]
    [InlineData(new[] { float.NaN }, 2.5f)]
    [InlineData(new[] { 0f }, 1f / 60f)]
    [InlineData(new[] { -3f }, 1f / 60f)]
    public void An_empty_or_broken_interval_table_never_stops_or_floods_the_client_loop(float[] table, float expected)
    {
        var manager = new ClientManager { turnInterval = table };
        Assert.Equal(expected, manager.TurnIntervalFor(0), 5);
    }

    [Fact]
    public void With_no_clients_in_the_cars_nobody_steps_out_until_a_served_client_leaves()
    {
        ClientStage stage = ClientServiceTests.ServiceVenue(stock: 6, spotAmount: 1);
        stage.Manager.Initialize();
        stage.RunSeconds(1.05f);
        ClientBehaviour first = Assert.Single(stage.Clients());
        // The one seat is taken, so the further 2.5 s must bring nobody, although turns keep
        // coming.
        Assert.Equal(0, stage.Manager.clients);
        stage.RunSeconds(2.5f);
        Assert.Single(stage.Clients());

        // Served, it goes home and gives its seat back once it has left the deck: only then may the next one step out.
        Assert.True(stage.RunUntil(() => first.GoingHome, 10f));
        // Setting off home does not free the seat yet; it comes back when the client has left the
        // deck and its object is switched off.
        Assert.Equal(0, stage.Manager.clients);
        Assert.True(stage.RunUntil(() => stage.Manager.clients == 1, 10f));
        Assert.False(first.GameObject.ActiveSelf);
        // The wait allows for the next turn, at which the freed seat is used again.
        Assert.True(stage.RunUntil(() => stage.Manager.clients == 0, 2.6f));
        // The next guest (maybe the same object, back from the manager's pool) is a new visit.
        Assert.False(Assert.Single(stage.Clients()).GoingHome);
    }

    [Fact]
    public void A_client_steps_out_beside_the_car_growing_from_half_size_while_held_still_and_the_door_opens_and_closes()
    {
        ClientStage stage = TwoSpots(out ClientSeed spot, out _);
        spot.order = 0f;
        spot.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        spot.MyStart();
        // Longer than the 3 s drive, so the car is parked before a client is let out of it.
        stage.RunSeconds(3.5f);
        ClientBehaviour client = spot.InstantiateClient(stage.Scene.FindTemplate("Client")!)!;
        Assert.Equal(new Vector3(0.5f), client.Transform.LocalScale);
        Assert.Equal(0f, client._agent!.Speed);
        // The spot faces 90 degrees and the client the opposite way. Wrapping gives 270, and
        // taking off 360 makes it the -90 that is expected.
        Assert.Equal(-90f, VectorMath.Wrap360(client.Transform.EulerAngles.Y) - 360f, 2);
        Assert.True(spot._carAnimator!.TriggerTime(ClientSeed.OpenTrigger) > float.NegativeInfinity);
        Assert.True(client._animator!.TriggerTime(AnimationParameters.Car) > float.NegativeInfinity);
        // Negative infinity is the time of a trigger that has not fired, so a greater value
        // elsewhere in this test means that it has.
        Assert.Equal(float.NegativeInfinity, spot._carAnimator.TriggerTime(ClientSeed.CloseTrigger));

        stage.RunSeconds(0.55f);
        // The client ends up 1.5 units to the right of the spot, measured along the spot's own
        // axis and not the world's.
        Vector3 expected = spot.Transform.Position + 1.5f * spot.Transform.Right;
        Assert.True(Vector3.Distance(expected, client.Transform.Position) < 1e-3f, $"{client.Transform.Position} vs {expected}");
        Assert.Equal(Vector3.One, client.Transform.LocalScale);
        Assert.True(spot._carAnimator.TriggerTime(ClientSeed.CloseTrigger) > float.NegativeInfinity);
        // Full grown at 0.55 s but still held; its speed of 4 comes back after one second, which
        // the next wait crosses at 1.05 s.
        Assert.Equal(0f, client._agent.Speed);
        stage.RunSeconds(0.5f);
        Assert.Equal(4f, client._agent.Speed);
    }

    [Fact]
    public void Cars_take_one_of_their_looks()
    {
        var settings = new SettingsStore();
        ClientStage stage = TwoSpots(out ClientSeed a, out ClientSeed b, settings);
        a.order = b.order = 0f;
        a.MyStart();
        b.MyStart();
        stage.Step();
        foreach (CarObject car in stage.Cars())
        {
            Assert.InRange(car.variant, 0, 1);
            // Mesh and colour must come from the same entry, so a car cannot have the shape of one
            // look and the paint of another.
            CarObject.CarRender look = car._carRenderArray[car.variant];
            Assert.Equal(look._mesh, car._renderer!.Mesh);
            Assert.Equal(look.materials[0].Color, car._renderer.Material.Color);
        }
    }

    [Fact]
    public void The_pool_and_the_clients_out_of_the_cars_always_add_up_to_what_the_cars_brought()
    {
        ClientStage stage = ClientServiceTests.ServiceVenue(stock: 6, spotAmount: 4, spots: 2, withRegister: true, restock: true);
        stage.Manager.Initialize();
        CashRegister register = stage.Get<CashRegister>("Register");
        int served = 0;
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            stage.Step();
            // Twice a second the register serves whoever stands at it; without this nobody would
            // pay and the venue would fill up and stall.
            if (frame % 30 == 0 && register._assignedClient != null)
            {
                register.Service();
                served++;
            }
            // Every client on deck holds its seat, those walking home included: the deck never holds more than the cars seat.
            Assert.Equal(8, stage.Manager.clients + stage.Clients().Count);
        }
        // Makes sure that the sum held while clients came and went, and not just because nothing
        // happened.
        Assert.True(served > 10, $"only {served} clients paid");
        Assert.Empty(stage.World.Exceptions);
    }
    [Fact]
    public void A_client_who_went_home_steps_out_again_as_a_new_one_with_nothing_left_of_its_last_visit()
    {
        ClientStage stage = ClientServiceTests.ServiceVenue(stock: 6, spotAmount: 1);
        stage.Manager.Initialize();
        stage.RunSeconds(1.05f);
        ClientBehaviour first = Assert.Single(stage.Clients());
        NavAgent agent = first._agent!;
        // Past the first second, in which a client is held still, so this reads its real walking
        // speed for the comparison at the end.
        stage.RunSeconds(1.1f);
        float speed = agent.Speed;
        Assert.True(speed > 0f);
        Assert.True(stage.RunUntil(() => first.IsGone, 20f), "served and gone home");
        // Gone means switched off and kept, not destroyed: the manager needs the object for a
        // later visit.
        Assert.False(first.IsDestroyed);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.DoesNotContain(first, stage.Clients());
        // What a visit leaves on a client that went home is cleared as it comes back.
        first.payAmount = 7;
        first._animator!.SetBool("Walk", true);

        // The car's one seat went back as the client set off home, so a new clone stepped out meanwhile; the one
        // after it is the client who went home.
        Assert.True(stage.RunUntil(() => first.GameObject.ActiveSelf, 30f), "a later turn lets the client out again");
        Assert.Contains(first, stage.Clients());
        // The manager lists each client it made once, in the order made, whether on deck or at home.
        Assert.Equal(stage.Clients().Count, stage.Manager.Made.Count);
        // Coming back does not add the client to the list again or move it: it is still the first
        // one made.
        Assert.Same(first, stage.Manager.Made[0]);
        Assert.False(first.IsGone);
        // The visit number goes up on each return, which tells a new visit from the last one
        // though the object is the same.
        Assert.Equal(1, first.visit);
        Assert.Equal(0, first.payAmount);
        Assert.False(first._animator.GetBool("Walk"));
        Assert.InRange(first.Transform.LocalScale.X, 0.5f, 0.6f); // grows out of the car from half size, as a new one does
        Assert.Equal(0f, agent.Speed); // held still by the door for its first second, then walks at its own speed
        stage.RunSeconds(1.1f);
        // The hold sets the speed to zero, so the walking speed must be kept elsewhere and
        // restored, or a returning client would stay at the door.
        Assert.Equal(speed, agent.Speed);
        Assert.True(stage.RunUntil(() => first.IsGone, 20f), "served a second time");
    }
}
