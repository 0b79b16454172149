using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Storage;
using Sundeck.Game.Flow;
using Sundeck.Game.Player;

namespace Sundeck.Game.Tests.Flow;

/// <summary>The real level: it loads cleanly, starts a fresh stage, walks, sails and keeps the player on deck.</summary>
public sealed class VenueSceneTests
{
    private static (World world, HeadlessHost host) LoadVenue(SettingsStore? settings = null)
    {
        var venue = new RealVenue(settings);
        return (venue.World, venue.Host);
    }

    [Fact]
    public void The_venue_loads_and_starts_a_fresh_stage()
    {
        (World world, HeadlessHost host) = LoadVenue();
        host.Step(5);

        Scene scene = world.ActiveScene!;
        Assert.Empty(world.Exceptions);
        GameObject player = scene.FindWithTag(Tags.Player)!;
        Assert.Same(player, GameManager.Instance!.player);
        Assert.NotNull(PlayerInstance.Instance!._movement);
        Assert.NotNull(player.Transform.Find("Hitbox"));
        Assert.Equal("PlayerCollider", player.Transform.Find("Hitbox")!.GameObject.Tag);
        Assert.Equal(0, StageManager.Instance!.currentStage);
        Assert.True(VectorMath.IsHidden(scene.Find("UI/Popup")!.Transform.LocalScale));
        Assert.Equal(0f, scene.Find("UI/Dimmer")!.GetComponent<Image>()!.Alpha);
        Assert.True(VectorMath.IsHidden(scene.Find("UI/Progress")!.Transform.LocalScale));
        Assert.Equal(0.1f, player.Transform.Position.Y, 5);
    }

    [Fact]
    public void The_player_walks_but_never_off_the_deck_and_the_camera_trails_it()
    {
        (World world, HeadlessHost host) = LoadVenue();
        host.Step();
        Transform player = world.ActiveScene!.FindWithTag(Tags.Player)!.Transform;
        Transform camera = CameraFollow.Instance!.Transform;
        Vector3 start = player.Position;

        world.Input.SetJoystick(0f, -1f);
        host.RunSeconds(1f);
        Assert.Equal(-3f, player.Position.Z - start.Z, 1);
        host.RunSeconds(8f);
        Assert.InRange(player.Position.Z, -8f, -7f);
        world.Input.SetJoystick(-1f, 0f);
        host.RunSeconds(14f);
        // The bow ends in a prow: pushed west the player slides along its wall towards the tip and stops there.
        Assert.InRange(player.Position.X, -23.5f, -14f);
        Assert.True(OnDeck(player.Position), $"off the deck at {player.Position}");
        Assert.Equal(0.1f, player.Position.Y, 5);

        world.Input.SetJoystick(0f, 0f);
        host.RunSeconds(12f);
        Vector3 offset = CameraFollow.Instance.offset;
        Vector3 framed = CameraFollow.Instance.Framed(player.Position);
        Assert.True(Vector3.Distance(camera.Position, new Vector3(framed.X + offset.X, offset.Y, framed.Z + offset.Z)) < 0.5f);
        Assert.Empty(world.Exceptions);
    }

    [Fact]
    public void Standing_at_the_helm_sets_the_ferry_sailing()
    {
        (World world, HeadlessHost host) = LoadVenue();
        host.Step();
        Scene scene = world.ActiveScene!;
        Transform player = scene.FindWithTag(Tags.Player)!.Transform;
        Vector3 point = scene.Find("Bridge/Helm/Point")!.Transform.Position;

        // Walk onto the helm's point, then stand: the ring fills for a second and the voyage starts.
        world.Input.SetJoystick(0f, 1f);
        while (player.Position.Z < point.Z - 0.1f && world.Time.TimeSinceLevelLoad < 5f) host.Step();
        world.Input.SetJoystick(0f, 0f);
        host.RunSeconds(0.5f);
        Assert.False(GameManager.Instance!.game);
        Assert.False(VectorMath.IsHidden(scene.Find("UI/Progress")!.Transform.LocalScale));
        host.RunSeconds(3f);

        Assert.True(GameManager.Instance.game);
        Assert.True(GameManager.Instance.waterMaterial!.MainTextureOffset.X < 0f);
        Assert.Same(scene.Find("Sea")!.GetComponent<Sundeck.Engine.Rendering.MeshRenderer>()!.Material, GameManager.Instance.waterMaterial);
        Assert.True(scene.Find("Coast")!.Transform.Position.X > 1f);
        Assert.Empty(world.Exceptions);
    }

    [Fact]
    public void Reset_numbering_leaves_every_stored_id_of_the_venue_as_the_file_has_it()
    {
        // A reset numbers areas and staff centres in scene order; if the file's ids differed, progress saved after a
        // reset would be restored into other areas at the next launch. The level keeps its ids in that order.
        (World world, HeadlessHost host) = LoadVenue();
        Scene scene = world.ActiveScene!;
        var areas = scene.FindObjectsOfType<Sundeck.Game.Money.PurchaseArea>();
        var centres = scene.FindObjectsOfType<Sundeck.Game.Staff.StaffControl>();
        int[] areaIds = [.. areas.Select(a => a.id)];
        int[] centreIds = [.. centres.Select(c => c.id)];

        GameManager.Instance!.ResetEnvironment();
        host.Step();

        Assert.Equal(areaIds, areas.Select(a => a.id));
        Assert.Equal(centreIds, centres.Select(c => c.id));
    }

    [Fact]
    public void The_coast_loops_its_scenery_around_the_ferry_however_long_the_voyage()
    {
        (World world, HeadlessHost host) = LoadVenue();
        host.Step();
        Transform coast = world.ActiveScene!.Find("Coast")!.Transform;
        coast.Position = new Vector3(1000f, 0f, 0f);
        host.Step();
        for (int i = 0; i < coast.ChildCount; i++) Assert.InRange(coast.GetChild(i).Position.X, -80f, 80f);
        coast.LocalPosition = Vector3.Zero;
        host.Step();
        for (int i = 0; i < coast.ChildCount; i++) Assert.InRange(coast.GetChild(i).Position.X, -80f, 80f);
    }

    // The deck: a 30 × 16 rectangle and, west of x = −15, a square turned by 45° (half diagonal 8.2).
    private static bool OnDeck(Vector3 p)
    {
        if (p.X > 15.2f || MathF.Abs(p.Z) > 8f) return false;
        return p.X >= -15f || MathF.Abs(p.Z) + (-15f - p.X) <= 8.3f;
    }
}
