/*
 * Moves a capsule-shaped controller against box and capsule solids in a headless world and checks
 * where it comes to rest. The constructor loads a scene with just the player and steps the host
 * once; xUnit makes a new instance for each test case, so worlds are not shared between them. A
 * test then adds its obstacles, moves the player by a single Move or frame by frame through Walk,
 * and compares PlayerPosition with limits worked out from wall faces and the radius.
 */
using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Set by the scene call-back in the constructor, so it is null until that scene has been
    /// populated.
    /// </summary>
    private CharacterController _player = null!;

    public CharacterControllerTests()
    {
        _host = new HeadlessHost(_world);
        _world.LoadScene(new CodeScene("walls", scene =>
        {
            GameObject player = scene.CreateObject("Player");
            player.Transform.Position = new Vector3(0f, 0.1f, 0f);
            _player = player.AddComponent<CharacterController>();
            _player.Radius = 0.35f;
            _player.Height = 1.8f;
            // Half the height, which puts the capsule's foot at the object's origin: standing at y
            // = 0.1 it spans 0.1 to 1.9.
            _player.Center = new Vector3(0f, 0.9f, 0f);
        }));
        _host.Step();
    }

    /// <summary>
    /// Needs the scene from the constructor to be active. Size is in full edge lengths, so a face
    /// lies half a size from position, and yaw is in degrees.
    /// </summary>
    private BoxCollider Wall(Vector3 position, Vector3 size, float yaw = 0f, bool trigger = false)
    {
        GameObject wall = _world.ActiveScene!.CreateObject("Wall");
        wall.Transform.Position = position;
        wall.Transform.Rotation = VectorMath.Euler(0f, yaw, 0f);
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Velocity is in units per second; each frame moves by one fixed step's share of it and then
    /// steps the host.
    /// </summary>
    private void Walk(Vector3 velocity, float seconds)
    {
        int frames = HeadlessHost.FramesFor(seconds);
        for (int i = 0; i < frames; i++)
        {
            _player.Move(velocity * HeadlessHost.FixedStep);
            _host.Step();
        }
    }

    private Vector3 PlayerPosition => _player.Transform.Position;

    [Fact]
    public void Slides_along_a_wall_keeping_its_height()
    {
        // A thin wall at x = 1 running along z.
        Wall(new Vector3(1f, 1f, 0f), new Vector3(0.1f, 2f, 20f));
        Walk(new Vector3(3f, 0f, 3f), 1f);
        // The wall's near face is at 1 - 0.05 and the radius keeps the axis 0.35 before it, so x
        // ends near 0.6.
        Assert.InRange(PlayerPosition.X, 0.5f, 1f - 0.05f - 0.35f + 1e-3f);
        Assert.InRange(PlayerPosition.Z, 2.9f, 3.1f);
        // Compared exactly: sliding sideways must not let the height drift at all.
        Assert.Equal(0.1f, PlayerPosition.Y);
        Assert.True(_player.Blocked);
        // The reported velocity is what is left after sliding: the 3 along the wall stays, the 3
        // into it is gone.
        Assert.InRange(_player.Velocity.Z, 2.9f, 3.1f);
        Assert.InRange(_player.Velocity.X, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(30f)]
    public void Stops_in_a_corner_of_two_walls(float yaw)
    {
        // Two walls meeting ahead: the player pushes diagonally into the corner and stays outside both.
        Quaternion turn = VectorMath.Euler(0f, yaw, 0f);
        BoxCollider a = Wall(Vector3.Transform(new Vector3(1.5f, 1f, 0f), turn), new Vector3(0.2f, 2f, 4f), yaw);
        BoxCollider b = Wall(Vector3.Transform(new Vector3(0f, 1f, 1.5f), turn), new Vector3(4f, 2f, 0.2f), yaw);
        Walk(Vector3.Transform(new Vector3(4f, 0f, 4f), turn), 2f);
        // Undoes the turn, so one pair of limits serves each yaw: inner faces at 1.5 - 0.1 = 1.4,
        // less the radius, give 1.05 on both axes.
        Vector3 local = Vector3.Transform(PlayerPosition - new Vector3(0f, 0.1f, 0f), Quaternion.Inverse(turn));
        Assert.InRange(local.X, 1.4f - 0.35f - 0.02f, 1.4f - 0.35f + 1e-3f);
        Assert.InRange(local.Z, 1.4f - 0.35f - 0.02f, 1.4f - 0.35f + 1e-3f);
        // Probes at the capsule's mid-height with a radius 0.01 under the player's, so resting
        // contact does not count as overlap.
        Assert.False(a.OverlapsSphere(PlayerPosition + new Vector3(0f, 0.9f, 0f), 0.34f));
        Assert.False(b.OverlapsSphere(PlayerPosition + new Vector3(0f, 0.9f, 0f), 0.34f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(50f)]
    public void Never_crosses_a_thin_wall_even_in_one_long_move(float distance)
    {
        Wall(new Vector3(1f, 1f, 0f), new Vector3(0.02f, 2f, 4f));
        // The longest move ends 49 units beyond a wall 0.02 thick, so testing the end position
        // alone would miss it. No step runs between creating the wall and this move.
        _player.Move(new Vector3(distance, 0f, 0f));
        Assert.True(PlayerPosition.X < 1f - 0.35f + 1e-3f, $"x = {PlayerPosition.X}");
    }

    [Fact]
    public void Triggers_hidden_and_disabled_boxes_do_not_block()
    {
        Wall(new Vector3(1f, 1f, 0f), new Vector3(0.2f, 2f, 4f), trigger: true);
        Wall(new Vector3(2f, 1f, 0f), new Vector3(0.2f, 2f, 4f)).Transform.LocalScale = Vector3.Zero;
        Wall(new Vector3(3f, 1f, 0f), new Vector3(0.2f, 2f, 4f)).Enabled = false;
        // A floor whose top is at -0.5 + 0.6 = 0.1, level with the player's foot: touching it must
        // neither stop nor lift the walk.
        Wall(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1.2f, 20f));
        Walk(new Vector3(4f, 0f, 0f), 1f);
        Assert.InRange(PlayerPosition.X, 3.9f, 4.1f);
        Assert.Equal(0.1f, PlayerPosition.Y);
    }

    [Fact]
    public void A_box_appearing_around_the_controller_lets_it_walk_out_then_blocks_it()
    {
        // Spans x from -0.2 to 0.8, so the player's axis at 0 is inside; a zero move must then
        // leave it where it is.
        Wall(new Vector3(0.3f, 1f, 0f), new Vector3(1f, 2f, 4f));
        _player.Move(Vector3.Zero);
        Assert.Equal(new Vector3(0f, 0.1f, 0f), PlayerPosition);
        // Walking out through the near side: once the axis is out, the box pushes it clear and then blocks it.
        Walk(new Vector3(-2f, 0f, 0f), 0.5f);
        Assert.True(PlayerPosition.X < -0.2f - 0.35f + 1e-3f);
        Walk(new Vector3(2f, 0f, 0f), 1f);
        Assert.InRange(PlayerPosition.X, -0.2f - 0.35f - 0.01f, -0.2f - 0.35f + 1e-3f);
        Assert.Equal(0f, PlayerPosition.Z, 3);
    }

    [Fact]
    public void An_overlap_at_the_edge_is_pushed_out_along_the_shortest_way()
    {
        // The near face is at 0.2, so the axis is outside but the radius reaches 0.15 in; even a
        // zero move pushes the player back to -0.15.
        Wall(new Vector3(0.7f, 1f, 0f), new Vector3(1f, 2f, 4f));
        _player.Move(Vector3.Zero);
        Assert.InRange(PlayerPosition.X, 0.2f - 0.35f - 0.01f, 0.2f - 0.35f + 1e-3f);
        Assert.Equal(0f, PlayerPosition.Z, 3);
    }

    [Fact]
    public void Round_solids_push_out_along_the_line_of_centres()
    {
        GameObject post = _world.ActiveScene!.CreateObject("Post");
        post.Transform.Position = new Vector3(1f, 0f, 0f);
        CapsuleCollider capsule = post.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        Walk(new Vector3(3f, 0f, 0f), 1f);
        // The radii 0.35 and 0.25 add up to 0.6, which stops the player at x = 0.4.
        Assert.InRange(PlayerPosition.X, 1f - 0.6f - 0.01f, 1f - 0.6f + 1e-3f);
        Assert.Equal(0f, PlayerPosition.Z, 3);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void A_move_that_is_not_a_number_is_refused_and_loses_nothing(float x, float z)
    {
        Vector3 before = PlayerPosition;
        Assert.Throws<ArgumentException>(() => _player.Move(new Vector3(x, 0f, z)));
        // The throw has to come before the position is touched.
        Assert.Equal(before, PlayerPosition);
    }
}
