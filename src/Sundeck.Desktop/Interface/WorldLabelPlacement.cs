using System.Numerics;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// Where a label hung on a 3D point goes on screen (reference units): slid back inside the screen by up to half
/// its width or height, fading out as it goes further; and how much of it shows over the player's figure.
/// </summary>
public static class WorldLabelPlacement
{
    /// <summary>Opacity of a label drawn over the player, so the player always shows through.</summary>
    public const float OverPlayerAlpha = 0.35f;

    /// <summary>Height of the player's figure, in world units, for the part of the screen labels keep clear of.</summary>
    public const float PlayerHeight = 1.9f;

    /// <summary>Width of the figure against its height on screen.</summary>
    public const float FigureWidth = 0.45f;

    /// <summary>The label's rectangle moved inside the screen where it can be, and its opacity (0 once half or more of it would still be off screen).</summary>
    public static (Vector2 Min, float Alpha) KeepOnScreen(Vector2 min, Vector2 size, Vector2 screen)
    {
        (float x, float fadeX) = Axis(min.X, size.X, screen.X);
        (float y, float fadeY) = Axis(min.Y, size.Y, screen.Y);
        return (new Vector2(x, y), MathF.Min(fadeX, fadeY));
    }

    /// <summary>The player's figure on screen from its feet and the top of its head.</summary>
    public static (Vector2 Min, Vector2 Size) Figure(Vector2 feet, Vector2 head)
    {
        float height = MathF.Max(1f, MathF.Abs(feet.Y - head.Y));
        var size = new Vector2(height * FigureWidth, height);
        return (new Vector2((feet.X + head.X) / 2f - size.X / 2f, MathF.Min(feet.Y, head.Y)), size);
    }

    public static bool Overlaps(Vector2 aMin, Vector2 aSize, Vector2 bMin, Vector2 bSize) =>
        aMin.X < bMin.X + bSize.X && bMin.X < aMin.X + aSize.X && aMin.Y < bMin.Y + bSize.Y && bMin.Y < aMin.Y + aSize.Y;

    private static (float Min, float Alpha) Axis(float min, float size, float screen)
    {
        if (size >= screen || (min >= 0f && min + size <= screen)) return (min, 1f);
        float over = min < 0f ? -min : min + size - screen;
        float slide = MathF.Min(over, size / 2f);
        float moved = min < 0f ? min + slide : min - slide;
        float left = over - slide;
        return (moved, Math.Clamp(1f - left / (size / 2f), 0f, 1f));
    }
}
