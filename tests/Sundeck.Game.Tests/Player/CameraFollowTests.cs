/*
 * Compares the camera's position, frame by frame, with values worked out by hand. Most tests move
 * the player in a TestVenue, step it and read where the camera went; one builds its own world
 * because it has to decide the order of the objects. The first four cover following: the starting
 * place, the closing of the gap and the look-ahead. The last two cover a focus, which switches
 * following off and freezes the player until its flight out, rest and flight back are over.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Storage;
using Sundeck.Game.Player;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Player;

public sealed class CameraFollowTests
{
    private static readonly Vector3 Offset = new(0f, 12f, -9f);

    [Fact]
    public void The_camera_starts_over_the_player_and_converges_without_overshooting()
    {
        var venue = new TestVenue();
        venue.Player.Position = new Vector3(3f, 0.1f, 2f);
        venue.Step();
        // The offset is added to x and z only: 2 − 9 gives −7, while the height is 12 and not
        // 12.1, so the player's own height plays no part.
        Assert.Equal(new Vector3(3f, 12f, -7f), venue.Camera.Transform.Position);

        venue.Player.Position = new Vector3(9f, 0.1f, 2f);
        float last = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            venue.Step();
            // The offset has no x part, so the camera heads for 9. A gap below zero would be an
            // overshoot, and one that fails to shrink would be a stall.
            float gap = 9f - venue.Camera.Transform.Position.X;
            Assert.True(gap >= 0f && gap < last);
            last = gap;
        }
        // 0.75 × 1/60 of the remaining distance each frame.
        Assert.Equal(6f * MathF.Pow(1f - 0.75f / 60f, 600), last, 2);
        Assert.Equal(12f, venue.Camera.Transform.Position.Y, 4);
    }

    [Theory]
    // Per 1/60 s frame the player moves 0.05 and the camera covers strength/60 of the gap: it settles a step ×
    // (1 − k) / k behind, k = strength/60.
    [InlineData(6f, 0f, -0.45f)]    // no look-ahead: 0.45 behind
    [InlineData(6f, 0.35f, 0.6f)]   // looking 0.35 s ahead (1.05 at 3 units a second) less that trail
    [InlineData(0.75f, 0f, -3.95f)] // the old soft follow trailed four units behind
    public void A_steady_walk_is_followed_at_a_settled_lead(float strength, float lookAhead, float expectedLead)
    {
        var venue = new TestVenue();
        CameraFollow follow = venue.Camera.GetComponent<CameraFollow>()!;
        follow._preferences.followStrength = strength;
        follow._preferences.lookAhead = lookAhead;
        venue.Step();
        const float speed = 3f;
        // Twelve seconds let the slowest row settle: after 720 frames at k = 0.0125 about 0.0001
        // of the starting difference is left, well below the two decimals compared.
        for (int i = 0; i < 60 * 12; i++)
        {
            venue.Player.Position += new Vector3(speed / 60f, 0f, 0f);
            venue.Step();
        }
        // Positive means ahead of the player, negative behind.
        float lead = venue.Camera.Transform.Position.X - (venue.Player.Position.X + Offset.X);
        Assert.Equal(expectedLead, lead, 2);
        Assert.Equal(Offset.Y, venue.Camera.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_player_put_somewhere_else_at_once_is_no_walk_to_look_ahead_along()
    {
        var venue = new TestVenue();
        CameraFollow follow = venue.Camera.GetComponent<CameraFollow>()!;
        follow._preferences.lookAhead = 0.35f;
        venue.Step(5);
        // Taken as a walk, 20 units in one frame would be 1200 units a second, and 0.35 s of
        // look-ahead would throw the camera 420 units off.
        venue.Player.Position += new Vector3(20f, 0f, 0f);
        venue.Step();
        Assert.Equal(Vector3.Zero, follow.walkVelocity);
    }

    [Fact]
    public void The_camera_starts_over_the_restored_player_even_when_it_comes_first_in_the_scene()
    {
        var settings = new SettingsStore();
        settings.SetFloat("position_x", 4f);
        settings.SetFloat("position_y", 0.1f);
        settings.SetFloat("position_z", -2f);
        var world = new World(new WorldOptions { Settings = settings });
        var host = new HeadlessHost(world);
        world.LoadScene(new CodeScene("camera-first", scene =>
        {
            // The camera is created before the player, so a camera that placed itself in scene
            // order could read the player's position before it is restored. The expected z of −11
            // is the restored −2 with −9 added.
            GameObject cam = scene.CreateObject("Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraFollow>().offset = Offset;
            GameObject player = scene.CreateObject("Player");
            var movement = player.AddComponent<PlayerMovement>();
            player.AddComponent<PlayerInstance>()._movement = movement;
        }));
        host.Step();

        Assert.Equal(new Vector3(4f, 0.1f, -2f), world.ActiveScene!.Find("Player")!.Transform.Position);
        Assert.Equal(new Vector3(4f, 12f, -11f), world.ActiveScene.Find("Camera")!.Transform.Position);
    }

    /// <summary>
    /// The total is 0.75 s out, the hold and 0.75 s back. With no hold given it is 2.5 s, which
    /// leaves 1 s of rest; a hold of 3 gives 4.5 s. Zoom changes the distance but not the timing.
    /// </summary>
    [Theory]
    [InlineData(1f, null, 2.5f)]
    [InlineData(1f, 3f, 4.5f)]
    [InlineData(0.5f, null, 2.5f)]
    public void A_focus_flies_to_the_point_rests_flies_back_and_freezes_the_player_meanwhile(float zoom, float? hold, float total)
    {
        var venue = new TestVenue();
        venue.Step();
        var point = new Vector3(6f, 4f, 5f);
        // The stick stays pushed throughout, so standing still proves the freeze, and moving off
        // afterwards needs no new input.
        venue.Stick(1f, 0f);
        venue.Camera.FocusOn(point, zoom, hold);
        Vector3 held = venue.Player.Position;

        venue.RunSeconds(0.75f);
        // Zoom scales the whole offset, and the point's height of 4 is not added: at zoom 0.5 the
        // camera ends at (6, 6, 0.5).
        Vector3 there = new(point.X + Offset.X * zoom, Offset.Y * zoom, point.Z + Offset.Z * zoom);
        Assert.True(Vector3.Distance(there, venue.Camera.Transform.Position) < 1e-3f);
        Assert.False(venue.Camera.follow);

        // Checked 0.05 s before the end and again 0.05 s after it, a margin of three frames either
        // way.
        venue.RunSeconds(total - 0.75f - 0.05f);
        Assert.True(venue.Movement.freeze);
        Assert.Equal(held, venue.Player.Position);
        venue.RunSeconds(0.1f);
        Assert.False(venue.Movement.freeze);
        Assert.True(venue.Camera.follow);
        venue.Step(2);
        Assert.True(venue.Player.Position.X > held.X);
    }

    [Fact]
    public void A_second_focus_abandons_the_first_where_it_is_and_only_it_ends_the_freeze()
    {
        var venue = new TestVenue();
        venue.Step();
        venue.Camera.FocusOn(new Vector3(10f, 0f, 0f));
        venue.RunSeconds(0.3f);
        Vector3 midway = venue.Camera.Transform.Position;
        Assert.InRange(midway.X, 0.5f, 9.5f);

        venue.Camera.FocusOn(new Vector3(-10f, 0f, 0f));
        venue.Step();
        Assert.True(venue.Camera.Transform.Position.X < midway.X);
        // The first focus is now about 2.52 s old and the second about 2.22 s. Had the first one's
        // ending survived, it would already have cleared the freeze; the next 0.4 s take the
        // second past its own 2.5 s.
        venue.RunSeconds(2.2f);   // the first sequence would have ended at 2.5 s
        Assert.True(venue.Movement.freeze);
        Assert.False(venue.Camera.follow);
        venue.RunSeconds(0.4f);
        Assert.False(venue.Movement.freeze);
        Assert.True(venue.Camera.follow);
    }
}
