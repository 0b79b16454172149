/*
 * Checks the product catalogue in two roles: looking up a type's record, and flying a picture of a
 * product from one place to another with ProductTransfer. A flight shows a clone, moves it as
 * frames are stepped, then parks it and runs the call back. Parked clones are used again by later
 * flights, so the tests count objects as well as positions.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Rendering;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Products;

public sealed class ProductInstanceTests
{
    [Fact]
    public void Lookup_takes_the_first_record_of_a_type_and_none_for_a_missing_type()
    {
        // Both records share a type but differ in prefab and cost, so the result shows which one
        // was picked.
        var pw = ProductWorld.Create();
        GameObject first = pw.Scene.CreateTemplate("first");
        GameObject second = pw.Scene.CreateTemplate("second");
        pw.Catalogue.productArray =
        [
            new Product { type = ProductType.fish, prefab = first, cost = 3 },
            new Product { type = ProductType.fish, prefab = second, cost = 9 },
        ];

        Assert.Same(first, pw.Catalogue.GetProduct(ProductType.fish)!.prefab);
        Assert.Equal(3, pw.Catalogue.GetProduct(ProductType.fish)!.cost);
        Assert.Null(pw.Catalogue.GetProduct(ProductType.beer));
    }

    [Fact]
    public void A_flight_jumps_from_start_to_end_then_parks_its_clone_and_calls_back()
    {
        var pw = ProductWorld.Create();
        pw.Settle();
        var start = new Vector3(1f, 0f, 1f);
        var end = new Vector3(3f, 0f, 1f);
        int calls = 0;
        pw.Catalogue.ProductTransfer(ProductType.beer, () => calls++, start, end, 0.25f);

        GameObject clone = FlyingClone(pw);
        Assert.Equal(start, clone.Transform.Position);
        Assert.Equal(Quaternion.Identity, clone.Transform.Rotation);
        float highest = float.MinValue;
        // A 0.25 s flight lasts 15 frames at 60 a second, so after 14 it is still in the air and
        // has not called back.
        for (int i = 0; i < 14; i++)
        {
            pw.Step();
            highest = MathF.Max(highest, clone.Transform.Position.Y);
        }
        Assert.Equal(0, calls);
        // The path rises about one unit above its level ends; the range is loose because the
        // height is only sampled once a frame and may miss the very top.
        Assert.InRange(highest, 0.9f, 1.01f);

        pw.Step();
        Assert.Equal(1, calls);
        Assert.Equal(ParkingPoint, clone.Transform.Position);
        // The clone is kept for later flights, not destroyed on landing.
        Assert.False(clone.IsDestroyed);
    }

    [Fact]
    public void Flights_started_together_land_independently_each_with_its_own_call_back()
    {
        var pw = ProductWorld.Create();
        pw.Settle();
        var landed = new List<string>();
        pw.Catalogue.ProductTransfer(ProductType.hotDog, () => landed.Add("short"), Vector3.Zero, Vector3.UnitX, 0.1f);
        pw.Catalogue.ProductTransfer(ProductType.cue, () => landed.Add("long"), Vector3.Zero, Vector3.UnitZ, 0.3f);
        // A flight may have no call back; it still has to land and park, which makes the three
        // parked objects below.
        pw.Catalogue.ProductTransfer(ProductType.fish, null, Vector3.Zero, Vector3.UnitY, 0.2f);

        // At 0.15 s only the 0.1 s flight is down; at 0.35 s the other two have landed as well.
        pw.RunSeconds(0.15f);
        Assert.Equal(["short"], landed);
        pw.RunSeconds(0.2f);
        Assert.Equal(["short", "long"], landed);
        Assert.Equal(3, pw.ParkedObjects());
    }

    [Fact]
    public void Parked_clones_are_shown_again_instead_of_cloning_anew()
    {
        var pw = ProductWorld.Create();
        pw.Settle();
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < 4; i++) pw.Catalogue.ProductTransfer(ProductType.microphone, null, Vector3.Zero, Vector3.One, 0.25f);
            // Slightly longer than a flight, so all four clones are parked before the next round
            // asks for them.
            pw.RunSeconds(0.3f);
        }

        // Four flights at a time never need more than four pictures, however long the session.
        Assert.Equal(4, pw.ProductObjects());
        Assert.Equal(4, pw.ParkedObjects());
    }

    [Fact]
    public void A_type_without_a_record_shows_nothing_and_still_calls_back()
    {
        var pw = ProductWorld.Create();
        pw.Catalogue.productArray = [];
        int calls = 0;
        pw.Catalogue.ProductTransfer(ProductType.cue, () => calls++, Vector3.Zero, Vector3.One, 0.25f);
        // No frame has been stepped, so the call back ran inside ProductTransfer itself. Code
        // waiting on a landing therefore goes on even when there is nothing to show.
        Assert.Equal(1, calls);
        Assert.Equal(0, pw.ProductObjects());
    }

    /// <summary>
    /// Returns the first object with a mesh, so it only suits a world in which the flight's clone
    /// is the sole such object.
    /// </summary>
    private static GameObject FlyingClone(ProductWorld pw)
    {
        foreach (GameObject o in pw.Scene.Objects)
            if (o.GetComponent<MeshRenderer>() != null) return o;
        throw new InvalidOperationException("no flight clone");
    }
}
