using System.Numerics;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Scenes.Building;

namespace Sundeck.Desktop.Tests.Rendering;

public sealed class SeeThroughTests
{
    private static readonly Vector3 Camera = new(3.7f, 14f, -13f);

    // The hot-dog counter's awning (2.7 long along z, tilted 15°) with the player just behind the counter, as the
    // camera sees it: the awning covered the player working there.
    private static Matrix4x4 Awning(Vector3 at) =>
        Matrix4x4.CreateScale(2.7f, 0.08f, 1.1f) * Matrix4x4.CreateRotationX(-15f * MathF.PI / 180f)
        * Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);

    [Theory]
    [InlineData(3.7f, -0.5f, true)]    // behind the awning: hidden
    [InlineData(4.2f, -0.5f, true)]    // half behind it: its side is hidden
    [InlineData(5.5f, -0.5f, false)]   // beside it
    [InlineData(3.7f, -5.0f, false)]   // in front of the counter, between it and the camera
    [InlineData(3.7f, 4.0f, false)]    // far behind: the line passes high over it
    public void A_part_between_the_camera_and_the_player_hides_it(float x, float z, bool hides)
    {
        var world = new World();
        world.LoadScene(new SceneBuilder("court").Object("Player", o => o.At(x, 0.1f, z).Child("Cap")).Object("Awning"));
        Scene scene = world.ActiveScene!;
        Transform player = scene.Find("Player")!.Transform;
        Transform awning = scene.Find("Awning")!.Transform;
        var seeThrough = new SeeThrough();
        seeThrough.Begin(Camera, Vector3.UnitX, player);
        Matrix4x4 m = Awning(new Vector3(3.65f, 2.27f, -2.3f));
        Assert.Equal(hides, seeThrough.Hides(awning, PrimitiveMesh.Box, m, m.Translation, 1.45f));
        // The player's own parts never hide it.
        Assert.False(seeThrough.Hides(scene.Find("Player/Cap")!.Transform, PrimitiveMesh.Box, m, m.Translation, 1.45f));
    }

    [Theory]
    [InlineData(-2f, 0f, 0f, 2f, 0f, 0f, true)]      // straight through
    [InlineData(-2f, 0.6f, 0f, 2f, 0.6f, 0f, false)] // above it
    [InlineData(-2f, 0f, 0f, -0.6f, 0f, 0f, false)]  // stops short
    [InlineData(-2f, -2f, 0f, 2f, 2f, 0f, true)]     // across a corner's diagonal
    public void A_segment_meets_the_unit_box_only_where_it_passes_inside(float ax, float ay, float az, float bx, float by, float bz, bool crosses) =>
        Assert.Equal(crosses, SeeThrough.Crosses(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(0.5f)));
}
