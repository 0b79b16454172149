using System.Numerics;
using Sundeck.Engine.Rendering;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Where the soft contact shadow of a part standing on the floor goes: a blob stretched over the part's
/// footprint (its axes flattened onto the floor) plus a soft margin, darker the closer the part's bottom is to
/// the floor. Thin pieces (floor tiles, pad plates), parts sunk into the deck, parts floating higher than
/// <see cref="MaxGap"/> and huge ones (the hull, the deck) cast none.
/// </summary>
public static class ContactShadow
{
    /// <summary>Highest bottom above the floor that still casts a contact shadow.</summary>
    public const float MaxGap = 0.35f;

    /// <summary>Parts lower than this are floor pieces and decals, not objects standing on the floor.</summary>
    public const float MinHeight = 0.12f;

    /// <summary>Parts whose footprint reaches further than this from their centre are scenery (hull, deck, cabin walls).</summary>
    public const float MaxHalfFootprint = 5f;

    /// <summary>
    /// Height of the shadows over the deck: above the floor pieces and their trim (up to 0.03), far enough for the
    /// depth test at the camera's distance.
    /// </summary>
    public const float Lift = 0.04f;

    /// <summary>Opacity of the shadow of a part resting right on the floor.</summary>
    public const float Strength = 0.42f;

    /// <summary>Half extents of the unit primitive along its own axes (the capsule is two units tall).</summary>
    public static Vector3 HalfExtents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveMesh.Quad => new Vector3(0.5f, 0.5f, 0f),
        _ => new Vector3(0.5f),
    };

    /// <summary>
    /// The shadow's model matrix (engine space, for the unit plane) and opacity for a part with world matrix
    /// <paramref name="world"/>; false when the part casts no contact shadow.
    /// </summary>
    public static bool TryPlace(PrimitiveMesh mesh, in Matrix4x4 world, float ground, out Matrix4x4 shadow, out float opacity)
    {
        shadow = default;
        opacity = 0f;
        if (mesh is PrimitiveMesh.None or PrimitiveMesh.Plane or PrimitiveMesh.Quad) return false;
        Vector3 e = HalfExtents(mesh);
        float halfHeight = MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z;
        float bottom = world.M42 - halfHeight;
        float gap = bottom - ground;
        if (gap > MaxGap || gap < -0.15f || halfHeight * 2f < MinHeight) return false;

        // The footprint: the part's axes laid flat, the two longest span it.
        Vector2 a = new Vector2(world.M11, world.M13) * e.X;
        Vector2 b = new Vector2(world.M21, world.M23) * e.Y;
        Vector2 c = new Vector2(world.M31, world.M33) * e.Z;
        float la = a.LengthSquared(), lb = b.LengthSquared(), lc = c.LengthSquared();
        Vector2 first, second;
        if (la >= lb && lb >= lc) (first, second) = (a, b);
        else if (la >= lc && lc >= lb) (first, second) = (a, c);
        else if (lb >= la && la >= lc) (first, second) = (b, a);
        else if (lb >= lc && lc >= la) (first, second) = (b, c);
        else if (lc >= la && la >= lb) (first, second) = (c, a);
        else (first, second) = (c, b);
        float reach = MathF.Sqrt(first.LengthSquared() + second.LengthSquared());
        if (reach > MaxHalfFootprint || reach < 1e-4f) return false;
        // A part seen along one axis only (a pole) still has a round foot: give the short side the long side's width.
        if (second.LengthSquared() < 1e-8f) second = new Vector2(-first.Y, first.X);
        // The plane's own x and z stay a right-handed pair, or its face would point down and be culled.
        if (first.X * second.Y - first.Y * second.X < 0f) second = -second;
        first = Grow(first);
        second = Grow(second);
        shadow = new Matrix4x4(
            first.X * 2f, 0f, first.Y * 2f, 0f,
            0f, 1f, 0f, 0f,
            second.X * 2f, 0f, second.Y * 2f, 0f,
            world.M41, ground + Lift, world.M43, 1f);
        opacity = Strength * (1f - 0.6f * Math.Clamp(gap, 0f, MaxGap) / MaxGap);
        return true;
    }

    // The blob fades to nothing at its rim, so it reaches a little past the footprint to stay dark under the edge.
    private static Vector2 Grow(Vector2 half)
    {
        float length = half.Length();
        return length < 1e-6f ? half : half * ((length * 1.3f + 0.14f) / length);
    }
}
