/*
 * Checks how a money pile places bills in its grid, takes payments, keeps some waiting when full
 * and gives bills up to a nearby player, and how the bill pool reuses its objects. PileStage
 * builds and loads a stage with one pile and runs a first frame; a test then drives the pile
 * directly or through a started routine and advances time with Step or RunSeconds. Three places
 * hold the money and are checked against each other: the pile's childrenList, the wallet's
 * moneyPool of bills in flight, and the wallet's moneyAmount. Collected money reaches moneyAmount
 * after a flight, so tests let time pass before they read the balance. The stage's wallet starts
 * at 500 and a bill is worth 5, which the expected balances rely on.
 */
using System.Numerics;
using Sundeck.Game.Money;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Money;

public sealed class CashPileTests
{
    /// <summary>
    /// Loads the stage and runs one frame before it returns, so the pile has started when a test
    /// touches it. The pile comes back as a function that looks it up by name on each call. Without
    /// arguments the grid is 2 columns by 3 rows at the world origin.
    /// </summary>
    private static MoneyStage PileStage(out Func<MoneyStack> pile, Vector3? at = null, int columns = 2, int rows = 3, Vector3? cell = null)
    {
        var stage = new MoneyStage().With(s => MoneyStage.AddPile(s, "Pile", at ?? Vector3.Zero, columns, rows, cell)).Load();
        stage.Step();
        pile = () => stage.Get<MoneyStack>("Pile");
        return stage;
    }

    /// <summary>
    /// With 2 columns, 3 rows and a cell of (0.1, 0.05, 0.2), the row index runs fastest. Index 5
    /// is column 1, row 2, layer 0: x = (1 - 0.5) × 0.1 = 0.05, z = (2 - 1) × 0.2 = 0.2, y = half a
    /// cell = 0.025. Index 6 opens layer 1 at y = 0.075. The last case, 5993, is the final place of
    /// layer 998, the highest one the grid has.
    /// </summary>
    [Theory]
    [InlineData(0, -0.05f, 0.025f, -0.2f)]
    [InlineData(1, -0.05f, 0.025f, 0f)]
    [InlineData(2, -0.05f, 0.025f, 0.2f)]
    [InlineData(3, 0.05f, 0.025f, -0.2f)]
    [InlineData(5, 0.05f, 0.025f, 0.2f)]
    [InlineData(6, -0.05f, 0.075f, -0.2f)]
    [InlineData(999 * 6 - 1, 0.05f, 0.05f * 998.5f, 0.2f)]
    public void Grid_places_fill_rows_then_columns_then_layers(int at, float x, float y, float z)
    {
        PileStage(out Func<MoneyStack> pile, cell: new Vector3(0.1f, 0.05f, 0.2f));
        Vector3 p = pile().GetPoint(at);
        Assert.Equal(x, p.X, 4);
        // Compared to three decimals, one fewer than x and z, because the top layer lies near y =
        // 49.9, where a float has less precision left for the fraction.
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(z, p.Z, 4);
    }

    /// <summary>
    /// Covers both ends and an empty grid. 999 × 6 = 5994 is the first index after the last layer,
    /// -1 lies before the first place, and a grid with 0 columns or 0 rows has no place at all.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 999 * 6)]
    [InlineData(0, 3, 0)]
    [InlineData(2, 0, 4)]
    [InlineData(2, 3, -1)]
    public void Places_beyond_the_grid_are_the_world_origin(int columns, int rows, int at)
    {
        // The pile stands away from the origin, so a zero result can't be mistaken for the pile's
        // own position.
        PileStage(out Func<MoneyStack> pile, at: new Vector3(4, 0, 4), columns: columns, rows: rows);
        Assert.Equal(Vector3.Zero, pile().GetPoint(at));
    }

