/*
 * Checks the stack of products a carrier holds: its capacity, the order and height of its slots,
 * and what adding, looking and taking do to it. Each test builds a small ProductWorld, puts a
 * carrier in it and calls Add, Get, IsFull or GetSortPoint directly. The list runs from newest to
 * oldest while heights count up from the oldest, so list index and slot number run in opposite
 * directions. Player carriers hold six; the staff test wires a worker, a centre and a factory
 * together to check the signals between them.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Game.Products;
using Sundeck.Game.Staff;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Products;

public sealed class CarryInstanceTests
{
    /// <summary>
    /// The carrier is created inside the callback, which has run by the time Create returns, so the
    /// captured variable is set before it is handed out. Settling lets the world start up before a
    /// test uses it.
    /// </summary>
    private static (ProductWorld pw, CarryInstance carry) PlayerCarrier()
    {
        CarryInstance carry = null!;
        var pw = ProductWorld.Create((_, scene) => carry = ProductWorld.AddCarrier(scene, "Hands", new Vector3(2f, 0f, 3f)));
        pw.Settle();
        return (pw, carry);
    }

    /// <summary>
    /// IsFull(n) asks whether n more products would reach the capacity. With 5 carried, IsFull(0)
    /// compares 5 with 6 and is false, while IsFull(1) compares 6 with 6 and is true.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(4, false, false)]
    [InlineData(5, false, true)]
    [InlineData(6, true, true)]
    public void Capacity_of_a_player_carrier_is_six(int carried, bool full, bool fullWithOneMore)
    {
        (_, CarryInstance carry) = PlayerCarrier();
        for (int i = 0; i < carried; i++) Assert.True(carry.Add(ProductType.hotDog));

        Assert.Equal(full, carry.IsFull(0));
        Assert.Equal(fullWithOneMore, carry.IsFull(1));
        Assert.Equal(carried == 0, carry.IsEmpty());
    }

    [Fact]
    public void The_seventh_add_is_refused_and_creates_nothing()
    {
        (ProductWorld pw, CarryInstance carry) = PlayerCarrier();
        for (int i = 0; i < 6; i++) Assert.True(carry.Add(ProductType.fish));
        // Counted after the sixth add, so a product object created by the refused add would show
        // up as a difference.
        int objects = pw.ProductObjects();

        Assert.False(carry.Add(ProductType.fish));
        Assert.Equal(6, carry.productList.Count);
        Assert.Equal(objects, pw.ProductObjects());
    }

    [Fact]
    public void Adds_stack_upward_newest_on_top_and_switch_the_carry_pose()
    {
        (ProductWorld pw, CarryInstance carry) = PlayerCarrier();
        carry.Add(ProductType.hotDog);
        carry.Add(ProductType.beer);
        carry.Add(ProductType.cue);

        // Index 0 is the newest product, so the list reads in reverse order of adding.
        Assert.Equal([ProductType.cue, ProductType.beer, ProductType.hotDog], Types(carry));
        for (int j = 0; j < 3; j++)
        {
            Transform t = carry.productList[j].productTransform;
            Assert.Same(carry.carryPoint, t.Parent);
            // Slots are 0.25 apart and the oldest product has slot 0. With three carried, index 0
            // sits at 0.5, index 1 at 0.25 and index 2 at 0.
            Assert.Equal(new Vector3(0f, 0.25f * (2 - j), 0f), t.LocalPosition);
            Assert.Equal(Quaternion.Identity, t.LocalRotation);
        }
        Assert.True(pw.Player._animator!.GetBool("Carry"));
        // The next free slot is one above the top, along the world's up axis.
        Assert.Equal(carry.carryPoint!.Position + new Vector3(0f, 0.75f, 0f), carry.GetSortPoint(true, -1));
        // With false the answer is local to the carry point, and the second argument is a slot
        // counted from the bottom: 2 × 0.25 = 0.5.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), carry.GetSortPoint(false, 2));
    }

    /// <summary>
    /// The last row is the counter-case: with worldAligned off, products turn with the carrier. At
    /// 90 degrees their x axis then points along -z instead of +x.
    /// </summary>
    [Theory]
    [InlineData(90f, true)]
    [InlineData(-135f, true)]
    [InlineData(90f, false)]
    public void Carried_products_keep_the_world_axes_whichever_way_the_carrier_turns(float yaw, bool worldAligned)
    {
        (ProductWorld pw, CarryInstance carry) = PlayerCarrier();
        carry.worldAligned = worldAligned;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        carry.Transform.Rotation = turn;
        carry.Add(ProductType.hotDog);
        carry.Add(ProductType.cue);
        pw.Settle();

        foreach (CarryInstance.CarryProduct p in carry.productList)
        {
            // A hot dog's length (its x axis) lies across the camera's view, not along the carrier's arms.
            Vector3 length = Vector3.Transform(Vector3.UnitX, p.productTransform.Rotation);
            Vector3 expected = worldAligned ? Vector3.UnitX : Vector3.Transform(Vector3.UnitX, turn);
            Assert.True(Vector3.Distance(expected, length) < 1e-4f, $"length along {length}");
        }
    }

    [Fact]
    public void An_untyped_take_removes_the_top_and_the_slot_it_left_is_the_next_free_one()
    {
        (ProductWorld pw, CarryInstance carry) = PlayerCarrier();
        carry.Add(ProductType.hotDog);
        carry.Add(ProductType.beer);
        Transform top = carry.productList[0].productTransform;
        // Remembered before the take, because taking moves this transform away. With two products
        // the top is slot 1, and with one left the next free slot is again slot 1.
        Vector3 topSlot = top.Position;

        Product? taken = carry.Get(null, true);

        Assert.Equal(ProductType.beer, taken!.type);
        Assert.Equal([ProductType.hotDog], Types(carry));
        // A taken product's object is detached and parked rather than left under the carrier,
        // where it would go on moving with it.
        Assert.Equal(ParkingPoint, top.Position);
        Assert.Null(top.Parent);
        Assert.True(VectorMath.Approximately(topSlot, carry.GetSortPoint(true, -1)));
        Assert.True(pw.Player._animator!.GetBool("Carry"));

        // Taking the last product ends the carry pose; the take after that finds an empty stack
        // and returns null.
        carry.Get(null, true);
        Assert.False(pw.Player._animator.GetBool("Carry"));
        Assert.Null(carry.Get(null, true));
    }

    [Fact]
    public void A_typed_take_picks_the_newest_of_that_type_and_leaves_the_ones_above_hanging_until_the_next_add()
    {
        (_, CarryInstance carry) = PlayerCarrier();
        carry.Add(ProductType.fish);   // slot 0
        carry.Add(ProductType.hotDog); // slot 1
        carry.Add(ProductType.fish);   // slot 2
        carry.Add(ProductType.beer);   // slot 3
        // The list is now beer, fish, hot dog, fish, so index 0 is slot 3 and index 3 is the fish
        // in slot 0.
        Transform beer = carry.productList[0].productTransform;
        Transform lowerFish = carry.productList[3].productTransform;

        Assert.Equal(ProductType.fish, carry.Get(ProductType.fish, true)!.type);

        Assert.Equal([ProductType.beer, ProductType.hotDog, ProductType.fish], Types(carry));
        // Taking the fish from slot 2 moves nothing else, so the beer stays at slot 3's height (3
        // × 0.25) although only three products remain.
        Assert.Equal(new Vector3(0f, 0.75f, 0f), beer.LocalPosition);
        Assert.Equal(Vector3.Zero, lowerFish.LocalPosition);

        carry.Add(ProductType.cue);
        // The add lays out the whole stack again: the beer drops to slot 2 at 0.5 and the cue
        // takes slot 3 at 0.75.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), beer.LocalPosition);
        Assert.Equal(new Vector3(0f, 0.75f, 0f), carry.productList[0].productTransform.LocalPosition);
    }

    [Theory]
    [InlineData(ProductType.hotDog, true)]
    [InlineData(ProductType.microphone, false)]
    public void A_look_without_taking_changes_nothing(ProductType asked, bool found)
    {
        (_, CarryInstance carry) = PlayerCarrier();
        carry.Add(ProductType.hotDog);
        carry.Add(ProductType.beer);
        // Index 1 is the hot dog, the product the first row asks for, so a look that also moved it
        // would be noticed.
        Vector3 before = carry.productList[1].productTransform.Position;

        Product? result = carry.Get(asked, false);

        Assert.Equal(found, result != null);
        if (found) Assert.Equal(asked, result!.type);
        Assert.Equal(2, carry.productList.Count);
        Assert.Equal(before, carry.productList[1].productTransform.Position);
    }

    /// <summary>
    /// The worker's serviced flag is set at two moments, when an add fills the stack and when a
    /// take empties it. The test clears it by hand between steps so that each signal is seen
    /// separately.
    /// </summary>
    [Fact]
    public void A_staff_carrier_uses_its_centre_capacity_read_afresh_and_signals_its_worker_when_full_and_when_emptied()
    {
        CarryInstance carry = null!;
        StaffBehaviour worker = null!;
        StaffControl centre = null!;
        InteractBehaviour interact = null!;
        InteractArea factory = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            centre = scene.CreateObject("Centre").AddComponent<StaffControl>();
            carry = ProductWorld.AddCarrier(scene, "Worker", Vector3.Zero, staff: true);
            worker = carry.GameObject.AddComponent<StaffBehaviour>();
            worker._staffControl = centre;
            carry._staffBehaviour = worker;
            interact = ProductWorld.AddBehaviours(scene, carry, staff: true).interact;
            worker._interactBehaviour = interact;
            factory = ProductWorld.AddFactory(scene, "Grill", Vector3.Zero, ProductType.hotDog);
        });
        pw.Settle();
        // The centre has read its stored capacity at start.
        centre.capacity = 2;
        interact.interactArea = factory;
        // Puts the worker to work at the factory first, so that the filling add has a running
        // interaction to end.
        factory.Execute(interact, carry, true);
        Assert.True(factory.interactState);

        Assert.True(carry.Add(ProductType.hotDog));
        Assert.False(worker.serviced);
        Assert.True(carry.Add(ProductType.hotDog));
        Assert.True(worker.serviced);
        Assert.False(factory.interactState);
        Assert.False(carry.Add(ProductType.hotDog));

        centre.capacity = 4;
        // No add or take happens between the change of capacity and this check, so the new number
        // must be read at the call. Two carried against four is not full, but two more would be.
        Assert.False(carry.IsFull(0));
        Assert.True(carry.IsFull(2));

        worker.serviced = false;
        carry.Get(null, true);
        Assert.False(worker.serviced);
        carry.Get(null, true);
        Assert.True(worker.serviced);

        worker.serviced = false;
        // A take from an already empty stack returns null and must not signal the worker again.
        Assert.Null(carry.Get(null, true));
        Assert.False(worker.serviced);
    }

    /// <summary>
    /// Keeps the list's own order, newest first, so tests can compare the whole stack at once.
    /// </summary>
    private static List<ProductType> Types(CarryInstance carry)
    {
        var list = new List<ProductType>();
        foreach (CarryInstance.CarryProduct p in carry.productList) list.Add(p.type);
        return list;
    }
}
