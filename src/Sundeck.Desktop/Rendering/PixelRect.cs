using System.Numerics;

namespace Sundeck.Desktop.Rendering;

/// <summary>A rectangle of window pixels (origin top-left, y down), from its top-left to its bottom-right corner.</summary>
public readonly record struct PixelRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
}
