/*
 * Checks what a grill or shelf does when it appears or moves around a player who has already
 * stopped. Stand builds one world with the player, its interact and put triggers and two inactive
 * places, and returns the parts in a Built. Each test then switches a place on, or slides it
 * across the player, runs simulated time and compares the products on both sides. A place that
 * comes to rest around the player must serve it, while one that only sweeps past must not.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Physics;
using Sundeck.Game.Player;
using Sundeck.Game.Products;
using Sundeck.Game.Tests.Support;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Products;

/// <summary>Places that appear under a standing player (bought right where it stands) serve it without a new stop.</summary>
public sealed class StandingPlayerTests
{
    /// <summary>
    /// Filled by the callback in Stand; the fields are null until ProductWorld.Create has run it.
    /// </summary>
    private sealed class Built
    {
        public ProductWorld World = null!;
        public PlayerMovement Mover = null!;
        public CarryInstance Carry = null!;
        public InteractArea Grill = null!;
        public StackArea Shelf = null!;
    }

    /// <summary>
    /// Returns with the player at rest after one second, or, when walking is true, with the
    /// joystick slightly pushed. The final step lets that input take effect before a test switches
    /// a place on.
    /// </summary>
    private static Built Stand(bool walking = false)
    {
        var b = new Built();
        b.World = ProductWorld.Create((pw, scene) =>
        {
            GameObject player = pw.Player.GameObject;
            player.Transform.Position = new Vector3(0f, 0.1f, 0f);
            player.AddComponent<CharacterController>().Radius = 0.35f;
            b.Carry = player.AddComponent<CarryInstance>();
            b.Carry.carryPoint = scene.CreateObject("CarryPoint", player.Transform).Transform;
            GameObject interact = scene.CreateObject("Interact", player.Transform);
            interact.AddComponent<SphereCollider>().IsTrigger = true;
            GameObject put = scene.CreateObject("Put", player.Transform);
            put.AddComponent<SphereCollider>().IsTrigger = true;
            b.Mover = player.AddComponent<PlayerMovement>();
            b.Mover._joystick = player.AddComponent<Joystick>();
            b.Mover.behaviours._interactBehaviour = interact.AddComponent<InteractBehaviour>();
            b.Mover.behaviours._putBehaviour = put.AddComponent<PutBehaviour>();
            // The world's own player is reused, so it has to be pointed at the movement component
            // added here.
            pw.Player._movement = b.Mover;

            b.Grill = ProductWorld.AddFactory(scene, "Grill", new Vector3(0f, 0f, 0.2f), ProductType.hotDog);
            b.Grill.GameObject.AddComponent<BoxCollider>().IsTrigger = true;
            // Both places start inactive but already overlap the player's spot, so SetActive(true)
            // makes them appear around it.
            b.Grill.GameObject.SetActive(false);
            b.Shelf = ProductWorld.AddShelf(scene, "Shelf", new Vector3(0.3f, 0f, 0f), ProductType.hotDog);
            b.Shelf.GameObject.AddComponent<BoxCollider>().IsTrigger = true;
            b.Shelf.GameObject.SetActive(false);
        });
        b.World.RunSeconds(1f);
        if (walking) b.World.World.Input.SetJoystick(0.01f, 0f);
        b.World.Step();
        return b;
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 0)]
    public void A_grill_built_under_the_player_fills_its_arms_only_if_it_stands(bool walking, int expected)
    {
        Built b = Stand(walking);
        // Speed zero keeps the walking player from drifting out of the grill's volume. The two
        // cases then differ only in whether the player counts as moving, not in where it is.
        b.Mover.speed = 0f;
        b.Grill.GameObject.SetActive(true);
        b.World.RunSeconds(2f);

        Assert.Equal(expected, b.Carry.productList.Count);
    }

    /// <summary>
    /// The player never moves or stops again after the shelf appears, so all three products must go
    /// over without a new stop.
    /// </summary>
    [Fact]
    public void A_shelf_switched_on_around_the_standing_player_takes_its_products()
    {
        Built b = Stand();
        for (int i = 0; i < 3; i++) b.Carry.Add(ProductType.hotDog);
        b.Shelf.GameObject.SetActive(true);
        b.World.RunSeconds(1.5f);

        Assert.Equal(3, b.Shelf.productList.Count);
        Assert.Empty(b.Carry.productList);
    }

    /// <summary>
    /// The player's delivery is broken off by the worker and must resume when the worker leaves.
    /// Otherwise the rest of the six hot dogs would stay in the player's arms, since it makes no
    /// new stop.
    /// </summary>
    [Fact]
    public void A_worker_that_used_the_shelf_and_left_hands_it_back_to_the_player_still_standing_there()
    {
        Built b = Stand();
        b.Mover.speed = 0f;
        for (int i = 0; i < 6; i++) b.Carry.Add(ProductType.hotDog);
        b.Shelf.GameObject.SetActive(true);
        // Three steps are enough for the shelf to notice the player, but far too few to hand over
        // six products, so some are still carried when the worker arrives.
        b.World.Step(3);

        // A worker sent to the shelf walks in (taking the shelf over, as every newcomer does) and out again.
        Scene scene = b.World.World.ActiveScene!;
        // The worker starts at x = 5, clear of the shelf at x = 0.3, is then placed on the shelf
        // for five steps and put back.
        CarryInstance workerCarry = ProductWorld.AddCarrier(scene, "Worker", new Vector3(5f, 0.1f, 0f), staff: true);
        (_, PutBehaviour workerPut) = ProductWorld.AddBehaviours(scene, workerCarry, staff: true);
        workerPut.GameObject.AddComponent<SphereCollider>().IsTrigger = true;
        workerPut.targetStackArea = b.Shelf;
        b.World.Step(2);
        workerCarry.Transform.Position = new Vector3(0.3f, 0.1f, 0f);
        b.World.Step(5);
        workerCarry.Transform.Position = new Vector3(5f, 0.1f, 0f);
        b.World.RunSeconds(3f);

        Assert.Equal(6, b.Shelf.productList.Count);
        Assert.Empty(b.Carry.productList);
    }

    /// <summary>Slides a place from x = −3 to x = +3 across the standing player at the origin, a little each frame.</summary>
    private static void SweepAcross(Built b, Component place)
    {
        Transform t = place.Transform;
        float z = t.Position.Z;
        // Moved to the start before being switched on; otherwise the place would first appear over
        // the player and could begin serving it.
        t.Position = new Vector3(-3f, 0f, z);
        place.GameObject.SetActive(true);
        // Both ends are included: i = 0 gives x = -3, i = 30 gives 0, directly at the player, and
        // i = 60 gives +3. The place is thus never at rest while it overlaps the player.
        for (int i = 0; i <= 60; i++)
        {
            t.Position = new Vector3(-3f + i * 0.1f, 0f, z);
            b.World.Step();
        }
    }

    [Fact]
    public void A_grill_whose_volume_only_passes_over_the_standing_player_hands_it_nothing()
    {
        Built b = Stand();
        Vector3 before = b.Mover.Transform.Position;
        SweepAcross(b, b.Grill);
        b.World.RunSeconds(2f);

        Assert.Empty(b.Carry.productList);
        Assert.False(b.Grill.interactState);
        // A grill that took hold of the player could also draw it towards its point, so the
        // position is checked as well as the empty arms.
        Assert.True(Vector3.Distance(before, b.Mover.Transform.Position) < 1e-3f, $"pulled to {b.Mover.Transform.Position}");
    }

    /// <summary>
    /// The player has matching products in hand, so nothing but the shelf's motion can be the
    /// reason that none are taken.
    /// </summary>
    [Fact]
    public void A_shelf_whose_volume_only_passes_over_the_standing_player_takes_nothing_and_stays_idle()
    {
        Built b = Stand();
        for (int i = 0; i < 3; i++) b.Carry.Add(ProductType.hotDog);
        SweepAcross(b, b.Shelf);
        b.World.RunSeconds(1.5f);

        Assert.Empty(b.Shelf.productList);
        Assert.Equal(3, b.Carry.productList.Count);
        Assert.False(b.Shelf.interactState);
    }

    [Fact]
    public void A_shelf_that_slides_in_and_stops_around_the_standing_player_serves_it_once_settled()
    {
        Built b = Stand();
        for (int i = 0; i < 3; i++) b.Carry.Add(ProductType.hotDog);
        Transform t = b.Shelf.Transform;
        b.Shelf.GameObject.SetActive(true);
        // Same pace as the full sweep, but it ends at i = 30 with x = 0, so the shelf comes to
        // rest around the player and has to start serving it from there.
        for (int i = 0; i <= 30; i++)
        {
            t.Position = new Vector3(-3f + i * 0.1f, 0f, 0f);
            b.World.Step();
        }
        b.World.RunSeconds(1.5f);

        Assert.Equal(3, b.Shelf.productList.Count);
        Assert.Empty(b.Carry.productList);
    }
}
