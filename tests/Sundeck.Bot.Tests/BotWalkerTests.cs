using System.Numerics;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine;

namespace Sundeck.Bot.Tests;

public sealed class BotWalkerTests
{
    // The player walks along stick.X × frame right + stick.Y × frame forward (flattened onto the deck): the stick the
    // bot pushes must walk the way it wants to go, whatever the camera's yaw and pitch.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -0.3f, 0.9f)]
    [InlineData(45f, 0f, 1f, 0f)]
    [InlineData(-120f, 0f, 0.2f, -1f)]
    [InlineData(30f, 55f, 1f, 1f)]
    [InlineData(180f, 40f, 0f, -1f)]
    public void The_stick_walks_the_player_the_way_the_bot_wants(float yaw, float pitch, float x, float z)
    {
        Transform frame = Frame(yaw, pitch);
        Vector3 wanted = Vector3.Normalize(new Vector3(x, 0f, z));

        Vector2 stick = BotWalker.ToStick(wanted, frame);
        Vector3 walked = stick.X * frame.Right + stick.Y * frame.Forward;
        walked.Y = 0f;

        Assert.InRange(MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)), 0.999f, 1.001f);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(walked), wanted), 3);
    }

    [Fact]
    public void Standing_still_gives_a_stick_at_rest()
    {
        Assert.Equal(Vector2.Zero, BotWalker.ToStick(Vector3.Zero, Frame(30f, 50f)));
        Assert.Equal(Vector2.Zero, BotWalker.ToStick(Vector3.UnitY, Frame(0f, 0f)));
    }

    private static Transform Frame(float yaw, float pitch)
    {
        var world = new World();
        world.LoadScene(new SceneBuilder("frame").Object("Rig"));
        Transform t = world.ActiveScene!.Find("Rig")!.Transform;
        t.Rotation = VectorMath.Euler(pitch, yaw, 0f);
        return t;
    }
}
