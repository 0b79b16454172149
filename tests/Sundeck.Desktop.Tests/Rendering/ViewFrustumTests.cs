using System.Numerics;
using Sundeck.Desktop.Rendering;

namespace Sundeck.Desktop.Tests.Rendering;

public sealed class ViewFrustumTests
{
    // The game camera: 14 up, 12.5 back, looking down at 45°, 52° of view, a portrait window.
    private static ViewFrustum GameCamera()
    {
        Matrix4x4 view = RenderSpace.View(new Vector3(0, 14, -12.5f), Quaternion.CreateFromYawPitchRoll(0f, 45f * MathF.PI / 180f, 0f));
        Matrix4x4 projection = RenderSpace.Projection(52f, 540f / 960f, 3f, 400f);
        return ViewFrustum.FromViewProjection(view * projection);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)]      // the player under the camera
    [InlineData(0f, 0f, 8f, 0.5f, true)]      // the far rail, near the top of the view
    [InlineData(-12f, 0f, 0f, 0.5f, false)]   // the bow, far off to the left of a portrait view
    [InlineData(-12f, 0f, 0f, 9f, true)]      // ... unless the part is big enough to reach in
    [InlineData(0f, 0f, -25f, 1f, false)]     // behind the camera
    [InlineData(0f, 0f, 600f, 1f, false)]     // beyond the far plane
    public void Parts_are_kept_only_when_their_sphere_reaches_into_the_view(float x, float y, float z, float radius, bool kept)
    {
        Assert.Equal(kept, GameCamera().Intersects(RenderSpace.Mirror(new Vector3(x, y, z)), radius));
    }

    [Fact]
    public void A_frustum_never_set_keeps_everything()
    {
        Assert.True(default(ViewFrustum).Intersects(new Vector3(1e6f, 0, 0), 0f));
    }
}
