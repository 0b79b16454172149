/*
 * Plays the opening of the real level by steering the player with the joystick from point to
 * point. Products move from the grill to the carried stack, then to the shelf or the bin, and the
 * counts are checked after every stop. Each test starts from Load, which stores the first two
 * purchases before the level is loaded, because the stations have to exist before they can be
 * found.
 */
using System.Numerics;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Storage;
using Sundeck.Game.Products;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Products;

/// <summary>The first minute in the real level, played with the joystick: grill, shelf, grill again, bin.</summary>
public sealed class VenueProductsTests
{
    private static RealVenue Load()
    {
        var settings = new SettingsStore();
        // The grill (with the bin) and the counter (with the shelf) are bought on their pads first.
        settings.SetInt("purchase0", 1);
        settings.SetInt("purchase1", 1);
        return RealVenue.Load(settings, frames: 30);
    }

    [Fact]
    public void The_catalogue_holds_a_model_for_every_product_type()
    {
        RealVenue v = Load();
        // Walks the enum itself, so a newly added type fails here until the catalogue has a model,
        // a positive cost and at least three child parts for it.
        foreach (ProductType type in Enum.GetValues<ProductType>())
        {
            Product? record = ProductInstance.Instance!.GetProduct(type);
            Assert.NotNull(record?.prefab);
            Assert.True(record!.cost > 0);
            Assert.True(record.prefab!.Transform.ChildCount >= 3, $"{type} is not a composed model");
        }
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void Grill_shelf_grill_and_bin_play_the_way_the_first_minute_teaches()
    {
        RealVenue v = Load();
        StackArea shelf = v.Find("HotDogShelf").GetComponent<StackArea>()!;
        TextLabel label = v.Find("HotDogShelf/Title/Label").GetComponent<TextLabel>()!;
        Vector3 grill = v.Find("HotDogGrill/Point").Transform.Position;
        Vector3 shelfPad = v.Find("HotDogShelf/Pad").Transform.Position;
        Vector3 bin = v.Find("TrashBin/Point").Transform.Position;
        Assert.Equal("0/6", label.Text);

        v.WalkThrough([new Vector3(-0.6f, 0f, -0.9f), grill]);
        // The pause must be long enough for all six products to arrive; a shorter one would catch
        // the stack half filled.
        v.Host.RunSeconds(2.5f);
        Assert.Equal(6, v.Carry.productList.Count);
        Assert.True(v.World.ActiveScene!.FindObjectOfType<Sundeck.Game.Player.PlayerInstance>()!._animator!.GetBool("Carry"));

        v.WalkTo(shelfPad);
        v.Host.RunSeconds(2.5f);
        Assert.Equal(6, shelf.productList.Count);
        Assert.Equal("6/6", label.Text);
        Assert.Empty(v.Carry.productList);

        // The shelf is full at 6/6 now, so this second load has nowhere to go but the bin.
        v.WalkThrough([new Vector3(-0.6f, 0f, -0.9f), grill]);
        v.Host.RunSeconds(2.5f);
        Assert.Equal(6, v.Carry.productList.Count);

        v.WalkThrough([new Vector3(-1.2f, 0f, -3.4f), bin]);
        v.Host.RunSeconds(2f);
        Assert.Empty(v.Carry.productList);
        // The bin may empty only what the player carries; the six on the shelf must be untouched.
        Assert.Equal(6, shelf.productList.Count);
        Assert.Empty(v.World.Exceptions);
    }
}
