/*
 * Exercises StackArea, the shelf that stacks products in cells: where the cells lie, how the label
 * counts, which product a take removes, and how a carrier empties onto it over time. Each test
 * builds its scene inside the ProductWorld.Create callback, settles the world, then acts and steps
 * simulated time before asserting. A shelf is driven either directly, through Add, Get, Execute
 * and Interrupt, or through a PutBehaviour whose areaList is served by ProductWorld.Stop. Landed
 * products are in productList, while those in flight have left the carrier but are not counted
 * yet, so the timed tests depend on the delay and the seconds they run.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Physics;
using Sundeck.Game.Products;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Products;

public sealed class StackAreaTests
{
    /// <summary>
    /// Away from the world origin in x and z, so a cell that ignored the shelf's position, or the
    /// origin returned for an invalid index, cannot pass for a real cell.
    /// </summary>
    private static readonly Vector3 ShelfAt = new(4f, 0f, -2f);

    /// <summary>
    /// The setUp action runs inside the creation callback, so its changes to axes, offsets or
    /// rotation are in place before the world takes its first steps in Settle.
    /// </summary>
    private static (ProductWorld pw, StackArea shelf) Shelf(Action<StackArea>? setUp = null)
    {
        StackArea shelf = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            shelf = ProductWorld.AddShelf(scene, "Shelf", ShelfAt, ProductType.hotDog);
            setUp?.Invoke(shelf);
        });
        pw.Settle();
        return (pw, shelf);
    }

    /// <summary>
    /// Each row gives columns, rows, index and the expected offset from the shelf. Index 11 on axes
    /// (2, 3): 11 / 6 is layer 1 with 5 left over, and 5 / 3 is column 1, row 2. That gives x = 0.2
    /// + 0.075, y = 0.275 + 0.15 and z = 0.2 + 0.15.
    /// </summary>
    public static TheoryData<int, int, int, Vector3> Cells => new()
    {
        // Defaults: a single column 0.2 + 0.075 + 0.15·i above the shelf, 0.2 off along x and z.
        { 1, 1, 0, new Vector3(0.2f, 0.275f, 0.2f) },
        { 1, 1, 3, new Vector3(0.2f, 0.725f, 0.2f) },
        // Axes (2, 3): layers of 2 columns by 3 rows, rows counted first.
        { 2, 3, 0, new Vector3(0.2f - 0.075f, 0.275f, 0.2f - 0.15f) },
        { 2, 3, 2, new Vector3(0.2f - 0.075f, 0.275f, 0.2f + 0.15f) },
        { 2, 3, 3, new Vector3(0.2f + 0.075f, 0.275f, 0.2f - 0.15f) },
        { 2, 3, 5, new Vector3(0.2f + 0.075f, 0.275f, 0.2f + 0.15f) },
        { 2, 3, 6, new Vector3(0.2f - 0.075f, 0.425f, 0.2f - 0.15f) },
        { 2, 3, 11, new Vector3(0.2f + 0.075f, 0.425f, 0.2f + 0.15f) },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Cells_fill_rows_then_columns_then_layers_around_the_shelf(int columns, int rows, int at, Vector3 fromShelf)
    {
        (_, StackArea shelf) = Shelf(s => s.axes = new StackArea.Vector2Int(columns, rows));
        // The expected values are decimal sums, so the comparison allows for float rounding
        // instead of asking for exact equality.
        Vector3 cell = shelf.GetPoint(at);
        Assert.True(VectorMath.Approximately(ShelfAt + fromShelf, cell) || Vector3.Distance(ShelfAt + fromShelf, cell) < 1e-5f, $"cell {at}: {cell}");
    }

    /// <summary>
    /// With a cell of 0.15 and a gap of 0.1 the pitch along x is 0.25, yet the first of two columns
    /// still starts at -0.075, half a bare cell from the centre. The second is therefore at -0.075
    /// + 0.25 = 0.175, and the pair is not symmetric about the shelf.
    /// </summary>
    [Fact]
    public void Gaps_between_cells_add_to_the_pitch_but_not_to_the_centring()
    {
        (_, StackArea shelf) = Shelf(s =>
        {
            s.axes = new StackArea.Vector2Int(2, 1);
            s.perOffset = new Vector3(0.1f, 0.05f, 0f);
            // Without the default offset the remaining height of the first layer is half a cell,
            // 0.075.
            s.offset = Vector3.Zero;
        });
        Assert.True(Vector3.Distance(ShelfAt + new Vector3(-0.075f, 0.075f, 0f), shelf.GetPoint(0)) < 1e-5f);
        Assert.True(Vector3.Distance(ShelfAt + new Vector3(0.175f, 0.075f, 0f), shelf.GetPoint(1)) < 1e-5f);
        // Index 2 opens the second layer: 0.075 + 0.15 + 0.05 = 0.275, back in the first column.
        Assert.True(Vector3.Distance(ShelfAt + new Vector3(-0.075f, 0.275f, 0f), shelf.GetPoint(2)) < 1e-5f);
    }

    /// <summary>
    /// Covers a negative index, a zero axis in either place, which leaves no cells to divide the
    /// index among, and a layer that is too high. Index 999 on one-cell layers and 5994 on six-cell
    /// layers both come to layer 999, which is already outside.
    /// </summary>
    [Theory]
    [InlineData(1, 1, -1)]
    [InlineData(0, 1, 0)]
    [InlineData(2, 0, 3)]
    [InlineData(1, 1, 999)]
    [InlineData(2, 3, 6 * 999)]
    public void Cells_outside_the_grid_are_at_the_world_origin(int columns, int rows, int at)
    {
        (_, StackArea shelf) = Shelf(s => s.axes = new StackArea.Vector2Int(columns, rows));
        Assert.Equal(Vector3.Zero, shelf.GetPoint(at));
    }

    [Fact]
    public void The_label_counts_landed_products_against_the_limit()
    {
        (ProductWorld pw, StackArea shelf) = Shelf();
        // The label must be right before anything has been added, so it cannot depend on a first
        // product to be written.
        Assert.Equal("0/6", shelf._titleView!.text!.Text);

        // No step is taken between these calls and the assertions: a direct Add lands the product
        // and refreshes the label at once, with no flight, and Get refreshes it just as
        // immediately.
        for (int i = 0; i < 3; i++) Assert.True(shelf.Add(ProductType.hotDog));
        Assert.Equal("3/6", shelf._titleView.text.Text);

        shelf.Get(ProductType.hotDog, true);
        Assert.Equal("2/6", shelf._titleView.text.Text);
        _ = pw;
    }

    /// <summary>
    /// Entry j of n stands in cell n - 1 - j. With four products the oldest is in cell 3, on top;
    /// once it is taken, the next one has index 0 of three and belongs in cell 2, where it already
    /// stands. This is why a take needs no movement.
    /// </summary>
    [Fact]
    public void Products_stand_newest_at_the_bottom_and_a_take_removes_the_oldest_from_the_top_without_moving_the_rest()
    {
        (_, StackArea shelf) = Shelf();
        for (int i = 0; i < 4; i++) shelf.Add(ProductType.hotDog);
        for (int j = 0; j < 4; j++)
            Assert.True(Vector3.Distance(shelf.GetPoint(3 - j), shelf.productList[j].productTransform.Position) < 1e-4f);
        // Held before the take, because the entry leaves productList and its transform could not
        // be reached through the shelf afterwards.
        Transform oldest = shelf.productList[0].productTransform;
        var before = new List<Vector3>();
        for (int j = 1; j < 4; j++) before.Add(shelf.productList[j].productTransform.Position);

        Assert.Equal(ProductType.hotDog, shelf.Get(ProductType.hotDog, true)!.type);

        // The taken object is moved to the parking point, not left standing on the shelf.
        Assert.Equal(ParkingPoint, oldest.Position);
        for (int j = 0; j < 3; j++) Assert.True(Vector3.Distance(before[j], shelf.productList[j].productTransform.Position) < 1e-4f);
        // Asking for a type the shelf does not hold gives null and must leave the list untouched,
        // which the count below confirms.
        Assert.Null(shelf.Get(ProductType.fish, true));
        Assert.Equal(3, shelf.productList.Count);
    }

    /// <summary>
    /// The second product is put three steps after the first, while the shelf's tweenObject is
    /// still bouncing. If the momentary scale were baked into the product, the error would show
    /// once the bounce is over.
    /// </summary>
    [Fact]
    public void Products_are_turned_by_the_shelf_rotation_and_keep_their_template_scale_when_put_during_a_bounce()
    {
        (ProductWorld pw, StackArea shelf) = Shelf(s => s.rotation = new Vector3(0f, 90f, 0f));
        shelf.Add(ProductType.hotDog);
        pw.Step(3);
        shelf.Add(ProductType.hotDog);
        pw.RunSeconds(0.5f);

        // Confirms that the bounce has ended at full size, so the product scales read below are
        // not distorted by a tween still running.
        Assert.Equal(Vector3.One, shelf.tweenObject!.LocalScale);
        foreach (StackArea.PutProduct p in shelf.productList)
        {
            Assert.True(Vector3.Distance(Vector3.One, p.productTransform.LossyScale) < 1e-4f, $"scale {p.productTransform.LossyScale}");
            Assert.True(MathF.Abs(p.productTransform.EulerAngles.Y - 90f) < 0.01f);
        }
        for (int j = 0; j < 2; j++)
            Assert.True(Vector3.Distance(shelf.GetPoint(1 - j), shelf.productList[j].productTransform.Position) < 1e-4f);
    }

    /// <summary>
    /// The carrier holds 8 against a limit of 6, so two products must stay behind. At one put per
    /// 0.4 s, six puts need about 2.4 s plus the last flight, well inside the 3.75 s that have run
    /// when the full shelf is checked.
    /// </summary>
    [Fact]
    public void A_player_fills_the_shelf_from_its_carrier_one_put_per_delay_and_stops_at_the_limit()
    {
        CarryInstance carry = null!;
        PutBehaviour put = null!;
        StackArea shelf = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            carry = ProductWorld.AddCarrier(scene, "Hands", Vector3.Zero);
            carry.maxAmount = 8;
            put = ProductWorld.AddBehaviours(scene, carry).put;
            shelf = ProductWorld.AddShelf(scene, "Shelf", ShelfAt, ProductType.hotDog);
        });
        pw.Settle();
        // Landings well apart from the put tests: the count a put test sees is the landed count.
        shelf.delay = 0.4f;
        for (int i = 0; i < 8; i++) carry.Add(ProductType.hotDog);
        // The scene has no trigger volumes, so the shelf is listed by hand instead of by walking
        // into it.
        put.areaList.Add(shelf);

        ProductWorld.Stop(put);
        Assert.True(shelf.interactState);
        // After 0.5 s the first product has left the carrier but is still in flight: 7 carried,
        // none landed. A quarter of a second later it has landed.
        pw.RunSeconds(0.5f);
        Assert.Equal(7, carry.productList.Count);
        Assert.Empty(shelf.productList);
        pw.RunSeconds(0.25f);
        Assert.Single(shelf.productList);

        pw.RunSeconds(3f);
        Assert.Equal(6, shelf.productList.Count);
        Assert.Equal(2, carry.productList.Count);
        Assert.Equal("6/6", shelf._titleView!.text!.Text);
        // Still active: a freed cell is filled again while the player stands there.
        Assert.True(shelf.interactState);
        // Frees one cell, which one of the two remaining products fills without a new Stop,
        // leaving one in the carrier.
        shelf.Get(ProductType.hotDog, true);
        pw.RunSeconds(1f);
        Assert.Equal(6, shelf.productList.Count);
        Assert.Single(carry.productList);

        put.Interrupt();
        Assert.False(shelf.interactState);
    }

    /// <summary>
    /// The limit is compared with landed products only. At 0.05 s between puts the flights overlap,
    /// so products keep leaving the carrier after enough are in the air to fill both cells.
    /// </summary>
    [Fact]
    public void Puts_sent_faster_than_they_land_aim_at_the_same_cell_and_those_landing_on_a_full_shelf_are_dropped()
    {
        CarryInstance carry = null!;
        StaffCarrierShelf(out ProductWorld pw, out carry, out PutBehaviour put, out StackArea shelf);
        shelf.limit = 2;
        shelf.delay = 0.05f;
        for (int i = 0; i < 6; i++) carry.Add(ProductType.hotDog);

        shelf.Execute(put, carry);
        pw.RunSeconds(1.5f);

        // The carrier is emptied although the shelf has room for two: a product that finds the
        // shelf full on landing does not return to the hands.
        Assert.Empty(carry.productList);
        Assert.Equal(2, shelf.productList.Count);
        Assert.Equal("2/2", shelf._titleView!.text!.Text);
        // Four products were lost. Taken products become the flying pictures and landed pictures become the shelf's
        // products, so six objects did all of it: two on the shelf, four waiting at the parking point.
        Assert.Equal(6, pw.ProductObjects());
        Assert.Equal(4, pw.ParkedObjects());
    }

    /// <summary>
    /// The types alternate in the carrier, so each shelf has to pick its own from between the
    /// other's. Both matching shelves are active at the same time, while the beer shelf, for which
    /// nothing is carried, stays inactive though it is listed too.
    /// </summary>
    [Fact]
    public void Two_shelves_served_from_one_carrier_each_take_only_their_own_type_in_order_of_entry()
    {
        CarryInstance carry = null!;
        PutBehaviour put = null!;
        StackArea hotDogs = null!, fish = null!, beer = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            carry = ProductWorld.AddCarrier(scene, "Hands", Vector3.Zero);
            put = ProductWorld.AddBehaviours(scene, carry).put;
            hotDogs = ProductWorld.AddShelf(scene, "HotDogs", new Vector3(1f, 0f, 0f), ProductType.hotDog);
            fish = ProductWorld.AddShelf(scene, "Fish", new Vector3(-1f, 0f, 0f), ProductType.fish);
            beer = ProductWorld.AddShelf(scene, "Beer", new Vector3(0f, 0f, 1f), ProductType.beer);
        });
        pw.Settle();
        carry.Add(ProductType.hotDog);
        carry.Add(ProductType.fish);
        carry.Add(ProductType.hotDog);
        carry.Add(ProductType.fish);
        // Fish is listed before hot dogs, the reverse of the order in which the products were
        // picked up.
        put.areaList.Add(fish);
        put.areaList.Add(hotDogs);
        put.areaList.Add(beer);

        ProductWorld.Stop(put);
        Assert.True(fish.interactState);
        Assert.True(hotDogs.interactState);
        Assert.False(beer.interactState);

        pw.RunSeconds(2f);
        Assert.Empty(carry.productList);
        Assert.Equal(2, hotDogs.productList.Count);
        Assert.Equal(2, fish.productList.Count);
        Assert.Empty(beer.productList);
        Assert.Equal("2/6", fish._titleView!.text!.Text);
    }

    /// <summary>
    /// The wide volume spans x = 8 to 12 and the counter 9.5 to 10.5. At x = 11.2 the put sphere of
    /// radius 0.2 reaches from 11.0 to 11.4: out of the counter, still in the wide box. Leaving one
    /// volume must therefore not remove the shelf from areaList while the other still holds the
    /// character.
    /// </summary>
    [Fact]
    public void A_shelf_with_two_volumes_stays_listed_until_the_character_has_left_both()
    {
        CarryInstance carry = null!;
        PutBehaviour put = null!;
        StackArea shelf = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            carry = ProductWorld.AddCarrier(scene, "Hands", Vector3.Zero);
            put = ProductWorld.AddBehaviours(scene, carry).put;
            SphereCollider volume = put.GameObject.AddComponent<SphereCollider>();
            volume.IsTrigger = true;
            volume.Radius = 0.2f;
            shelf = ProductWorld.AddShelf(scene, "HotDogs", new Vector3(10f, 0f, 0f), ProductType.hotDog);
            BoxCollider wide = shelf.GameObject.AddComponent<BoxCollider>();
            wide.IsTrigger = true;
            wide.Size = new Vector3(4f, 2f, 4f);
            BoxCollider counter = shelf.GameObject.AddComponent<BoxCollider>();
            counter.IsTrigger = true;
            counter.Size = new Vector3(1f, 2f, 1f);
        });
        pw.Settle();
        carry.Add(ProductType.hotDog);

        carry.Transform.Position = new Vector3(10f, 0f, 0f);
        // Moving the transform alone reports nothing; the steps let physics notice the entries and
        // exits.
        pw.Step(2);
        // Out of the counter's volume, still in the wide one.
        carry.Transform.Position = new Vector3(11.2f, 0f, 0f);
        pw.Step(2);
        Assert.Contains(shelf, put.areaList);
        ProductWorld.Stop(put);
        Assert.True(shelf.interactState);
        pw.RunSeconds(1f);
        Assert.Single(shelf.productList);

        carry.Transform.Position = new Vector3(20f, 0f, 0f);
        pw.Step(2);
        Assert.DoesNotContain(shelf, put.areaList);
    }

    /// <summary>
    /// Execute turns a player away when the shelf is at its limit but accepts a worker. Once the
    /// shelf is active, Interrupt counts only when it comes from the behaviour being served, so a
    /// passing player cannot stop a worker's delivery.
    /// </summary>
    [Fact]
    public void A_full_shelf_does_not_take_a_player_and_an_interrupt_from_another_character_changes_nothing()
    {
        StaffCarrierShelf(out ProductWorld pw, out CarryInstance staffCarry, out PutBehaviour staffPut, out StackArea shelf);
        CarryInstance player = ProductWorld.AddCarrier(pw.Scene, "Hands", Vector3.Zero);
        PutBehaviour playerPut = ProductWorld.AddBehaviours(pw.Scene, player).put;
        // The player's components were added to a running world, so they get a step before they
        // are used.
        pw.Step();
        player.Add(ProductType.hotDog);
        for (int i = 0; i < 6; i++) shelf.Add(ProductType.hotDog);

        shelf.Execute(playerPut, player);
        Assert.False(shelf.interactState);

        // A worker is taken whatever the shelf holds, and only the worker can stop it.
        staffCarry.Add(ProductType.hotDog);
        shelf.Execute(staffPut, staffCarry);
        Assert.True(shelf.interactState);
        shelf.Interrupt(playerPut, false);
        Assert.True(shelf.interactState);
        shelf.Interrupt(staffPut, false);
        Assert.False(shelf.interactState);
    }

    /// <summary>
    /// Execute looks for the shelf's own type in the carrier before activating. With only a cue
    /// carried the shelf stays idle, and the cue is still in hand after a second.
    /// </summary>
    [Fact]
    public void A_player_carrying_only_other_types_does_not_activate_the_shelf()
    {
        (ProductWorld pw, StackArea shelf) = Shelf();
        CarryInstance carry = ProductWorld.AddCarrier(pw.Scene, "Hands", Vector3.Zero);
        PutBehaviour put = ProductWorld.AddBehaviours(pw.Scene, carry).put;
        pw.Step();
        carry.Add(ProductType.cue);

        shelf.Execute(put, carry);
        pw.RunSeconds(1f);

        Assert.False(shelf.interactState);
        Assert.Single(carry.productList);
    }

    /// <summary>A worker's carrier (capacity from its centre) and a hot-dog shelf.</summary>
    private static void StaffCarrierShelf(out ProductWorld pw, out CarryInstance carry, out PutBehaviour put, out StackArea shelf)
    {
        // A lambda cannot capture out parameters, so the callback fills these locals and they are
        // copied to the parameters at the end.
        CarryInstance c = null!;
        PutBehaviour p = null!;
        StackArea s = null!;
        Sundeck.Game.Staff.StaffControl centre = null!;
        pw = ProductWorld.Create((_, scene) =>
        {
            centre = scene.CreateObject("Centre").AddComponent<Sundeck.Game.Staff.StaffControl>();
            c = ProductWorld.AddCarrier(scene, "Worker", Vector3.Zero, staff: true);
            var worker = c.GameObject.AddComponent<Sundeck.Game.Staff.StaffBehaviour>();
            worker._staffControl = centre;
            c._staffBehaviour = worker;
            p = ProductWorld.AddBehaviours(scene, c, staff: true).put;
            s = ProductWorld.AddShelf(scene, "Shelf", ShelfAt, ProductType.hotDog);
        });
        pw.Settle();
        // The centre has read its stored capacity at start.
        centre.capacity = 6;
        carry = c;
        put = p;
        shelf = s;
    }
}
