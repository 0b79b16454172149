/*
 * Holds the matrices and points that RenderSpace makes for drawing against the engine's own camera
 * and transforms. The drawn space is the engine's with Z flipped, so models go through MirrorModel
 * and points through Mirror before they meet a drawn-space value such as the haze plane. ToScreen
 * is given engine points as they are. Each test works out the same place by both routes and
 * compares the two.
 */
using System.Numerics;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine;

namespace Sundeck.Desktop.Tests.Rendering;

/// <summary>The GL view must put every point where the engine's camera projection says, or world-space labels drift off their objects.</summary>
public sealed class RenderSpaceTests
{
    /// <summary>
    /// Position, rotation in degrees, field of view, and window size. The rows cover portrait,
    /// landscape and square windows, and the last adds roll and an upward tilt.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int> Poses => new()
    {
        { new Vector3(0, 15, -11), new Vector3(52, 0, 0), 50f, 540, 960 },
        { new Vector3(3, 4, 2), new Vector3(20, 135, 0), 60f, 1280, 720 },
        { new Vector3(-5, 2, 8), new Vector3(-10, -70, 15), 35f, 800, 800 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_drawn_projection_matches_the_camera(Vector3 position, Vector3 euler, float fov, int width, int height)
    {
        var world = new World();
        world.Screen.Resize(width, height);
        world.LoadScene(new SceneBuilder("view").Object("Camera", o => o.At(position).Rotated(euler.X, euler.Y, euler.Z)
            .With<Camera>(c => c.FieldOfView = fov)));
        Camera camera = world.MainCamera!;
        // System.Numerics multiplies row vectors, so the view stands left of the projection to be
        // applied first. The cast matters: 540 / 960 in integers is 0, not 0.5625.
        Matrix4x4 vp = RenderSpace.View(camera.Transform.Position, camera.Transform.Rotation)
            * RenderSpace.Projection(fov, width / (float)height, 0.3f, 500f);
        Vector3 forward = camera.Transform.Forward;
        Vector3 right = camera.Transform.Right;
        Vector3 up = camera.Transform.Up;
        // Built from the camera's own axes, the points lie in front of it whichever way a row
        // turns it.
        Vector3[] points =
        [
            position + forward * 10f,
            position + forward * 7f + right * 2f + up * 1.5f,
            position + forward * 20f - right * 5f - up * 3f,
            position + forward * 3f + right * 0.5f,
        ];
        foreach (Vector3 p in points)
        {
            Vector3 expected = camera.WorldToScreenPoint(p);
            Vector3 drawn = RenderSpace.ToScreen(p, vp, width, height);
            Assert.Equal(expected.X, drawn.X, 1);
            Assert.Equal(expected.Y, drawn.Y, 1);
            Assert.Equal(expected.Z, drawn.Z, 3);
        }
    }

    [Fact]
    public void Mirroring_keeps_positions_and_flips_z()
    {
        // Uneven scale, a turn on three axes and a translation together leave no symmetry that
        // could hide a wrong sign.
        Matrix4x4 model = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(1, 2, 3);
        Vector3 local = new(0.25f, -0.5f, 0.5f);
        Vector3 engine = Vector3.Transform(local, model);
        Vector3 gl = Vector3.Transform(local, RenderSpace.MirrorModel(model));
        // Only the world side is mirrored; the local point is the same for both matrices. Exact
        // comparison works because flipping a sign rounds nothing.
        Assert.Equal(RenderSpace.Mirror(engine), gl);
    }

    public static TheoryData<Vector3, Vector3> Views => new()
    {
        { new Vector3(0, 14, -12.5f), new Vector3(45, 0, 0) },
        { new Vector3(-5, 2, 8), new Vector3(-10, -70, 15) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_haze_plane_maps_depth_along_the_view_from_its_start_to_its_end(Vector3 position, Vector3 euler)
    {
        var world = new World();
        world.LoadScene(new SceneBuilder("view").Object("Camera", o => o.At(position).Rotated(euler.X, euler.Y, euler.Z).With<Camera>()));
        Transform t = world.MainCamera!.Transform;
        // The plane packs haze into one dot product, (depth - 32) / 118 for this range: depth 91
        // gives 59 / 118 = 0.5.
        Vector4 plane = RenderSpace.HazePlane(t.Position, t.Forward, new Vector2(32f, 150f));
        // The plane is in drawn space, so the engine point is mirrored first, and w = 1 brings in
        // the plane's offset.
        float Haze(Vector3 p) => Vector4.Dot(new Vector4(RenderSpace.Mirror(p), 1f), plane);
        // Across the view at one depth the haze is the same; it is 0 at its start, 1 at its end, linear between.
        foreach (Vector3 side in new[] { Vector3.Zero, t.Right * 9f, t.Up * -7f + t.Right * 3f })
        {
            Assert.Equal(0f, Haze(t.Position + t.Forward * 32f + side), 4);
            Assert.Equal(0.5f, Haze(t.Position + t.Forward * 91f + side), 4);
            Assert.Equal(1f, Haze(t.Position + t.Forward * 150f + side), 4);
        }
        // Nearer than the start the value goes below zero, here -27 / 118 or about -0.23; the
        // plane itself does not clamp.
        Assert.True(Haze(t.Position + t.Forward * 5f) < 0f);
    }
}
