using System.Numerics;

namespace Sundeck.Desktop.Interface;

/// <summary>A rectangle on the screen in reference pixels (the 540×960 layout scaled to the window, y down).</summary>
public readonly record struct ScreenRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public bool Overlaps(ScreenRect other) =>
        Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;

    /// <summary>How far apart two rectangles are along the axis that separates them most; 0 when they touch or overlap.</summary>
    public float Gap(ScreenRect other) => MathF.Max(0f, MathF.Max(
        MathF.Max(other.Min.X - Max.X, Min.X - other.Max.X),
        MathF.Max(other.Min.Y - Max.Y, Min.Y - other.Max.Y)));

    /// <summary>Whether the whole rectangle lies on a screen <paramref name="screen"/> wide and high.</summary>
    public bool Inside(Vector2 screen) => Min.X >= 0f && Min.Y >= 0f && Max.X <= screen.X && Max.Y <= screen.Y;

    /// <summary>The smallest rectangle holding both.</summary>
    public ScreenRect Union(ScreenRect other)
    {
        Vector2 min = Vector2.Min(Min, other.Min);
        return new ScreenRect(min, Vector2.Max(Max, other.Max) - min);
    }

    public ScreenRect Offset(Vector2 by) => new(Min + by, Size);
}
