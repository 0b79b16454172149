using System.Numerics;

namespace Sundeck.Engine.Tests.Core;

public sealed class FlatLookRotationTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]      // straight back: half a turn
    [InlineData(-1f, 0f)]
    [InlineData(1e-7f, -1f)]   // a hair off straight back, on either side
    [InlineData(-1e-7f, -1f)]
    [InlineData(3f, 4f)]
    [InlineData(-0.2f, -7f)]
    [InlineData(1e-3f, 2e-3f)]
    public void A_level_look_is_the_turn_the_general_look_makes(float x, float z)
    {
        Quaternion flat = VectorMath.FlatLookRotation(x, z);
        Quaternion general = VectorMath.LookRotation(new Vector3(x, 0f, z));
        Assert.Equal(1f, flat.Length(), 5);
        Assert.True(flat.W >= 0f);
        // The same turn (a quaternion and its negative are one rotation): forward and right land alike.
        foreach (Vector3 axis in new[] { Vector3.UnitZ, Vector3.UnitX })
        {
            Vector3 a = Vector3.Transform(axis, flat), b = Vector3.Transform(axis, general);
            Assert.True(Vector3.Distance(a, b) < 1e-4f, $"{axis} goes to {a}, not {b}");
        }
        Assert.True(VectorMath.Angle(flat, general) < 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1e-9f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void No_direction_is_no_turn(float x, float z) => Assert.Equal(Quaternion.Identity, VectorMath.FlatLookRotation(x, z));
}
