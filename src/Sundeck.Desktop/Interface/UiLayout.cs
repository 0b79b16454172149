using System.Numerics;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// Layout arithmetic of the interface, free of drawing so it can be tested: rectangles against the 540×960
/// reference (origin top-left, y down) and the 2D matrices that carry them to window pixels. Scale (and a
/// turn about Z) apply about the element's pivot and pass on to its children, as with the transform tree.
/// </summary>
public static class UiLayout
{
    /// <summary>The element's rectangle inside its parent's: the anchor point of the parent plus the offset, less the pivot share of the size.</summary>
    public static (Vector2 min, Vector2 size) Rect(Vector2 parentMin, Vector2 parentSize, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        (parentMin + parentSize * anchor + position - size * pivot, size);

    /// <summary>The matrix that scales and turns an element about its pivot point, in its parent's coordinates.</summary>
    public static Matrix3x2 About(Vector2 pivotPoint, Vector2 scale, float degrees)
    {
        Matrix3x2 m = Matrix3x2.CreateTranslation(-pivotPoint) * Matrix3x2.CreateScale(scale);
        if (degrees != 0f) m *= Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        return m * Matrix3x2.CreateTranslation(pivotPoint);
    }

    /// <summary>Reference pixels to window pixels: the uniform interface scale (times a capture's extra scale).</summary>
    public static Matrix3x2 Screen(float uiScale) => Matrix3x2.CreateScale(uiScale);

    /// <summary>Whether a window pixel falls inside a rectangle drawn with <paramref name="toWindow"/>.</summary>
    public static bool Contains(in Matrix3x2 toWindow, Vector2 min, Vector2 size, Vector2 windowPixel)
    {
        if (!Matrix3x2.Invert(toWindow, out Matrix3x2 inverse)) return false;
        Vector2 p = Vector2.Transform(windowPixel, inverse);
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
    }

    /// <summary>The window-pixel bounds of a rectangle drawn with <paramref name="toWindow"/>.</summary>
    public static (Vector2 min, Vector2 max) Bounds(in Matrix3x2 toWindow, Vector2 min, Vector2 size)
    {
        Vector2 a = Vector2.Transform(min, toWindow);
        Vector2 b = Vector2.Transform(min + new Vector2(size.X, 0), toWindow);
        Vector2 c = Vector2.Transform(min + size, toWindow);
        Vector2 d = Vector2.Transform(min + new Vector2(0, size.Y), toWindow);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
