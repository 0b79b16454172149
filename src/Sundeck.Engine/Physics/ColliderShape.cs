using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>
/// A collider's volume in world space, taken from its transform at the moment it was built.
/// Boxes use <see cref="Center"/>, the unit axes and <see cref="Half"/>; spheres use <see cref="Center"/> and
/// <see cref="Radius"/>; capsules are the segment <see cref="P0"/>–<see cref="P1"/> swept by <see cref="Radius"/>.
/// </summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    public readonly bool IsEmpty => Kind == ShapeKind.None;

    public static ColliderShape Empty(Vector3 at) => new() { Kind = ShapeKind.None, Center = at, P0 = at, P1 = at, Min = at, Max = at };

    public static ColliderShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        Vector3 extent = Vector3.Abs(axisX) * half.X + Vector3.Abs(axisY) * half.Y + Vector3.Abs(axisZ) * half.Z;
        return new ColliderShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = axisX,
            AxisY = axisY,
            AxisZ = axisZ,
            Half = half,
            P0 = center,
            P1 = center,
            Min = center - extent,
            Max = center + extent,
        };
    }

    public static ColliderShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new ColliderShape { Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public static ColliderShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new ColliderShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>True when every value of the two shapes is the same (so any test on them gives the same answer).</summary>
    public readonly bool SameAs(in ColliderShape o) =>
        Kind == o.Kind && Min == o.Min && Max == o.Max && Center == o.Center && Radius == o.Radius &&
        Half == o.Half && AxisX == o.AxisX && AxisY == o.AxisY && AxisZ == o.AxisZ && P0 == o.P0 && P1 == o.P1;

    /// <summary>True when the axis-aligned bounds of the two shapes touch.</summary>
    public readonly bool BoundsOverlap(in ColliderShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The box axis <paramref name="i"/> (0 x, 1 y, 2 z).</summary>
    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
}
