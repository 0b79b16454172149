/*
 * Runs an interaction point frame by frame and checks when it starts, how often it beats, what a
 * beat does and what ends it. AtPoint builds a world with a player, a carrier and one point;
 * ProductWorld.Stop then stands for the player coming to rest there, and stepping the world lets
 * the delay run out and the beats follow. Factories add to the carrier and the trash takes from
 * it, while ring, scale and animator show the state to the player. Timings are chosen to fall
 * between beats, so changing a delay means working out the sample times again.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Physics;
using Sundeck.Game.Products;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Products;

public sealed class InteractAreaTests
{
    /// <summary>
    /// Holds the objects one test works with, filled in by AtPoint while the world is being built.
    /// </summary>
    private sealed class Stand
    {
        public ProductWorld World = null!;
        public CarryInstance Carry = null!;
        public InteractBehaviour Interact = null!;
        public InteractArea Point = null!;
    }

    /// <summary>The player's carrier standing in a point's volume (as the trigger would have reported).</summary>
    private static Stand AtPoint(Func<Sundeck.Engine.Scene, InteractArea> point, int settleFrames = 10)
    {
        var s = new Stand();
        s.World = ProductWorld.Create((pw, scene) =>
        {
            s.Carry = ProductWorld.AddCarrier(scene, "Hands", Vector3.Zero);
            // Makes the carrier a child of the player, so the carrier goes wherever the player is
            // moved.
            s.Carry.Transform.SetParent(pw.Player.Transform, false);
            s.Interact = ProductWorld.AddBehaviours(scene, s.Carry).interact;
            pw.Player._interacter = s.Interact;
            s.Point = point(scene);
        });
        // The default of ten frames carries the world past the first tenth of a second after load,
        // in which requests are not served. A test that passes fewer frames is testing that limit.
        s.World.Step(settleFrames);
        // Assigned by hand because these points have no trigger volumes here; without it the
        // interacter would have no point to ask.
        s.Interact.interactArea = s.Point;
        return s;
    }

    [Fact]
    public void A_looping_factory_fills_the_stack_one_product_per_beat_up_to_capacity_and_refuses_the_seventh()
    {
        Stand s = AtPoint(scene => ProductWorld.AddFactory(scene, "Grill", new Vector3(2f, 0f, 2f), ProductType.hotDog, delay: 0.25f));
        ProductWorld.Stop(s.Interact);
        Assert.True(s.Point.interactState);
        Assert.True(s.World.RingShown);

        // Sampled half way between beats, so a frame of rounding either way cannot shift a count.
        s.World.RunSeconds(0.125f);
        var counts = new List<int>();
        for (int beat = 0; beat < 8; beat++)
        {
            // After the half-beat offset the samples fall at 0.375 s, 0.625 s and so on, while
            // beats fall at 0.25 s, 0.5 s and so on.
            s.World.RunSeconds(0.25f);
            counts.Add(s.Carry.productList.Count);
        }

        // The sixth beat, at 1.5 s, fills the carrier and ends the interaction, so the last two
        // samples stay at six.
        Assert.Equal([1, 2, 3, 4, 5, 6, 6, 6], counts);
        Assert.False(s.Point.interactState);
        // A full carrier keeps the point enlarged until the player walks away.
        Assert.True(VectorMath.Approximately(new Vector3(InteractArea.ActiveScale), s.Point.Transform.LocalScale));
        Assert.False(s.World.RingShown);
        Assert.True(s.World.Player._animator!.GetBool("Carry"));

        // Stands for the player walking away; the point then needs a moment to shrink back to its
        // normal size.
        s.Interact.Interrupt();
        s.World.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, s.Point.Transform.LocalScale);
    }

    [Fact]
    public void Every_beat_squashes_the_grill_and_flies_a_product_from_the_factory_into_the_arms()
    {
        Stand s = AtPoint(scene => ProductWorld.AddFactory(scene, "Grill", new Vector3(2f, 0f, 2f), ProductType.fish, delay: 0.25f));
        ProductWorld.Stop(s.Interact);
        // Just past the first beat at 0.25 s, early enough to catch the squash and the flight
        // before either has finished.
        s.World.RunSeconds(0.28f);
        Assert.Single(s.Carry.productList);

        Vector3 squash = s.Point.tweenObject!.LocalScale;
        Assert.True(squash.Y < 1f && squash.X > 1f, $"grill not squashed: {squash}");
        // One picture in the air besides the product now carried.
        Assert.Equal(2, s.World.ProductObjects());
        Assert.Equal(0, s.World.ParkedObjects());

        // Landed pictures are shown again as the next carried products: the filling never needs more objects
        // than the carried ones plus the pictures in the air.
        for (int frame = 0; frame < 120; frame++)
        {
            s.World.Step();
            Assert.True(s.World.ProductObjects() <= s.Carry.productList.Count + 2);
        }
        // Two more seconds cover the remaining five beats and the last flight. Seven objects are
        // the six carried and the picture that landed last, which has no further product to become
        // and stays parked.
        Assert.Equal(6, s.Carry.productList.Count);
        Assert.Equal(7, s.World.ProductObjects());
        Assert.Equal(1, s.World.ParkedObjects());
    }

    [Fact]
    public void A_point_without_loop_beats_once_per_stop()
    {
        Stand s = AtPoint(scene => ProductWorld.AddFactory(scene, "Grill", Vector3.Zero, ProductType.beer, delay: 0.2f, loop: false));
        ProductWorld.Stop(s.Interact);
        s.World.RunSeconds(1f);
        Assert.Single(s.Carry.productList);

        // A second stop is needed for a second product, since waiting a whole second with a 0.2 s
        // delay gave only one.
        ProductWorld.Stop(s.Interact);
        s.World.RunSeconds(1f);
        Assert.Equal(2, s.Carry.productList.Count);
    }

    [Fact]
    public void A_player_with_a_full_carrier_is_still_put_on_the_factory_but_gets_no_ring_and_nothing_made()
    {
        Stand s = AtPoint(scene => ProductWorld.AddFactory(scene, "Grill", new Vector3(3f, 0f, -1f), ProductType.hotDog));
        // Filled before the stop, so the request is refused at the start rather than ended by a
        // beat.
        for (int i = 0; i < 6; i++) s.Carry.Add(ProductType.hotDog);
        s.World.RunSeconds(0.3f);

        ProductWorld.Stop(s.Interact);
        s.World.RunSeconds(0.6f);

        Assert.False(s.Point.interactState);
        Assert.False(s.World.RingShown);
        Assert.Equal(6, s.Carry.productList.Count);
        // The player stands exactly on the point's position although the interaction itself was
        // refused.
        Vector3 p = s.World.Player.Transform.Position;
        Assert.True(VectorMath.Approximately(new Vector3(3f, 0f, -1f), p), $"player at {p}");
    }

    /// <summary>
    /// At 60 frames a second a tenth of a second is six frames, so three and five are too early and
    /// eight is late enough. A refused request is not kept for later: half a second on, still
    /// nothing has been made.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(8, true)]
    public void Requests_in_the_first_tenth_of_a_second_after_load_are_not_served(int framesAfterLoad, bool served)
    {
        Stand s = AtPoint(scene => ProductWorld.AddFactory(scene, "Grill", Vector3.Zero, ProductType.hotDog), settleFrames: framesAfterLoad);
        ProductWorld.Stop(s.Interact);
        s.World.RunSeconds(0.5f);

        Assert.Equal(served, s.Carry.productList.Count > 0);
    }

    /// <summary>Points A round x = 0 and B round x = 1.5, two units wide, so they overlap between 0.5 and 1.</summary>
    [Theory]
    [InlineData(-0.8f, 0.75f, 2.0f, "B")]
    [InlineData(2.0f, 0.75f, -0.8f, "A")]
    public void Of_two_overlapping_points_the_last_entered_is_the_actors_and_leaving_the_other_keeps_it(
        float first, float overlap, float last, string expected)
    {
        CarryInstance carry = null!;
        InteractBehaviour interact = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            // Starts far from both points, so that every entry is caused by the moves below.
            carry = ProductWorld.AddCarrier(scene, "Hands", new Vector3(20f, 0f, 0f));
            interact = ProductWorld.AddBehaviours(scene, carry).interact;
            // The small sphere on the actor touches both boxes at x = 0.75 but only one of them at
            // -0.8 or 2.0.
            SphereCollider volume = interact.GameObject.AddComponent<SphereCollider>();
            volume.IsTrigger = true;
            volume.Radius = 0.1f;
            foreach ((string name, float x) in new[] { ("A", 0f), ("B", 1.5f) })
            {
                InteractArea point = ProductWorld.AddFactory(scene, name, new Vector3(x, 0f, 0f), ProductType.hotDog);
                BoxCollider box = point.GameObject.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2f, 2f, 2f);
            }
        });
        pw.Settle();
        // In the first row the actor enters A, then B while still in A, then leaves A. Leaving A
        // must not clear the point, because B has replaced it by then; the second row is the
        // mirror image.
        foreach (float x in new[] { first, overlap, last })
        {
            carry.Transform.Position = new Vector3(x, 0f, 0f);
            pw.Step(2);
        }
        Assert.Equal(expected, interact.interactArea?.GameObject.Name);

        // Leaving the point that is held does clear it, so the actor ends with none.
        carry.Transform.Position = new Vector3(20f, 0f, 0f);
        pw.Step(2);
        Assert.Null(interact.interactArea);
    }

    [Fact]
    public void A_cashier_place_ignores_the_player_and_beats_every_frame_once_its_delay_has_passed()
    {
        Stand s = AtPoint(scene =>
        {
            InteractArea register = ProductWorld.AddFactory(scene, "Register", Vector3.Zero, ProductType.hotDog, delay: 0.5f, loop: false);
            // Without the factory action a beat only raises the point's event, which is what the
            // test counts.
            register.productFactory = false;
            return register;
        });
        int beats = 0;
        s.Point.onInteract.AddListener(() => beats++);
        // As the staff centre installs a cashier at the register: gated, manned, then asked for the worker.
        s.Point.executeWait = true;
        s.Point.cashierPlace = true;
        s.Point.interactExecute = false;
        // Called without an interacter or a carrier: the staff flag alone marks the place as
        // manned.
        s.Point.Execute(null, null, true);
        Assert.True(s.Point.isStaff);

        // The player's stop must leave no trace: no interaction, no carrier taken over and no
        // ring.
        ProductWorld.Stop(s.Interact);
        Assert.False(s.Point.interactState);
        Assert.Null(s.Point._carryInstance);
        Assert.False(s.World.RingShown);

        // Still short of the 0.5 s delay. The next 0.2 s reach 0.6 s, about six frames past it,
        // hence five to eight beats even though loop is off and the gate is closed.
        s.World.RunSeconds(0.4f);
        Assert.Equal(0, beats);
        s.World.RunSeconds(0.2f);
        // Time alone drives it: every frame after the delay is a beat, and the counter is never squashed.
        Assert.InRange(beats, 5, 8);
        Assert.Equal(Vector3.One, s.Point.tweenObject!.LocalScale);
        Assert.False(s.World.RingShown);
    }

    [Fact]
    public void A_closed_gate_shows_no_ring_and_no_enlarged_scale_until_it_opens()
    {
        Stand s = AtPoint(scene =>
        {
            InteractArea point = ProductWorld.AddFactory(scene, "Register", Vector3.Zero, ProductType.hotDog, delay: 1f);
            // With executeWait set, the point waits for interactExecute to become true before it
            // serves the player.
            point.executeWait = true;
            point.interactExecute = false;
            return point;
        });
        ProductWorld.Stop(s.Interact);
        // Longer than the one-second delay, so a point that ignored its gate would have made a
        // product by now.
        s.World.RunSeconds(1.2f);

        Assert.False(s.Point.interactState);
        Assert.False(s.World.RingShown);
        Assert.Equal(Vector3.One, s.Point.Transform.LocalScale);
        Assert.Empty(s.Carry.productList);

        // Opening the gate is enough; the player is still standing there and does not have to stop
        // again.
        s.Point.interactExecute = true;
        // About half of the delay, so the interaction is running and the ring is visible, but no
        // beat has ended it yet.
        s.World.RunSeconds(0.55f);
        Assert.True(s.Point.interactState);
        Assert.True(s.World.RingShown);
        Assert.True(s.Point.Transform.LocalScale.X > 1.05f);
    }

    [Fact]
    public void The_trash_throws_the_newest_product_per_beat_until_the_stack_is_empty_then_shrinks_back()
    {
        Stand s = AtPoint(scene => ProductWorld.AddTrash(scene, new Vector3(-2f, 0f, 0f), delay: 0.25f));
        s.Carry.Add(ProductType.hotDog);
        s.Carry.Add(ProductType.fish);
        s.Carry.Add(ProductType.beer);
        ProductWorld.Stop(s.Interact);

        // One beat has passed, at 0.25 s, and has taken the beer, which was added last.
        s.World.RunSeconds(0.3f);
        Assert.Equal([ProductType.fish, ProductType.hotDog], Types(s.Carry));
        // Now at 0.9 s, after the beats at 0.5 s and 0.75 s have taken the fish and the hot dog.
        s.World.RunSeconds(0.6f);
        Assert.Empty(s.Carry.productList);
        Assert.False(s.World.Player._animator!.GetBool("Carry"));

        // Gives the last picture time to land and the point time to return to its normal scale.
        s.World.RunSeconds(0.5f);
        Assert.False(s.Point.interactState);
        Assert.Equal(Vector3.One, s.Point.Transform.LocalScale);
        // Each taken product was shown again as its own flying picture; all three wait at the parking point.
        Assert.Equal(3, s.World.ProductObjects());
        Assert.Equal(3, s.World.ParkedObjects());

        // An empty carrier is refused at once.
        ProductWorld.Stop(s.Interact);
        Assert.False(s.Point.interactState);
    }

    [Fact]
    public void Walking_across_a_factory_that_serves_someone_else_does_not_stop_it()
    {
        InteractBehaviour passer = null!;
        CarryInstance passerCarry = null!;
        Stand s = AtPoint(scene =>
        {
            passerCarry = ProductWorld.AddCarrier(scene, "Passer", Vector3.Zero);
            passer = ProductWorld.AddBehaviours(scene, passerCarry).interact;
            return ProductWorld.AddFactory(scene, "Grill", Vector3.Zero, ProductType.hotDog, delay: 1f);
        });
        // Both actors now hold the same point, but only the first one is being served by it.
        passer.interactArea = s.Point;
        ProductWorld.Stop(s.Interact);
        Assert.True(s.Point.interactState);

        // An interrupt ends the interaction only when it comes from the actor being served, so the
        // passer's has no effect and the next one stops the point.
        passer.Interrupt();
        Assert.True(s.Point.interactState);

        s.Interact.Interrupt();
        Assert.False(s.Point.interactState);
    }

    [Fact]
    public void Every_beat_invokes_the_point_event_before_its_own_action()
    {
        var order = new List<int>();
        // With no delay a single frame brings the beat, and with loop off there is just that one.
        Stand s = AtPoint(scene => ProductWorld.AddFactory(scene, "Grill", Vector3.Zero, ProductType.cue, delay: 0f, loop: false));
        s.Point.onInteract.AddListener(() => order.Add(s.Carry.productList.Count));
        ProductWorld.Stop(s.Interact);
        s.World.Step();

        // The listener saw an empty stack and the product is there afterwards, so event listeners
        // run before the carrier changes.
        Assert.Equal([0], order);
        Assert.Single(s.Carry.productList);
    }

    /// <summary>
    /// Newest first, as the carrier keeps them.
    /// </summary>
    private static List<ProductType> Types(CarryInstance carry)
    {
        var list = new List<ProductType>();
        foreach (CarryInstance.CarryProduct p in carry.productList) list.Add(p.type);
        return list;
    }
}
