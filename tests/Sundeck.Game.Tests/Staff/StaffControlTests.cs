/*
 * Checks that a staff centre rebuilds its staff from stored settings and lists the shelves that
 * can still take goods. The restore tests fill a SettingsStore first and hand it to
 * StaffWorld.Create, because the centre reads its keys while that world starts. The shelf tests
 * need no stored keys and change the shelves between calls to GetFreeServiceArray instead. Each
 * test builds its own world, so no staff or stock passes from one to the next.
 */
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Staff;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Staff;

public sealed class StaffControlTests
{
    /// <summary>
    /// Row two traced: two stored helpers plus the additional one make 3, and with no capacity key
    /// the centre starts at 1. Row three stores a helper amount of 0, which makes none, just as the
    /// absent key does in row one.
    /// </summary>
    public static TheoryData<string, int?, bool, int, bool, int, int> Restores => new()
    {
        // stored: cashier, helpers (null: absent), additional, capacity (0: absent) → helpers made, capacity after start
        { "a first start", null, false, 0, false, 0, 1 },
        { "two helpers and the additional one", 2, false, 0, true, 3, 1 },
        { "the cashier and a raised capacity", 0, true, 3, false, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void Start_restores_the_stored_staff_of_its_own_centre(string what, int? helpers, bool cashier, int capacity, bool additional, int helpersMade, int capacityAfter)
    {
        var settings = new SettingsStore();
        if (helpers != null) settings.SetInt(StoredKeys.StaffCenterHelperAmount(StaffWorld.CentreId), helpers.Value);
        if (cashier) settings.SetInt(StoredKeys.StaffCenterCashier(StaffWorld.CentreId), 1);
        if (capacity > 0) settings.SetInt(StoredKeys.StaffCenterCapacity(StaffWorld.CentreId), capacity);
        if (additional) settings.SetInt(StoredKeys.StaffCenterAdditional(StaffWorld.CentreId), 1);
        // Another centre's keys are not this one's.
        settings.SetInt(StoredKeys.StaffCenterHelperAmount(0), 2);
        settings.SetInt(StoredKeys.StaffCenterCashier(0), 1);

        StaffWorld sw = StaffWorld.Create(settings);

        Assert.Equal(capacityAfter, sw.Centre.capacity);
        // Start also writes the capacity back: in row one the key was absent and now reads 1.
        Assert.Equal(capacityAfter, settings.GetInt(StoredKeys.StaffCenterCapacity(StaffWorld.CentreId)));
        // CentreId is not 0, so start writes the capacity under this centre's own key and leaves
        // the other's unset.
        Assert.False(settings.HasKey(StoredKeys.StaffCenterCapacity(0)));
        Assert.Equal(helpersMade, sw.Centre.helperList.Count);
        // The cashier counts among the workers but not in helperList, so row three has one worker
        // and no helper.
        Assert.Equal(helpersMade + (cashier ? 1 : 0), sw.Workers().Count);
        for (int i = 0; i < helpersMade; i++)
        {
            StaffBehaviour h = sw.Helper(i);
            Assert.Same(sw.Centre, h._staffControl);
            Assert.False(h.cashier);
            // Two helpers first, then the additional one.
            Assert.Equal(additional && i == helpersMade - 1, h.additional);
            Assert.True(StaffWorld.Flat(StaffWorld.SpawnAt, h.Transform.Position) < 0.2f, $"{what}: helper {i} not made at the spawn point");
        }
        Assert.Equal(cashier, sw.Centre.cashierInit);
        Assert.Equal(cashier, sw.Register.cashierPlace);
        Assert.Equal(!cashier, sw.Register.interactExecute);
    }

    [Fact]
    public void The_cashier_is_made_once_at_the_register_point_and_never_walks()
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.StaffCenterCashier(StaffWorld.CentreId), 1);
        StaffWorld sw = StaffWorld.Create(settings);

        StaffBehaviour cashier = Assert.Single(sw.Workers());
        Assert.True(cashier.cashier);
        Assert.Same(cashier, sw.Centre.cashierWorker);
        Assert.Empty(sw.Centre.helperList);
        Assert.Equal(StaffWorld.RegisterAt, cashier.Transform.Position);
        Assert.True(VectorMath.Approximately(sw.Register.Transform.EulerAngles, cashier.Transform.EulerAngles));
        // The point now has the cashier as its actor, even before the cashier's own triggers have met it.
        Assert.Same(cashier._interactBehaviour, sw.Register._interactInstance);
        Assert.Same(cashier._carryInstance, sw.Register._carryInstance);
        Assert.True(sw.Register.isStaff);

        // A purchase after the restore (a second call) makes no second cashier.
        sw.Centre.SpawnCashier();
        // Three seconds give a second cashier time to appear and the first one time to walk off,
        // so the checks below would catch either.
        sw.RunSeconds(3f);
        Assert.Single(sw.Workers());
        Assert.Equal(StaffWorld.RegisterAt, cashier.Transform.Position);
        Assert.Equal(cashier.Transform.Position, cashier._agent!.Destination);
        Assert.False(cashier._animator!.GetBool(AnimationParameters.Walk));
        Assert.True(cashier._carryInstance!.IsEmpty());
    }

