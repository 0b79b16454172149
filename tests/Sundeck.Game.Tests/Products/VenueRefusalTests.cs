using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Products;
using Sundeck.Game.Tutorial;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Products;

public sealed class VenueRefusalTests
{
    // At the fish tank with arms full of hot dogs nothing happened and nothing said why. Every point and shelf that
    // takes nothing of what the player carries says so over the player when it stops there.
    private static RealVenue AtStage1(int money = 20000)
    {
        SettingsStore settings = RealVenue.WithPads(1, a => a.stage == 0 || a.GameObject.Name is "FishTankPad" or "FishShelfPad", money);
        RealVenue v = RealVenue.Load(settings, frames: 30);
        v.Host.RunSeconds(1f);
        return v;
    }

    private static void Hold(RealVenue v, ProductType type, int count)
    {
        for (int i = 0; i < count; i++) v.Carry.Add(type);
        v.Host.Step(2);
    }

    /// <summary>Comes to <paramref name="place"/> from a step to its side and stops there.</summary>
    private static void StopAt(RealVenue v, Transform place, Vector3 from)
    {
        v.Player.Position = from + new Vector3(0f, 0.1f, 0f);
        v.Host.Step(2);
        v.WalkTo(place.Position, 0.12f, 60 * 10);
        v.Host.RunSeconds(0.6f);
    }

    [Theory]
    [InlineData("FishBar/FishTank/Point", ProductType.hotDog, 6, "Hands full — drop the hot dogs at the bin")]
    [InlineData("FishBar/FishTank/Point", ProductType.fish, 6, "Arms full — take the fish to the shelf")]
    [InlineData("FishBar/FishTank/Point", ProductType.hotDog, 3, "")]   // room left: the tank fills the arms
    [InlineData("FishBar/FishShelf/Pad", ProductType.hotDog, 2, "This shelf takes fish — drop the hot dogs at the bin")]
    [InlineData("FishBar/FishShelf/Pad", ProductType.fish, 2, "")]      // it takes them
    public void A_place_that_takes_nothing_of_what_the_player_carries_says_why(string place, ProductType held, int count, string line)
    {
        RealVenue v = AtStage1();
        Transform at = v.Find(place).Transform;
        Transform factory = v.Find("FishBar/FishTank/Point").Transform;
        Hold(v, held, count);
        Vector3 side = place.Contains("Shelf")
            ? at.Position + Vector3.Normalize((at.Position - v.Find("FishBar/FishShelf").Transform.Position) with { Y = 0f }) * 0.7f
            : at.Position + factory.Right * 1.4f;
        StopAt(v, at, side);
        Assert.Equal(line, PlayerNotice.Instance!.Line);
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void A_full_shelf_says_so_and_a_pad_the_wallet_cannot_pay_says_how_much_is_missing()
    {
        RealVenue v = AtStage1(money: 0);
        StackArea shelf = v.Get<StackArea>("HotDogShelf");
        while (!shelf.IsFull()) shelf.Add(ProductType.hotDog);
        Hold(v, ProductType.hotDog, 2);
        Vector3 pad = v.Find("HotDogShelf/Pad").Transform.Position;
        Vector3 away = Vector3.Normalize((pad - shelf.Transform.Position) with { Y = 0f });
        StopAt(v, v.Find("HotDogShelf/Pad").Transform, pad + away * 0.7f);
        Assert.Equal(RefusalTexts.ShelfFull, PlayerNotice.Instance!.Line);

        // The line goes after a while.
        v.Host.RunSeconds(3f);
        Assert.Equal("", PlayerNotice.Instance.Line);

        PurchaseArea next = v.Pad("FishCounterPad");
        Transform padAt = next.Transform;
        StopAt(v, padAt, padAt.Position + new Vector3(1.6f, 0f, 0f));
        Assert.Equal($"Not enough cash: ${next.RemainingCost} to go", PlayerNotice.Instance.Line);
        Assert.Empty(v.World.Exceptions);
    }

    // While the step waits for the fish tank and the arms are full of hot dogs, the arrow leads to the bin; with the
    // arms emptied there it goes back to the tank.
    [Fact]
    public void The_arrow_leads_to_the_bin_while_the_arms_hold_what_the_step_cannot_take()
    {
        RealVenue v = AtStage1();
        TutorialManager tutorial = TutorialManager.Instance!;
        int tankStep = Array.FindIndex(tutorial.Steps, s => s.eventName == "fish_tank");
        tutorial.step = tankStep;
        tutorial.Set(tutorial.Steps[tankStep], null);
        Transform arrow = v.Find("GuideArrow").Transform;
        Vector3 tank = v.Find("FishBar/FishTank/Point").Transform.Position;
        Vector3 bin = v.Find("TrashBin/Point").Transform.Position;
        v.Host.Step(2);
        Assert.Equal(tank, arrow.Position);

        Hold(v, ProductType.hotDog, 6);
        Assert.Equal(bin, arrow.Position);
        while (!v.Carry.IsEmpty()) v.Carry.Get(null, true);
        v.Host.Step(2);
        Assert.Equal(tank, arrow.Position);
    }
}