    [Fact]
    public void The_grid_follows_the_pile_and_its_offset_but_not_its_rotation()
    {
        PileStage(out Func<MoneyStack> pile, at: new Vector3(4, 1, -2), cell: new Vector3(0.1f, 0.05f, 0.2f));
        MoneyStack p = pile();
        p.offset = new Vector3(0, 0.5f, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Index 3 is column 1, row 0, layer 0, which is (0.05, 0.025, -0.2) from the pile. Adding
        // the pile's (4, 1, -2) and the offset's 0.5 in y gives (4.05, 1.525, -2.2). If the 90
        // degree turn were applied, the x and z parts would trade places and the asserts would
        // fail.
        Vector3 place = p.GetPoint(3);
        Assert.Equal(4.05f, place.X, 4);
        Assert.Equal(1.525f, place.Y, 4);
        Assert.Equal(-2.2f, place.Z, 4);
    }

    [Fact]
    public void Add_without_a_start_places_one_bill_per_delay_without_flights_then_relays_the_pile()
    {
        MoneyStage stage = PileStage(out Func<MoneyStack> pile, cell: new Vector3(0.1f, 0.05f, 0.2f));
        MoneyStack p = pile();
        p.delay = 0.1f;
        p.StartRoutine(p.Add(3));
        // The first bill is placed inside the StartRoutine call, before any frame has run; the
        // delay only separates the bills after it.
        Assert.Single(p.childrenList);
        stage.Step(3);
        Assert.Single(p.childrenList);
        // Three frames are shorter than the 0.1 s delay. Seven frames in total are longer than one
        // delay but shorter than two, so exactly one more bill is due.
        stage.Step(4);
        Assert.Equal(2, p.childrenList.Count);
        stage.RunSeconds(0.25f);
        Assert.Equal(3, p.childrenList.Count);
        Assert.Empty(stage.Wallet.moneyPool);
        for (int i = 0; i < 3; i++)
        {
            // An exact comparison: each bill must sit on the place of its list index, so list
            // order and grid order have to agree.
            Assert.Equal(p.GetPoint(i), p.childrenList[i].Transform.Position);
            Assert.Same(p, p.childrenList[i]._stack);
        }
    }

    [Fact]
    public void Add_from_a_client_flies_each_bill_onto_the_pile_where_it_takes_its_place_on_landing()
    {
        MoneyStage stage = PileStage(out Func<MoneyStack> pile);
        MoneyStack p = pile();
        var from = new Vector3(2, 1, 0);
        p.StartRoutine(p.Add(3, from));
        // With a start point the pile's list stays empty until a bill lands, while the first
        // flight already exists at the start point when StartRoutine returns.
        Assert.Empty(p.childrenList);
        Assert.Single(stage.Wallet.moneyPool);
        Assert.Equal(from, stage.Wallet.moneyPool[0].Position);
        stage.RunSeconds(0.1f);
        Assert.Equal(3, stage.Wallet.moneyPool.Count); // three bills in the air at once
        Assert.Empty(p.childrenList);
        stage.RunSeconds(0.4f);
        Assert.Equal(3, p.childrenList.Count);
        for (int i = 0; i < 3; i++) Assert.Equal(p.GetPoint(i), p.childrenList[i].Transform.Position);
    }

    [Fact]
    public void Add_of_nothing_only_relays_the_pile()
    {
        MoneyStage stage = PileStage(out Func<MoneyStack> pile);
        MoneyStack p = pile();
        p.AddMoney();
        // Throws the bill off its place, so that its return to GetPoint(0) can only come from the
        // pile being laid again.
        p.childrenList[0].Transform.Position = new Vector3(9, 9, 9);
        // A count of 0 must launch no flight even though a start point is given, and the laying
        // happens within this call, without a frame.
        p.StartRoutine(p.Add(0, Vector3.One));
        Assert.Equal(p.GetPoint(0), p.childrenList[0].Transform.Position);
        Assert.Single(p.childrenList);
        Assert.Empty(stage.Wallet.moneyPool);
    }

    /// <summary>
    /// Only the x and z distance counts. At dx = 0.8 a height difference of 5 doesn't matter, while
    /// dx = 0.9 at equal height is already too far, so the reach lies between those two values.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 5f, true)]
    [InlineData(0.9f, 0f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0.6f, -0.6f, true)]
    public void A_bill_is_collected_when_the_player_is_within_reach_horizontally(float dx, float dy, bool collected)
    {
        MoneyStage stage = PileStage(out Func<MoneyStack> pile, at: new Vector3(3, 0, 3));
        MoneyStack p = pile();
        p.AddMoney();
        MoneyBehaviour bill = p.childrenList[0];
        Vector3 billAt = bill.Transform.Position;
        stage.Step(); // the bill's start takes the player
        int before = stage.Wallet.moneyAmount;
        // Offsets are taken from the bill and not from the pile, because the bill lies on a grid
        // place beside the pile's centre.
        stage.PlacePlayer(billAt + new Vector3(dx, dy, 0));
        stage.Step();
        Assert.Equal(!collected, bill.GameObject.ActiveSelf);
        Assert.Equal(collected ? 0 : 1, p.childrenList.Count);
        // A collected bill leaves the pile at once and is replaced by one flight. The balance is
        // read only after half a second, when that flight has ended.
        Assert.Equal(collected ? 1 : 0, stage.Wallet.moneyPool.Count);
        stage.RunSeconds(0.5f);
        Assert.Equal(before + (collected ? stage.Wallet.stackCash : 0), stage.Wallet.moneyAmount);
    }

    [Fact]
    public void Collecting_takes_every_bill_in_reach_and_the_next_payment_closes_the_gaps()
    {
        MoneyStage stage = PileStage(out Func<MoneyStack> pile, cell: new Vector3(1f, 0.05f, 0f), columns: 3, rows: 1);
        MoneyStack p = pile();
        for (int i = 0; i < 6; i++) p.AddMoney();
        stage.Step();
        // Copied before anything is collected: childrenList shrinks as bills go, so its indices
        // would no longer name the same bills. In this copy, 1 and 4 are the middle column of
        // layers 0 and 1.
        MoneyBehaviour[] bills = [.. p.childrenList];
        // The middle column (x = 0) of two layers is in reach; the outer columns at x = ±1 are not.
        stage.PlacePlayer(new Vector3(0, 0.1f, 0.5f));
        stage.Step();
        Assert.Equal(4, p.childrenList.Count);
        Assert.False(bills[1].GameObject.ActiveSelf);
        Assert.False(bills[4].GameObject.ActiveSelf);
        // Moves the player out of reach, so the bills laid again by the next payment are not
        // collected in turn.
        stage.PlacePlayer(new Vector3(0, 0.1f, -20));
        stage.RunSeconds(0.5f);
        Assert.Equal(500 + 2 * 5, stage.Wallet.moneyAmount);

        // Four bills remain with holes at places 1 and 4. One more makes five, and the loop below
        // expects them on places 0 to 4 without a gap.
        p.StartRoutine(p.Add(1));
        stage.RunSeconds(0.1f);
        Assert.Equal(5, p.childrenList.Count);
        for (int i = 0; i < 5; i++) Assert.Equal(p.GetPoint(i), p.childrenList[i].Transform.Position);
    }

    /// <summary>
    /// Setting a bill inactive is what returns it to the pool; there is no separate release call.
    /// Here a is freed before c, so c comes out first, then a, and only the next request makes a
    /// fourth object. objectList counts bills in use as well as free ones.
    /// </summary>
    [Fact]
    public void The_pool_clones_only_when_every_bill_is_in_use_and_hands_out_the_last_free_one_first()
    {
        MoneyStage stage = PileStage(out Func<MoneyStack> pile);
        MoneyPool pool = stage.Get<MoneyPool>("Bills");
        MoneyBehaviour a = pool.Get(Vector3.Zero), b = pool.Get(Vector3.Zero), c = pool.Get(Vector3.Zero);
        Assert.Equal(3, pool.objectList.Count);
        a.GameObject.SetActive(false);
        c.GameObject.SetActive(false);
        Assert.Same(c, pool.Get(new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 2, 3), c.Transform.Position);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.Same(a, pool.Get(Vector3.Zero));
        MoneyBehaviour d = pool.Get(Vector3.Zero);
        Assert.Equal(4, pool.objectList.Count);
        Assert.DoesNotContain(d, new[] { a, b, c });
    }
    /// <summary>
    /// The free entries must match what is really inactive. Bill b was freed but is active again,
    /// so handing it out would give one bill to two users. If the second freeing of a added a
    /// second entry, the second Get would return a again instead of a new bill.
    /// </summary>
    [Fact]
    public void A_bill_freed_by_hand_is_handed_out_again_and_one_taken_back_by_hand_is_passed_over()
    {
        MoneyStage stage = PileStage(out Func<MoneyStack> pile);
        MoneyPool pool = stage.Get<MoneyPool>("Bills");
        MoneyBehaviour a = pool.Get(Vector3.Zero), b = pool.Get(Vector3.Zero);
        a.GameObject.SetActive(false);
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true); // in use again without the pool
        a.GameObject.SetActive(true);
        a.GameObject.SetActive(false); // freed twice: still one entry
        Assert.Same(a, pool.Get(Vector3.Zero));
        MoneyBehaviour c = pool.Get(Vector3.Zero);
        Assert.NotSame(b, c);
        Assert.NotSame(a, c);
        Assert.Equal(3, pool.objectList.Count);
    }

