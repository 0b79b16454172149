/*
 * Drives the player with a simulated stick in a TestVenue and checks walking, turning, freezing,
 * storing and placement. The usual path is to set the stick, step some frames and read the
 * player's transform, the stickActivity flag and the animator's "Walk" flag, which have to agree.
 * A step is 1/60 s, so 60 steps make the second on which both speed and saving are measured. The
 * storage tests read the position settings, or fill them before the venue is built, since a stored
 * position is restored as the scene starts.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Storage;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Player;

public sealed class PlayerMovementTests
{
    /// <summary>
    /// Each row is a different push, from 0.05 to full, yet all must cover 3 units in 60 frames:
    /// only the direction of the stick counts, not its length.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.7f, -0.1f)]
    [InlineData(0f, -1f)]
    public void The_player_walks_at_constant_speed_in_the_stick_direction_however_far_it_is_pushed(float h, float v)
    {
        var venue = new TestVenue();
        Vector3 start = venue.Player.Position;
        venue.Stick(h, v);
        venue.Step(60);

        Vector3 moved = venue.Player.Position - start;
        Assert.Equal(3f, moved.Length(), 2);
        // The stick's vertical axis maps to world z, and the height is left out.
        Vector3 expected = Vector3.Normalize(new Vector3(h, 0f, v));
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.9999f);
        Assert.True(venue.Movement.stickActivity);
        Assert.True(venue.Scene.Find("Player")!.GetComponent<Animator>()!.GetBool("Walk"));
    }

    [Fact]
    public void A_tilted_frame_never_changes_the_height_and_the_turn_eases_towards_the_stick()
    {
        var venue = new TestVenue();
        // Tilting the frame gives its forward axis a vertical part. Were that part walked along,
        // the player would leave the height of 0.1.
        venue.Scene.Find("Direction")!.Transform.LocalEulerAngles = new Vector3(-30f, 0f, 0f);
        venue.Stick(0f, 1f);
        venue.Step(30);
        Assert.Equal(0.1f, venue.Player.Position.Y, 5);

        // Turn round: each frame covers frame time × 10 of the remaining angle.
        venue.Scene.Find("Direction")!.Transform.LocalEulerAngles = Vector3.Zero;
        // Facing +z with the stick pulled to −z makes the angle to cover a known 180 degrees.
        venue.Player.Rotation = Quaternion.Identity;
        venue.Stick(0f, -1f);
        venue.Step();
        Quaternion target = VectorMath.LookRotation(-Vector3.UnitZ);
        float left = VectorMath.Angle(venue.Player.Rotation, target);
        // One frame covers 10/60 of the angle, so 180 becomes 150 degrees, give or take one.
        Assert.InRange(left, 180f * (1f - 10f / 60f) - 1f, 180f * (1f - 10f / 60f) + 1f);
        venue.Step(120);
        Assert.True(VectorMath.Angle(venue.Player.Rotation, target) < 0.5f);
    }

    [Fact]
    public void Stops_and_starts_are_told_once_each_in_the_frames_they_happen()
    {
        var venue = new TestVenue();
        Animator animator = venue.Scene.Find("Player")!.GetComponent<Animator>()!;

        venue.Step();   // the stick at rest in the first frame counts as a stop
        Assert.False(venue.Movement.stickActivity);
        Assert.False(animator.GetBool("Walk"));
        Vector3 rest = venue.Player.Position;
        Quaternion facing = venue.Player.Rotation;

        venue.Step(30);
        Assert.Equal(rest, venue.Player.Position);
        Assert.Equal(facing, venue.Player.Rotation);

        // A squash running when the player sets off is killed and the scale reset.
        venue.Hub.ScaleJump();
        venue.Step(3);
        Assert.NotEqual(Vector3.One, venue.Player.LocalScale);
        venue.Stick(1f, 0f);
        venue.Step();
        Assert.True(venue.Movement.stickActivity);
        Assert.True(animator.GetBool("Walk"));
        Assert.Equal(Vector3.One, venue.Player.LocalScale);
        // A tween left alive would overwrite the reset scale in the next frame.
        Assert.False(venue.World.Tweens.IsTweening(venue.Player));

        venue.Stick(0f, 0f);
        venue.Step();
        Assert.False(venue.Movement.stickActivity);
        Assert.False(animator.GetBool("Walk"));
        Assert.Empty(venue.World.Exceptions);
    }

    [Fact]
    public void Freeze_stops_a_walking_player_and_clearing_it_lets_the_held_stick_walk_again()
    {
        var venue = new TestVenue();
        venue.Stick(0f, 1f);
        venue.Step(10);
        Assert.True(venue.Movement.stickActivity);

        // The stick is still pushed, so the freeze alone must end the walk and clear both flags.
        venue.Movement.freeze = true;
        venue.Step();
        Assert.False(venue.Movement.stickActivity);
        Assert.False(venue.Scene.Find("Player")!.GetComponent<Animator>()!.GetBool("Walk"));
        Vector3 held = venue.Player.Position;
        venue.Step(30);
        Assert.Equal(held, venue.Player.Position);

        venue.Movement.freeze = false;
        // No new stick input is given; the push held since the start has to be picked up again.
        venue.Step();
        Assert.True(venue.Movement.stickActivity);
        Assert.True(venue.Player.Position.Z > held.Z);
    }

    [Fact]
    public void Quitting_mid_walk_stores_the_position_reached_not_the_last_second_save()
    {
        var venue = new TestVenue();
        // 61 frames take the venue just past the save at one second, with the player at rest. The
        // 30 walking frames that follow end before the next save, so the stored x is out of date
        // until Quit writes it.
        venue.Step(61);
        venue.Stick(1f, 0f);
        venue.Step(30);
        Assert.NotEqual(venue.Player.Position.X, venue.Settings.GetFloat("position_x"));

        venue.World.Quit();
        Assert.Equal(venue.Player.Position.X, venue.Settings.GetFloat("position_x"));
        Assert.Equal(venue.Player.Position.Z, venue.Settings.GetFloat("position_z"));
    }

    [Fact]
    public void The_position_is_stored_every_second_and_restored_exactly_in_the_first_scene_then_shifted_after_a_reload()
    {
        var fresh = new TestVenue();
        // 59 frames are just short of a second, so nothing is stored yet; two more pass it.
        fresh.Step(59);
        Assert.False(fresh.Settings.HasKey("position_x"));
        fresh.Step(2);
        Assert.Equal(fresh.Player.Position.X, fresh.Settings.GetFloat("position_x"));
        Assert.Equal(0.1f, fresh.Settings.GetFloat("position_y"));
        Assert.Equal(fresh.Player.Position.Z, fresh.Settings.GetFloat("position_z"));
        fresh.Stick(1f, 0f);
        fresh.Step(60);
        // Compared to one decimal because the player may have walked on since the save, by 0.05
        // units a frame.
        Assert.Equal(fresh.Player.Position.X, fresh.Settings.GetFloat("position_x"), 1);

        var settings = new SettingsStore();
        settings.SetFloat("position_x", 4f);
        settings.SetFloat("position_y", 0.1f);
        settings.SetFloat("position_z", -2f);
        var venue = new TestVenue(settings);
        venue.Step();
        Assert.Equal(new Vector3(4f, 0.1f, -2f), venue.Player.Position);

        venue.Step(20);
        // Reloading in the same world is not a first start: x comes back as 4 − 1.5 = 2.5, while y
        // and z are restored unchanged.
        venue.World.ReloadActiveScene();
        venue.Step();
        Assert.Equal(new Vector3(2.5f, 0.1f, -2f), venue.Player.Position);
    }

    [Fact]
    public void A_damaged_stored_position_leaves_the_player_where_the_scene_puts_it()
    {
        var settings = new SettingsStore();
        // NaN and infinity are legal floats that would spoil the transform if restored. The player
        // has to stay at the scene's own (0, 0.1, 0).
        settings.SetFloat("position_x", float.NaN);
        settings.SetFloat("position_y", 0.1f);
        settings.SetFloat("position_z", float.PositiveInfinity);
        var venue = new TestVenue(settings);
        venue.Step();
        Assert.Equal(new Vector3(0f, 0.1f, 0f), venue.Player.Position);
    }

    [Fact]
    public void Placement_on_a_point_tweens_position_and_heading_in_half_a_second_and_a_second_squash_ends_at_scale_one()
    {
        var venue = new TestVenue();
        venue.Step();
        // Only x, z and the heading are taken from the target: the height of 5 and the tilts of 40
        // and 10 degrees are dropped, so the player ends upright at 0.1, facing 90 degrees.
        venue.Hub.Tween(new Vector3(2f, 5f, 1f), new Vector3(40f, 90f, 10f));
        venue.Step(30);
        Assert.True(Vector3.Distance(new Vector3(2f, 0.1f, 1f), venue.Player.Position) < 1e-3f);
        Assert.True(VectorMath.Angle(VectorMath.Euler(0f, 90f, 0f), venue.Player.Rotation) < 0.1f);

        venue.Hub.ScaleJump();
        venue.Step(3);
        // The second squash starts three frames into the first, when the scale is already off one.
        // Taking that scale as its resting size would leave the player deformed for good.
        venue.Hub.ScaleJump();
        venue.Step(30);
        Assert.True(VectorMath.Approximately(Vector3.One, venue.Player.LocalScale));
    }
}
