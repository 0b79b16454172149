using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Juice;
using Sundeck.Game.Money;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Juice;

/// <summary>What the real level shows as money changes hands and pads are bought.</summary>
public sealed class VenueJuiceTests
{
    [Fact]
    public void Paying_a_pad_pops_its_payments_summed_and_buying_it_announces_its_name_and_wobbles_what_it_built()
    {
        var settings = new SettingsStore();
        RealVenue v = RealVenue.Load(settings);
        PurchaseArea grill = v.Pad("GrillPad");
        NumberPops pops = NumberPops.In(v.World)!;
        PurchaseFanfare fanfare = PurchaseFanfare.In(v.World)!;
        v.WalkTo(grill.Transform.Position);
        Assert.True(v.Host.RunUntil(() => pops.TextAt(grill.Transform) != null, 3f));

        Assert.True(v.Host.RunUntil(() => grill.purchased, 10f));
        v.Host.Step();
        Assert.Equal("Hot-dog grill", fanfare.announced);
        Assert.NotEqual(Vector3.Zero, fanfare.banner!.Transform.LocalScale);
        // The last payments of a run add up into the pop over the pad: what it shows is a sum, never more than the price.
        string last = pops.TextAt(grill.Transform)!;
        Assert.StartsWith("\u2013$", last);
        int shown = int.Parse(last[2..]);
        Assert.InRange(shown, 3, grill.cost);

        Transform built = v.Find("HotDogGrill").Transform;
        bool wobbled = false;
        for (int i = 0; i < 90; i++)
        {
            v.Host.Step();
            wobbled |= built.LocalScale.Y < 0.97f && built.LocalScale.X > 1f;
        }
        Assert.True(wobbled, "the grill landed without a squash");
        Assert.Equal(Vector3.One, built.LocalScale);
        v.Host.RunSeconds(3f);
        Assert.Null(pops.TextAt(grill.Transform));
        Assert.Equal(Vector3.Zero, fanfare.banner.Transform.LocalScale);

        // A purchase restored at the next start is not announced again.
        RealVenue again = RealVenue.Load(settings, frames: 30);
        Assert.Equal("", PurchaseFanfare.In(again.World)!.announced);
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void A_sweep_of_bills_pops_one_sum_over_the_player_and_throws_flecks()
    {
        (RealVenue v, MoneyStack pile) = RealVenue.WithBillsAtTheRegister(12);
        NumberPops pops = NumberPops.In(v.World)!;
        Bursts bursts = Bursts.In(v.World)!;

        // Put straight beside the pile: the sweep is what counts here, not the way to it.
        v.Player.Position = pile.Transform.Position with { Y = v.Player.Position.Y };
        int flecks = 0;
        Assert.True(v.Host.RunUntil(() =>
        {
            foreach (var p in bursts.bills!.Particles) if (p.Age < p.Life) flecks++;
            return pops.TextAt(v.Player) == "+$60";
        }, 2f), $"the pop read {pops.TextAt(v.Player)}; {pile.childrenList.Count} bills left");
        Assert.True(flecks > 0);
        Assert.Equal(1, pops.Showing);
    }

    [Theory]
    [InlineData(5, true, "+$5")]
    [InlineData(120, false, "\u2013$120")]
    [InlineData(123456, true, "+$123456")]
    public void Pop_texts_are_made_once_per_amount_up_to_the_cache(int amount, bool gain, string text)
    {
        Assert.Equal(text, NumberPops.Text(amount, gain));
        if (amount < 10000) Assert.Same(NumberPops.Text(amount, gain), NumberPops.Text(amount, gain));
    }
}