    [Fact]
    public void Bills_put_on_a_pile_by_others_and_bills_far_apart_are_all_collected()
    {
        MoneyStage stage = PileStage(out Func<MoneyStack> pile, cell: new Vector3(1f, 0.05f, 0f), columns: 9, rows: 1);
        MoneyStack p = pile();
        for (int i = 0; i < 9; i++) p.AddMoney(); // a row from x = -4 to x = 4
        // This bill bypasses AddMoney, so the test sets both links itself: the bill's _stack and
        // its entry in the pile's list. It lies outside the grid, which means that collecting
        // can't rely on grid places.
        MoneyBehaviour stray = stage.Get<MoneyPool>("Bills").Get(new Vector3(-7f, 0f, 3f));
        stray._stack = p;
        p.childrenList.Add(stray);
        stage.Step();
        foreach (float x in new[] { 4f, -7f, 0f, -2f })
        {
            // The player stops 0.5 or 0.6 from the target bill in z. The neighbours in the row are
            // then about 1.17 away, so each stop takes one bill. The stops jump back and forth
            // along the row instead of sweeping it.
            stage.PlacePlayer(new Vector3(x, 0.1f, x == -7f ? 3.5f : 0.6f));
            stage.Step();
        }
        Assert.False(stray.GameObject.ActiveSelf);
        Assert.Equal(6, p.childrenList.Count); // x = -4, -3, -1, 1, 2, 3 stay
        Assert.All(p.childrenList, bill => Assert.NotEqual(0f, bill.Transform.Position.X));
        stage.PlacePlayer(new Vector3(0, 0.1f, -20));
        stage.RunSeconds(0.5f);
        Assert.Equal(500 + 4 * 5, stage.Wallet.moneyAmount);
    }

