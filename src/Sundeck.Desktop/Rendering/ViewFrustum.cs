using System.Numerics;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view volume, taken from its view-projection (GL space, row-vector matrices),
/// each normalised so that a sphere test is one dot product per plane.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private ViewFrustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    public static ViewFrustum FromViewProjection(in Matrix4x4 m)
    {
        // Clip coordinates are dot products with the matrix's columns: x = p·c1 ... w = p·c4.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum(Normalise(c4 + c1), Normalise(c4 - c1), Normalise(c4 + c2), Normalise(c4 - c2), Normalise(c4 + c3), Normalise(c4 - c3));
    }

    /// <summary>
    /// Whether a sphere (GL-space centre) reaches into the view. A default frustum (never set) lets everything
    /// through.
    /// </summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        if (_left == Vector4.Zero) return true;
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    private static Vector4 Normalise(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length < 1e-12f ? plane : plane / length;
    }
}
