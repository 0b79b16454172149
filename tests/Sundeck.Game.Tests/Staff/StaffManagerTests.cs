/*
 * Checks the hiring rules of StaffManager directly, through TryHire, Offers and Price, without
 * opening the window. The wallet, the staff already hired and the tutorial state are set through
 * stored keys, which must be in place before StaffWorld.Create builds the world from them. One
 * frame is then run before the first hire is tried.
 */
using Sundeck.Engine.Storage;
using Sundeck.Game.Staff;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Staff;

/// <summary>The hiring rules live in the manager: the window's buttons and anything else that hires get the same answer.</summary>
public sealed class StaffManagerTests
{
    private const int Id = StaffWorld.CentreId;

    /// <summary>
    /// The rows sit on the limits: 250 buys a cashier and 249 does not, and capacity costs 150 (900
    /// to 750) but only once the tutorial key is stored. A refused row must leave the wallet as it
    /// was.
    /// </summary>
    public static TheoryData<StaffHire, int, string[], bool, int> Hires => new()
    {
        // hire, wallet, stored keys before, hired, wallet after
        { StaffHire.Cashier, 250, [], true, 0 },
        { StaffHire.Cashier, 249, [], false, 249 },
        { StaffHire.Cashier, 900, [StoredKeys.StaffCenterCashier(Id)], false, 900 },
        { StaffHire.Helper, 150, [], true, 0 },
        { StaffHire.Helper, 900, [StoredKeys.StaffCenterHelperAmount(Id) + "=2"], false, 900 },
        { StaffHire.Capacity, 900, [], false, 900 },
        { StaffHire.Capacity, 900, [StoredKeys.StaffTutorial], true, 750 },
        { StaffHire.Capacity, 900, [StoredKeys.StaffTutorial, StoredKeys.StaffCenterCapacity(Id) + "=3"], false, 900 },
        { StaffHire.Additional, 150, [], true, 0 },
        { StaffHire.Additional, 900, [StoredKeys.StaffCenterAdditional(Id)], false, 900 },
    };

    [Theory]
    [MemberData(nameof(Hires))]
    public void A_hire_is_refused_at_its_most_before_the_tutorial_allows_it_or_beyond_the_wallet_and_otherwise_charged(
        StaffHire hire, int wallet, string[] stored, bool hired, int after)
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.Money, wallet);
        foreach (string entry in stored)
        {
            // An entry without '=' is stored as 1; one ending in '=2' is split and stores 2.
            string[] kv = entry.Split('=');
            settings.SetInt(kv[0], kv.Length > 1 ? int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
        }
        StaffWorld sw = StaffWorld.Create(settings);
        sw.GiveAdditionalSet(sw.Centre);
        sw.Step();
        // Counted after the restore, since the row with '=2' starts with two helpers.
        int helpers = sw.Centre.helperList.Count;

        Assert.Equal(hired, sw.Manager.TryHire(hire));

        Assert.Equal(after, sw.Wallet.moneyAmount);
        // 'Helper or Additional' is one pattern, so a successful hire of either adds one to the
        // list; a cashier or capacity hire leaves it as it was.
        Assert.Equal(hired && hire is StaffHire.Helper or StaffHire.Additional ? helpers + 1 : helpers, sw.Centre.helperList.Count);
    }

    [Fact]
    public void The_first_helper_ends_the_staff_tutorial_and_brings_the_purchase_guide_back_even_with_the_window_shut()
    {
        var settings = new SettingsStore();
        settings.SetInt(StoredKeys.Money, 500);
        StaffWorld sw = StaffWorld.Create(settings);
        sw.Step();
        Assert.False(sw.Guide.isActive);
        // Capacity is not yet offered though 500 would pay for it: it waits for the first helper.
        Assert.False(sw.Manager.Offers(StaffHire.Capacity));

        Assert.True(sw.Manager.TryHire(StaffHire.Helper));

        Assert.Equal(1, settings.GetInt(StoredKeys.StaffTutorial));
        Assert.True(sw.Guide.isActive);
        Assert.True(sw.Manager.Offers(StaffHire.Capacity));
        Assert.Equal(150, sw.Manager.Price(StaffHire.Capacity));
    }
}