    public static TheoryData<string, bool[], bool[], int[]> FreeShelves => new()
    {
        // per shelf: full, inactive → indexes returned
        { "one full, one inactive, one free", [true, false, false], [false, true, false], [2] },
        { "all free, in array order", [false, false, false], [false, false, false], [0, 1, 2] },
        { "every shelf full", [true, true, true], [false, false, false], [] },
        { "full and inactive", [true, false, true], [false, true, false], [] },
    };

    [Theory]
    [MemberData(nameof(FreeShelves))]
    public void The_free_shelves_are_the_active_ones_that_are_not_full(string what, bool[] full, bool[] inactive, int[] expected)
    {
        StaffWorld sw = StaffWorld.Create(shelves: 3, limit: 2);
        // Each shelf holds at most 2: two hot dogs make it full and one leaves room, so a free
        // shelf here is partly stocked rather than empty.
        for (int i = 0; i < 3; i++)
        {
            if (full[i])
            {
                sw.Shelves[i].Add(ProductType.hotDog);
                sw.Shelves[i].Add(ProductType.hotDog);
            }
            else sw.Shelves[i].Add(ProductType.hotDog);
            if (inactive[i]) sw.Shelves[i].GameObject.SetActive(false);
        }

        var got = new List<int>();
        // Shelves are turned into their indexes so that the sequence comparison checks the order
        // as well as the members.
        foreach (var shelf in sw.Centre.GetFreeServiceArray(false)) got.Add(sw.Shelves.IndexOf(shelf));

        Assert.True(expected.SequenceEqual(got), $"{what}: got [{string.Join(", ", got)}]");
        // The additional set is another array: empty here.
        Assert.Empty(sw.Centre.GetFreeServiceArray(true));
    }

    [Fact]
    public void A_shelf_freed_between_two_asks_is_listed_again()
    {
        // With a limit of 1 a single hot dog fills a shelf and taking it off frees it, so the
        // answer goes from shelf 1 to none, to shelf 0, then to both. Each ask is checked before
        // the stock changes again and must reflect the shelves as they are then.
        StaffWorld sw = StaffWorld.Create(shelves: 2, limit: 1);
        sw.Shelves[0].Add(ProductType.hotDog);
        Assert.Equal([sw.Shelves[1]], sw.Centre.GetFreeServiceArray(false));
        sw.Shelves[1].Add(ProductType.hotDog);
        Assert.Empty(sw.Centre.GetFreeServiceArray(false));
        sw.Shelves[0].Get(ProductType.hotDog, true);
        Assert.Equal([sw.Shelves[0]], sw.Centre.GetFreeServiceArray(false));
        sw.Shelves[1].Get(ProductType.hotDog, true);
        Assert.Equal([sw.Shelves[0], sw.Shelves[1]], sw.Centre.GetFreeServiceArray(false));
    }
}
