/*
 * Pins down which parts ContactShadow.TryPlace gives a shadow on a floor at height 0, and the
 * matrix it returns for them. Part builds the world matrices, and Cases pairs ten of them with the
 * expected answer; the other tests place a turned box and a lying capsule and read the shadow back
 * from its matrix. Matrices follow the row-vector convention of System.Numerics: rows 1 to 3 hold
 * the axes, row 4 the position.
 */
using System.Numerics;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Tests.Rendering;

public sealed class ContactShadowTests
{
    /// <summary>
    /// Scale, then rotation, then translation: with row vectors the leftmost matrix acts first. In
    /// another order a turned part would be skewed, or swung about the origin.
    /// </summary>
    private static Matrix4x4 Part(Vector3 scale, Vector3 position, float yawDegrees = 0f, float rollDegrees = 0f) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, rollDegrees * MathF.PI / 180f)
        * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The foot height follows from centre and scale. The crate spans 0.35 ± 0.15, so its foot is
    /// at 0.2 and it still casts. The capsule mesh is two units tall, so at scale 0.5 and centre
    /// 0.8 its foot is at 0.3, not the 0.55 a one-unit mesh would give.
    /// </summary>
    public static TheoryData<string, PrimitiveMesh, Matrix4x4, bool> Cases => new()
    {
        { "a counter standing on the deck", PrimitiveMesh.Box, Part(new(1.5f, 1f, 0.6f), new(0, 0.5f, 0)), true },
        { "a crate on a low stand, a little above the floor", PrimitiveMesh.Box, Part(new(1f, 0.3f, 1f), new(0, 0.35f, 0)), true },
        { "a lamp hanging over the floor", PrimitiveMesh.Sphere, Part(new(0.3f), new(0, 2f, 0)), false },
        { "a floor piece", PrimitiveMesh.Box, Part(new(6f, 0.02f, 8f), new(0, 0.01f, 0)), false },
        { "a pad plate", PrimitiveMesh.Box, Part(new(1.56f, 0.03f, 1.56f), new(0, 0.025f, 0)), false },
        { "the deck under the floor", PrimitiveMesh.Box, Part(new(30f, 0.3f, 16f), new(0, -0.15f, 0)), false },
        { "the cabin, bigger than any object", PrimitiveMesh.Box, Part(new(12f, 3f, 4f), new(0, 1.5f, 6f)), false },
        { "a capsule body two units tall standing", PrimitiveMesh.Capsule, Part(new(0.4f, 0.5f, 0.4f), new(0, 0.5f, 0)), true },
        { "a capsule floating: its caps reach lower than its scale says", PrimitiveMesh.Capsule, Part(new(0.4f, 0.5f, 0.4f), new(0, 0.8f, 0)), true },
        { "the sea plane", PrimitiveMesh.Plane, Part(new(600f, 1f, 600f), new(0, -0.7f, 0)), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Objects_on_the_floor_cast_a_shadow_and_floors_decals_scenery_and_floating_parts_do_not(string what, PrimitiveMesh mesh, Matrix4x4 world, bool casts)
    {
        bool placed = ContactShadow.TryPlace(mesh, world, 0f, out Matrix4x4 shadow, out float opacity);
        Assert.True(casts == placed, what);
        if (!placed) return;
        Assert.InRange(opacity, 0.05f, ContactShadow.Strength);
        Assert.Equal(ContactShadow.Lift, shadow.M42, 4);
        Assert.Equal(world.M41, shadow.M41, 4);
        Assert.Equal(world.M43, shadow.M43, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void The_shadow_covers_the_footprint_turned_with_the_part_and_faces_up(float yaw)
    {
        Matrix4x4 world = Part(new(2f, 1f, 0.5f), new(3f, 0.5f, -1f), yaw);
        Assert.True(ContactShadow.TryPlace(PrimitiveMesh.Box, world, 0f, out Matrix4x4 shadow, out _));
        // The corners of the part's foot lie inside the shadow's unit plane.
        foreach (Vector2 corner in new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) })
        {
            // At yaw 0 the first corner lands at (2, 0, -1.25).
            Vector3 foot = Vector3.Transform(new Vector3(corner.X, -0.5f, corner.Y), world);
            Assert.True(Matrix4x4.Invert(shadow, out Matrix4x4 inverse));
            // Moving the foot to the shadow's height puts it in the shadow's plane, so local X and
            // Z within 0.5 mean it is inside.
            Vector3 local = Vector3.Transform(foot with { Y = shadow.M42 }, inverse);
            Assert.InRange(MathF.Abs(local.X), 0f, 0.5f);
            Assert.InRange(MathF.Abs(local.Z), 0f, 0.5f);
        }
        // Up stays up and the pair of floor axes keeps its handedness, so the face is not culled.
        Assert.True(shadow.GetDeterminant() > 0f);
        Assert.Equal(Vector3.UnitY, new Vector3(shadow.M21, shadow.M22, shadow.M23));
    }

    [Fact]
    public void A_lying_capsule_spreads_its_shadow_along_its_length()
    {
        // A bun lying along x (turned 90° about z): its own y axis runs along the floor.
        Matrix4x4 world = Part(new(0.3f, 0.5f, 0.3f), new(0, 0.15f, 0), rollDegrees: 90f);
        Assert.True(ContactShadow.TryPlace(PrimitiveMesh.Capsule, world, 0f, out Matrix4x4 shadow, out _));
        // Adds the reach of both floor axes along x, so it doesn't matter which of them carries
        // the capsule's length.
        float alongX = new Vector3(shadow.M11, shadow.M12, shadow.M13).Length() * MathF.Abs(Vector3.Normalize(new Vector3(shadow.M11, 0, shadow.M13)).X)
            + new Vector3(shadow.M31, shadow.M32, shadow.M33).Length() * MathF.Abs(Vector3.Normalize(new Vector3(shadow.M31, 0, shadow.M33)).X);
        // The capsule is 1 long (scale 0.5 on a two-unit mesh), so a shadow sized from its 0.3
        // width would fail.
        Assert.True(alongX > 1f, $"shadow reaches {alongX} along the capsule");
    }
}