    /// <summary>Ways the player closes in on a row of bills (steps in units): long and short steps, a stop just out of
    /// reach, a bill put on while it stands there, a step back and a sidestep.</summary>
    [Theory]
    [InlineData("0.3 0.3 0.3 0.3 0.3 0.3 0.3 0.3")]
    [InlineData("0.05 0.01 0.2 0.001 0.001 0.07 0.3 0.02 0.5 0.1 0.1 0.3")]
    [InlineData("0.9 0 0 -0.05 0.06 0.0005 0.0005 0.3")]
    [InlineData("1.0 0.1 -0.4 0.2 0.2 0.2 0.2")]
    public void A_player_closing_in_collects_each_bill_on_the_first_frame_it_is_in_reach(string steps)
    {
        // Three columns a unit apart; the player comes from the right, two units out, and stops at times.
        MoneyStage stage = PileStage(out Func<MoneyStack> pile, cell: new Vector3(1f, 0.05f, 0f), columns: 3, rows: 1);
        MoneyStack p = pile();
        for (int i = 0; i < 30; i++) p.AddMoney();
        var at = new Vector3(3f, 0.1f, 0.3f);
        stage.PlacePlayer(at);
        stage.Step();
        int frame = 0;
        foreach (string step in steps.Split(' '))
        {
            // A positive step moves the player towards the pile and a negative one away from it.
            // The invariant culture keeps the point a decimal separator on every machine.
            at.X -= float.Parse(step, System.Globalization.CultureInfo.InvariantCulture);
            stage.PlacePlayer(at);
            if (++frame == 3) p.AddMoney(); // a payment lands while the player walks by
            stage.Step();
            NothingLeftInReach(p, at, frame);
        }
        // 30 bills plus the one added on frame 3 make 31, so a lower count proves that at least
        // one was taken. Without this check, a walk that never came into reach would pass.
        Assert.True(p.childrenList.Count < 31, "nothing was collected");

        // Standing still by the column it emptied, the player takes the payment's bills that land in it.
        for (int i = 0; i < 3; i++) p.AddMoney();
        // The player hasn't moved since the last frame, so the new bills have to be noticed
        // without any change in the player's position.
        stage.Step();
        NothingLeftInReach(p, at, frame + 1);
    }

