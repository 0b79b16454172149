/*
 * Checks VectorMath's conversion between Euler angles in degrees and quaternions, in both
 * directions, along with its tolerance for nearly equal vectors. Several angle triples can
 * describe one rotation, so the tests compare ToEuler's output with one canonical triple, or turn
 * it back into a quaternion and measure the angle between the two rotations.
 */
using System.Numerics;

namespace Sundeck.Engine.Tests.Core;

public sealed class EulerTests
{
    /// <summary>Angles in, and the angles ToEuler must give back (X in [0, 90] or [270, 360), all in [0, 360)).</summary>
    public static TheoryData<Vector3, Vector3> Canonical => new()
    {
        { new(0, 0, 0), new(0, 0, 0) },
        { new(30, 45, 60), new(30, 45, 60) },
        { new(-30, 200, 10), new(330, 200, 10) },
        { new(10, -90, -10), new(10, 270, 350) },
        { new(89.9f, 10, 20), new(89.9f, 10, 20) },
        { new(-89.9f, 300, 45), new(270.1f, 300, 45) },
        { new(89.95f, 0, 30), new(89.95f, 0, 30) },
        { new(120, 0, 0), new(60, 180, 180) },
        { new(180, 0, 0), new(0, 180, 180) },
        { new(0, 360, 0), new(0, 0, 0) },
        { new(0, 0, 720.5f), new(0, 0, 0.5f) },
        // Straight up or down: Z folds into Y.
        { new(90, 30, 0), new(90, 30, 0) },
        { new(90, 30, 40), new(90, 350, 0) },
        { new(-90, 0, 45), new(270, 45, 0) },
        { new(270, 15, 0), new(270, 15, 0) },
    };

    /// <summary>
    /// X comes back within 90 degrees of level, so 120 about X becomes (60, 180, 180). At the poles
    /// Y and Z turn about the same axis: (90, 30, 40) gives Y = 30 - 40 = -10, that is 350, while
    /// (-90, 0, 45) gives Y = 0 + 45.
    /// </summary>
    [Theory]
    [MemberData(nameof(Canonical))]
    public void ToEuler_gives_back_the_canonical_angles_of_the_same_rotation(Vector3 input, Vector3 expected)
    {
        Quaternion q = VectorMath.Euler(input);
        Vector3 angles = VectorMath.ToEuler(q);
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(angles[i], 0f, 360f - 1e-4f);
            float diff = MathF.Abs(angles[i] - expected[i]);
            // Measures the difference around the circle: 359.995 against 0 counts as 0.005, not
            // 359.995.
            Assert.True(MathF.Min(diff, 360f - diff) < 0.01f, $"axis {i}: {angles} instead of {expected}");
        }
        Assert.True(VectorMath.Angle(q, VectorMath.Euler(angles)) < 0.01f, $"{angles} is not the rotation of {input}");
    }

    [Fact]
    public void Euler_and_ToEuler_round_trip_over_a_grid_of_angles_including_the_poles()
    {
        // The nudges put samples at the poles and 0.05 degrees to either side, where a conversion
        // easily loses precision. Only the largest error is kept and checked.
        float worst = 0f;
        for (int x = -180; x <= 180; x += 15)
            for (int y = 0; y < 360; y += 40)
                for (int z = 0; z < 360; z += 50)
                    foreach (float nudge in new[] { 0f, 0.05f, -0.05f })
                    {
                        Quaternion q = VectorMath.Euler(x + nudge, y, z);
                        worst = MathF.Max(worst, VectorMath.Angle(q, VectorMath.Euler(VectorMath.ToEuler(q))));
                    }
        Assert.True(worst < 0.001f, $"worst round trip error {worst}°");
    }

    /// <summary>Euler degrees apply Z, then X, then Y; +Y up, +Z forward, +X right (left-handed turns).</summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    public void Euler_turns_the_axes_the_way_the_game_expects(float ex, float ey, float ez, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        // The row (90, 0, 90) fixes the order of X and Z: Z takes +X to +Y, then X takes +Y to +Z.
        // With X first the result would be +Y.
        Vector3 turned = Vector3.Transform(new Vector3(vx, vy, vz), VectorMath.Euler(ex, ey, ez));
        Assert.True(VectorMath.Approximately(turned, new Vector3(wx, wy, wz)) || Vector3.Distance(turned, new Vector3(wx, wy, wz)) < 1e-5f, $"{turned}");
    }

    [Fact]
    public void ToEuler_of_a_degenerate_quaternion_is_zero_not_nan()
    {
        Assert.Equal(Vector3.Zero, VectorMath.ToEuler(default));
        Assert.Equal(Vector3.Zero, VectorMath.ToEuler(new Quaternion(float.NaN, 0, 0, 1)));
        // A quaternion three times unit length must still give the same angles; rounding allows an
        // exact comparison.
        Assert.Equal(new Vector3(0, 90, 0), Round(VectorMath.ToEuler(VectorMath.Euler(0, 90, 0) * 3f)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3e-6f, 0f, 0f)]
    [InlineData(1e-5f, 0f, 0f)]
    [InlineData(0f, 0f, 0.1f)]
    public void Approximately_uses_the_squared_distance_tolerance(float dx, float dy, float dz)
    {
        var a = new Vector3(1f, 2f, 3f);
        // The limit applies to the squared length: 3e-6 gives 9e-12 and passes, 0.1 gives 0.01 and
        // fails. IsHidden applies the same limit to the distance from zero.
        bool expected = dx * dx + dy * dy + dz * dz < 9.9999994e-11f;
        Assert.Equal(expected, VectorMath.Approximately(a, a + new Vector3(dx, dy, dz)));
        Assert.Equal(expected, VectorMath.IsHidden(new Vector3(dx, dy, dz)));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
