using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Products;
using Sundeck.Game.Staff;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Staff;

public sealed class StaffBehaviourTests
{
    /// <summary>What a helper did, frame by frame: each change of its load, where it happened, and the shelves' counts.</summary>
    private sealed class Trip
    {
        public readonly List<string> Events = [];
        public int MaxCarried;
    }

    private static StaffWorld WithHelpers(int helpers, int capacity = 1, int shelves = 1, int limit = 6)
    {
        // The keys must be written before Create, since the centre makes its helpers and takes its
        // capacity from them when it starts.
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.StaffCenterHelperAmount(StaffWorld.CentreId), helpers);
        settings.SetInt(StoredKeys.StaffCenterCapacity(StaffWorld.CentreId), capacity);
        return StaffWorld.Create(settings, shelves: shelves, limit: limit);
    }

    /// <summary>Runs <paramref name="seconds"/> and records every change of the helper's load as "+n at grill" or "-n at shelfK".</summary>
    private static Trip Follow(StaffWorld sw, StaffBehaviour helper, float seconds)
    {
        var trip = new Trip();
        int last = helper._carryInstance!.productList.Count;
        // Counts 60 frames to the second, so 20 seconds are 1200 steps.
        for (int frame = 0; frame < (int)(seconds * 60f); frame++)
        {
            sw.Step();
            int now = helper._carryInstance.productList.Count;
            trip.MaxCarried = Math.Max(trip.MaxCarried, now);
            // An event is the net change over one frame; a load that stays the same leaves no
            // entry, however long the helper waits or walks.
            if (now == last) continue;
            trip.Events.Add((now > last ? "+" : "-") + Math.Abs(now - last) + " at " + Where(sw, helper.Transform.Position));
            last = now;
        }
        return trip;
    }

    private static string Where(StaffWorld sw, Vector3 p)
    {
        // The grill is tested first, then the shelves by index, so the first match wins where two
        // ranges overlap. A place near none of them comes back as coordinates, which makes a
        // failed assert show where the load changed.
        if (StaffWorld.Flat(p, StaffWorld.GrillAt) < 0.7f) return "grill";
        for (int i = 0; i < sw.Shelves.Count; i++)
        {
            Vector3 service = sw.Shelves[i].Transform.Position + sw.Shelves[i].staffServiceOffset;
            // Stopped where its shelf trigger first met the shelf's volume.
            if (StaffWorld.Flat(p, service) < 1.6f) return "shelf" + i;
        }
        return $"({p.X:0.0}, {p.Z:0.0})";
    }

    [Fact]
    public void A_helper_with_capacity_one_alternates_one_fetch_at_the_grill_and_one_delivery_at_the_shelf()
    {
        StaffWorld sw = WithHelpers(1);
        StaffBehaviour helper = sw.Helper(0);

        Trip trip = Follow(sw, helper, 20f);

        Assert.Equal(1, trip.MaxCarried);
        Assert.True(trip.Events.Count >= 6, string.Join(", ", trip.Events));
        for (int i = 0; i < trip.Events.Count; i++)
            Assert.Equal(i % 2 == 0 ? "+1 at grill" : "-1 at shelf0", trip.Events[i]);
        // Every product taken off the carrier landed on the shelf.
        int delivered = trip.Events.Count / 2;
        // Seven events give delivered = 3, the integer division dropping a fetch still in hand.
        // The extra 0.3 s gives the last product time to count on the shelf and may let in one
        // more delivery, hence the upper bound of delivered + 1.
        sw.RunSeconds(0.3f);
        Assert.InRange(sw.Shelves[0].productList.Count, delivered, delivered + 1);
        Assert.True(sw.Grill.GetComponent<InteractArea>()!.isStaff);
    }

    [Fact]
    public void A_helper_carrying_when_the_capacity_is_raised_keeps_its_load_and_fills_up_to_the_new_capacity_next_time()
    {
        StaffWorld sw = WithHelpers(1);
        StaffBehaviour helper = sw.Helper(0);
        Assert.True(sw.RunUntil(() => helper._carryInstance!.productList.Count == 1));
        // Raised once the helper already holds its one product, so the first event expected below
        // is -1, and the new capacity shows from the next fetch on.
        sw.Centre.capacity = 3;

        Trip trip = Follow(sw, helper, 12f);

        // Products may change hands one by one over several frames, so the steps are joined before
        // comparing. Take(3) ignores whatever a later trip began within the 12 seconds.
        Assert.Equal(["-1 at shelf0", "+3 at grill", "-3 at shelf0"], Collapse(trip.Events).Take(3));
        Assert.Equal(3, trip.MaxCarried);
    }

    [Fact]
    public void A_helper_whose_shelves_are_all_full_stands_still_and_goes_within_a_second_of_a_product_being_taken()
    {
        StaffWorld sw = WithHelpers(0, shelves: 2, limit: 1);
        foreach (StackArea shelf in sw.Shelves) shelf.Add(ProductType.hotDog);
        sw.Centre.SpawnHelper(false);
        StaffBehaviour helper = sw.Helper(0);

        sw.RunSeconds(3.5f);
        Assert.True(StaffWorld.Flat(StaffWorld.SpawnAt, helper.Transform.Position) < 0.05f);
        Assert.False(helper._animator!.GetBool(AnimationParameters.Walk));

        // A client takes the hot dog of the second shelf.
        sw.Shelves[1].Get(ProductType.hotDog, true);
        Assert.True(sw.RunUntil(() => StaffWorld.Flat(helper._agent!.Destination, StaffWorld.GrillAt) < 0.01f, 1.05f),
            "the helper did not head for the grill within a second");
        sw.Step(5);
        Assert.True(helper._animator.GetBool(AnimationParameters.Walk));

        // With its hot dog it serves the freed shelf, the only one that can take it.
        Assert.True(sw.RunUntil(() => helper._carryInstance!.productList.Count == 1));
        Assert.True(sw.RunUntil(() => helper._carryInstance!.IsEmpty()));
        Assert.Same(sw.Shelves[1], helper._putBehaviour!.targetStackArea);
        sw.RunSeconds(0.3f);
        Assert.True(sw.Shelves[1].IsFull());
    }

    [Fact]
    public void Two_helpers_sharing_the_grill_and_one_shelf_both_keep_working()
    {
        StaffWorld sw = WithHelpers(2, capacity: 2, limit: 40);
        int[] loads = new int[2];
        int[] trips = new int[2];
        int fetched = 0;
        // Forty seconds of work, then a moment for the products in flight to land.
        for (int frame = 0; frame < 60 * 40 + 18; frame++)
        {
            sw.Step();
            for (int h = 0; h < 2; h++)
            {
                int now = sw.Helper(h)._carryInstance!.productList.Count;
                if (now == 2 && loads[h] != 2) trips[h]++;
                if (now > loads[h]) fetched += now - loads[h];
                loads[h] = now;
            }
        }
        // A round trip takes about five seconds: each helper makes several, none waits for good behind the other.
        Assert.True(trips[0] >= 4 && trips[1] >= 4, $"trips {trips[0]} and {trips[1]}");
        // Whatever was fetched is on the shelf or still carried (at most a product or two on its way).
        int carried = sw.Helper(0)._carryInstance!.productList.Count + sw.Helper(1)._carryInstance!.productList.Count;
        Assert.InRange(sw.Shelves[0].productList.Count, fetched - carried - 2, fetched - carried);
    }

    [Fact]
    public void A_helper_whose_shelf_another_character_took_over_finishes_its_delivery_once_the_shelf_is_let_go()
    {
        StaffWorld sw = WithHelpers(1, capacity: 3);
        StaffBehaviour helper = sw.Helper(0);
        StackArea shelf = sw.Shelves[0];
        Assert.True(sw.RunUntil(() => helper._carryInstance!.productList.Count == 3));
        // Waits until the shelf is serving this helper, so that the takeover below interrupts a
        // delivery already begun.
        Assert.True(sw.RunUntil(() => shelf._putBehaviour == helper._putBehaviour && shelf.interactState));

        // Another character stops at the shelf (the player with hot dogs of its own), then walks on.
        CarryInstance other = ProductWorld.AddCarrier(sw.Scene, "Other", shelf.Transform.Position);
        PutBehaviour otherPut = ProductWorld.AddBehaviours(sw.Scene, other).put;
        other.Add(ProductType.hotDog);
        shelf.Execute(otherPut, other);
        sw.RunSeconds(1f);
        Assert.True(other.IsEmpty());
        int load = helper._carryInstance!.productList.Count;
        // The helper must still hold something here, or the final wait for empty hands would pass
        // without a resumed delivery.
        Assert.True(load > 0, "the helper emptied its load while the shelf served someone else");
        // The helper gets no new order after this; it has to take up its delivery again from where
        // it stands.
        shelf.Interrupt(otherPut, false);

        Assert.True(sw.RunUntil(() => helper._carryInstance.IsEmpty(), 3f), "the helper stayed at the shelf with its load");
    }

    [Theory]
    // Shoved out of the shelf's volume mid-delivery (another helper, the player walking by) and left standing
    // beside it; shoved out and back in; shoved out far.
    [InlineData(1.6f, false)]
    [InlineData(1.6f, true)]
    [InlineData(4f, false)]
    public void A_helper_shoved_out_of_its_shelf_while_unloading_still_delivers_its_load(float shove, bool back)
    {
        StaffWorld sw = WithHelpers(1, capacity: 3);
        StaffBehaviour helper = sw.Helper(0);
        StackArea shelf = sw.Shelves[0];
        Assert.True(sw.RunUntil(() => helper._carryInstance!.productList.Count == 3));
        Assert.True(sw.RunUntil(() => shelf._putBehaviour == helper._putBehaviour && shelf.interactState));
        Vector3 at = helper.Transform.Position;

        helper.Transform.Position = at + new Vector3(0f, 0f, -shove);
        sw.Step(2);
        if (back)
        {
            helper.Transform.Position = at;
            sw.Step(2);
        }
        Assert.False(helper._carryInstance!.IsEmpty());

        Assert.True(sw.RunUntil(() => helper._carryInstance.IsEmpty(), StaffBehaviour.StuckDelay + 4f),
            $"the helper stands at {helper.Transform.Position} with {helper._carryInstance.productList.Count}");
    }

    [Fact]
    public void A_helper_holding_products_none_of_its_shelves_takes_lets_them_go_and_works_on()
    {
        StaffWorld sw = WithHelpers(1, capacity: 3);
        StaffBehaviour helper = sw.Helper(0);
        // Fish picked up at another line's point on its way: the hot-dog shelf takes none of it.
        Assert.True(helper._carryInstance!.Add(ProductType.fish));
        Assert.True(helper._carryInstance.Add(ProductType.fish));

        Assert.True(sw.RunUntil(() => helper._carryInstance.productList.TrueForAll(p => p.type == ProductType.hotDog)
            && !helper._carryInstance.IsEmpty(), StaffBehaviour.StuckDelay + 10f), "the helper still holds fish");
        Assert.True(sw.RunUntil(() => sw.Shelves[0].productList.Count > 0, 10f));
    }

    /// <summary>
    /// Offsets from the grill and whether they count as arrived. Height is left out, so 0.09 off
    /// and two units up still arrives. 0.07 along both axes is a distance of about 0.099, just
    /// inside a tenth, while 0.11 is outside.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Arrivals => new()
    {
        { "a thousandth off", new Vector3(0.001f, 0f, 0f), true },
        { "0.09 off, two units higher", new Vector3(0.09f, 2f, 0f), true },
        { "0.07 off along both axes", new Vector3(0.07f, 0f, -0.07f), true },
        { "0.11 off", new Vector3(0f, 0f, 0.11f), false },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void A_worker_within_a_tenth_of_its_destination_on_the_ground_plane_has_arrived_and_asks_its_target_point(string what, Vector3 off, bool arrived)
    {
        StaffWorld sw = WithHelpers(0);
        // A worker of the scene data, not of the centre: it has no errands, only the per-frame test.
        sw.Centre.SpawnHelper(false);
        StaffBehaviour worker = sw.Helper(0);
        // SpawnHelper gives the worker its errands, so they are stopped here; otherwise one could
        // replace the destination set below.
        worker.StopAllRoutines();
        sw.Step(10);

        Vector3 target = StaffWorld.GrillAt;
        worker.GetProduct(sw.Grill);
        // A stopped agent does not walk the rest of the way, so the offset alone decides whether
        // the worker has arrived.
        worker._agent!.IsStopped = true;
        worker.Transform.Position = target + off;
        sw.Step();

        Assert.True(arrived == VectorMath.Approximately(worker._agent.Destination, worker.Transform.Position), what);
        // The worker drops its target point in the step in which it arrives; short of the tenth,
        // it keeps it.
        Assert.Equal(arrived, worker._targetInteract == null);
        // On arrival the grill is asked for this worker (no ring: a worker is not the player).
        sw.Step();
        Assert.Equal(arrived, sw.Grill.interactState);
        Assert.False(sw.Products.RingShown);
    }

    [Fact]
    public void The_operations_for_the_scene_data_send_stop_interrupt_and_finish_a_worker()
    {
        StaffWorld sw = WithHelpers(0);
        sw.Centre.SpawnHelper(false);
        StaffBehaviour worker = sw.Helper(0);
        worker.StopAllRoutines();
        sw.Step(10);

        worker.Destinate(new Vector3(3f, 0f, 3f));
        sw.Step(10);
        Assert.True(worker._animator!.GetBool(AnimationParameters.Walk));
        worker.StopAgent();
        sw.Step(2);
        Assert.Equal(worker.Transform.Position, worker._agent!.Destination);
        Assert.False(worker._animator.GetBool(AnimationParameters.Walk));

        // Forced at the grill from afar: the point serves it by time, as it does a cashier.
        worker.ForceInteract(sw.Grill);
        Assert.True(sw.Grill.interactState);
        Assert.Same(worker._carryInstance, sw.Grill._carryInstance);
        sw.RunSeconds(0.3f);
        Assert.Single(worker._carryInstance!.productList);

        worker._interactBehaviour!.interactArea = sw.Grill;
        sw.Grill.Execute(worker._interactBehaviour, worker._carryInstance, true);
        worker.Finish();
        Assert.True(worker.serviced);
        Assert.False(sw.Grill.interactState);

        Assert.Equal(new Vector3(1f, 0f, -2f), StaffBehaviour.CalculateVector(new Vector3(1f, 5f, -2f)));
    }

    /// <summary>Joins consecutive single steps of the same kind at the same place ("+1 at grill" ×3 → "+3 at grill").</summary>
    private static List<string> Collapse(List<string> events)
    {
        var result = new List<string>();
        string? kind = null;
        int n = 0;
        string where = "";
        foreach (string e in events)
        {
            string k = e[..1];
            // "+1 at grill" splits into the sign "+", the place "grill" after the four characters
            // of " at ", and the amount 1 between the sign and the first space.
            string w = e[(e.IndexOf(" at ", StringComparison.Ordinal) + 4)..];
            int amount = int.Parse(e[1..e.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
            if (k == kind && w == where) n += amount;
            else
            {
                // A change of sign or place closes the current run, so "-1 at shelf0", "+1 at
                // grill", "+1 at grill" gives "-1 at shelf0", "+2 at grill". Before the first
                // event there is no run to close.
                if (kind != null) result.Add(kind + n + " at " + where);
                kind = k;
                where = w;
                n = amount;
            }
        }
        // The last run has no successor to close it, so it is added here; an empty list leaves
        // kind null and gives an empty result.
        if (kind != null) result.Add(kind + n + " at " + where);
        return result;
    }
}