    /// <summary>
    /// Looks at the bills still on the pile after a frame and fails on the first one inside the
    /// radius. A bill exactly at the radius counts as out of reach. An empty pile passes.
    /// </summary>
    private static void NothingLeftInReach(MoneyStack pile, Vector3 player, int frame)
    {
        foreach (MoneyBehaviour bill in pile.childrenList)
        {
            float d = bill.FlatDistanceSquared(player);
            Assert.True(d >= MoneyBehaviour.PickupRadiusSquared, $"frame {frame}: a bill {MathF.Sqrt(d):0.000} away was left on the pile");
        }
    }

    [Theory]
    [InlineData(4, 0)] // payments placed at once
    [InlineData(4, 1)] // payments flown from a client
    [InlineData(0, 0)] // a pile always has room for one
    public void A_full_pile_keeps_the_bills_paid_onto_it_waiting_and_lays_them_as_the_player_takes_bills_away(int most, int flown)
    {
        MoneyStage stage = PileStage(out Func<MoneyStack> pile);
        MoneyStack p = pile();
        p.mostBills = most;
        MoneyPool pool = stage.Get<MoneyPool>("Bills");
        p.StartRoutine(flown == 1 ? p.Add(10, new Vector3(2, 1, 0)) : p.Add(10));
        stage.RunSeconds(1f);
        // A limit of 0 still shows one bill. Of the 10 paid, a limit of 4 leaves 6 waiting and a
        // limit of 0 leaves 9.
        int shown = Math.Max(1, most);
        Assert.Equal(shown, p.childrenList.Count);
        Assert.Equal(10 - shown, p.waiting);
        Assert.Equal(shown, pool.objectList.Count); // no bill made for the ones waiting
        int before = stage.Wallet.moneyAmount;

        stage.PlacePlayer(new Vector3(0, 0.1f, 0));
        // The wait covers several rounds of collecting and laying, since only 4 bills, or 1, can
        // lie on the pile at a time.
        stage.RunSeconds(2f);
        Assert.Empty(p.childrenList);
        Assert.Equal(0, p.waiting);
        Assert.Equal(before + 10 * stage.Wallet.stackCash, stage.Wallet.moneyAmount); // every bill paid
        // The pool hasn't grown: the waiting bills were laid with the objects of those already
        // collected.
        Assert.Equal(shown, pool.objectList.Count);
    }
}
