/*
 * Checks how the camera follows the player, looks ahead of a walk, flies to a focus point and
 * back, and keeps the deck in view. Most tests use the small TestVenue, where the expected
 * position is the player's X and Z plus Offset. One builds its own scene to control object order,
 * and the framing tests load the real level. A focus switches follow off and freezes the player
 * until its sequence ends, so those tests read both flags along with the positions.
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
    /// <summary>
    /// The expected camera offset. Its Y is the camera's whole height: a player at Y 0.1 still
    /// gives a camera at 12, not 12.1.
    /// </summary>
    private static readonly Vector3 Offset = new(0f, 12f, -9f);

    [Fact]
    public void The_camera_starts_over_the_player_and_converges_without_overshooting()
    {
        var venue = new TestVenue();
        venue.Player.Position = new Vector3(3f, 0.1f, 2f);
        venue.Step();
        Assert.Equal(new Vector3(3f, 12f, -7f), venue.Camera.Transform.Position);

        venue.Player.Position = new Vector3(9f, 0.1f, 2f);
        // Starts above any real gap so that the first comparison passes. The gap begins at 6 and
        // the first frame closes 0.0125 of it, 0.075. After 600 frames about 0.003 is left, and it
        // must shrink every frame without turning negative.
        float last = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            venue.Step();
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
        // Both preferences are set before the first step, so the whole run uses the row's values.
        follow._preferences.followStrength = strength;
        follow._preferences.lookAhead = lookAhead;
        venue.Step();
        const float speed = 3f;
        // Twelve seconds let even the slowest row settle: with k = 0.0125, 0.9875 to the power 720
        // leaves about 0.0001 of the starting error, well within the two decimals compared.
        for (int i = 0; i < 60 * 12; i++)
        {
            venue.Player.Position += new Vector3(speed / 60f, 0f, 0f);
            venue.Step();
        }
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
        // Twenty units in one frame would read as 1200 units a second, and looking 0.35 s ahead
        // would aim the camera 420 units off. The jump must leave walkVelocity at zero.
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
            // The camera is created before the player on purpose. It must still start from the
            // restored position, (4, 12, -2 - 9), rather than from where the player stood before
            // the restore.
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
    /// The totals fit 0.75 s out, the hold, and 0.75 s back: 0.75 + 3 + 0.75 = 4.5, and a null hold
    /// gives 2.5, which is a rest of one second.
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
        // The stick is pushed before the focus starts and stays pushed. That way an unmoved player
        // proves the freeze, and the walk at the end proves that it was lifted.
        venue.Stick(1f, 0f);
        venue.Camera.FocusOn(point, zoom, hold);
        Vector3 held = venue.Player.Position;

        venue.RunSeconds(0.75f);
        // Zoom scales the whole offset and the point's own height is ignored. At zoom 0.5 the
        // camera belongs at (6, 6, 5 - 4.5), that is (6, 6, 0.5).
        Vector3 there = new(point.X + Offset.X * zoom, Offset.Y * zoom, point.Z + Offset.Z * zoom);
        Assert.True(Vector3.Distance(there, venue.Camera.Transform.Position) < 1e-3f);
        Assert.False(venue.Camera.follow);

        // Stops 0.05 s before the expected end and, after the next run, 0.05 s past it, so the
        // release is pinned to a window of 0.1 s.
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

        // Starts 0.3 s into the first flight, so this sequence ends at about 2.8 s. The check
        // after 2.2 s falls just past 2.5 s, when an abandoned sequence that was still running
        // would lift the freeze too early; the last check falls at about 2.9 s.
        venue.Camera.FocusOn(new Vector3(-10f, 0f, 0f));
        venue.Step();
        Assert.True(venue.Camera.Transform.Position.X < midway.X);
        venue.RunSeconds(2.2f);   // the first sequence would have ended at 2.5 s
        Assert.True(venue.Movement.freeze);
        Assert.False(venue.Camera.follow);
        venue.RunSeconds(0.4f);
        Assert.False(venue.Movement.freeze);
        Assert.True(venue.Camera.follow);
    }

    // From the venue's camera a player at the south rail left a third of the window to the sea below the hull.
    // Anywhere on the deck, after the camera has settled, the near hull's edge and the deck's ends stay within the
    // framing's share of the view, and the player is always in it.
    [Theory]
    [InlineData(0f, -7.4f)]
    [InlineData(2f, 0f)]
    [InlineData(-12f, -7.4f)]
    [InlineData(13.5f, -7.4f)]
    [InlineData(13.5f, 6.8f)]
    [InlineData(-18f, 0f)]
    public void The_venue_camera_keeps_the_deck_in_view_wherever_the_player_stands(float x, float z)
    {
        var settings = new SettingsStore();
        settings.SetFloat("position_x", x);
        settings.SetFloat("position_y", 0.1f);
        settings.SetFloat("position_z", z);
        RealVenue v = RealVenue.Load(settings);
        v.Host.RunSeconds(3f);
        CameraFollow follow = v.Find("CameraRig/Camera").GetComponent<CameraFollow>()!;
        Camera camera = v.Find("CameraRig/Camera").GetComponent<Camera>()!;
        float share = follow.framing.seaShare;
        Viewport screen = v.World.Screen;
        Vector3 player = v.Player.Position;

        // The framing's min and max are flat, so their Y holds a world Z. Screen Y grows
        // downwards: with a share of 0.1 and a height of 1000, the near edge must lie at 899 or
        // lower on the screen, one pixel of slack included.
        Vector3 nearEdge = camera.WorldToScreenPoint(new Vector3(player.X, 0f, follow.framing.min.Y));
        Assert.True(nearEdge.Y >= screen.Height * (1f - share) - 1f, $"the near hull ends at {nearEdge.Y / screen.Height:P0} of the view");
        // The deck's ends are measured at the Z the camera is aimed at, found by taking the offset
        // back off its position. The player's Z would not do, because the framing can hold the
        // camera away from the player.
        Vector3 bow = camera.WorldToScreenPoint(new Vector3(follow.framing.min.X, 0f, camera.Transform.Position.Z - follow.offset.Z));
        Vector3 stern = camera.WorldToScreenPoint(new Vector3(follow.framing.max.X, 0f, camera.Transform.Position.Z - follow.offset.Z));
        Assert.True(bow.X <= screen.Width * share + 1f, $"the bow ends at {bow.X / screen.Width:P0} of the width");
        Assert.True(stern.X >= screen.Width * (1f - share) - 1f, $"the stern ends at {stern.X / screen.Width:P0} of the width");
        Vector3 feet = camera.WorldToScreenPoint(player);
        Vector3 head = camera.WorldToScreenPoint(player + new Vector3(0f, 1.8f, 0f));
        Assert.InRange(feet.Y, 0f, screen.Height * 0.95f);
        Assert.InRange(head.Y, screen.Height * 0.05f, screen.Height);
        Assert.InRange(feet.X, screen.Width * 0.05f, screen.Width * 0.95f);
    }

    // Walking from the court to the south rail the framing holds the camera back: it eases to a stop, never jumps,
    // whatever the frame times.
    [Theory]
    [InlineData(0.005f)]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void Reaching_the_framing_s_edge_the_camera_eases_to_a_stop(float dt)
    {
        RealVenue v = RealVenue.Load();
        Transform camera = v.Find("CameraRig/Camera").Transform;
        // Pushes the stick south, towards negative Z, for the whole run.
        v.World.Input.SetJoystick(0f, -1f);
        Vector3 last = camera.Position;
        float largest = 0f;
        for (float time = 0f; time < 5f; time += dt)
        {
            // Ticks the world directly instead of through the host, so the frame time can vary by
            // row. The test therefore has to end the input frame itself.
            v.World.Tick(dt);
            v.World.Input.EndFrame();
            // Dividing by dt turns the distance into a speed, so one limit serves frames of 0.005
            // s and 0.1 s alike. A jump at the framing's edge would show up as a spike in it.
            float step = Vector3.Distance(camera.Position, last) / dt;
            largest = MathF.Max(largest, step);
            last = camera.Position;
        }
        // Never faster than twice the walk (3 a second, the look-ahead's lead added); then it rests at the framing's edge.
        Assert.True(largest < 6f, $"the camera moved at {largest} units a second");
        CameraFollow follow = camera.GameObject.GetComponent<CameraFollow>()!;
        Assert.Equal(follow.Framed(v.Player.Position).Z + follow.offset.Z, camera.Position.Z, 1);
        // Makes sure the framing was really at work: the player must stand more than two units
        // beyond the point the camera is held to.
        Assert.True(v.Player.Position.Z < follow.Framed(v.Player.Position).Z - 2f);
    }
}
