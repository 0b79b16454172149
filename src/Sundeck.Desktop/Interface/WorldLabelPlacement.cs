using System.Numerics;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// The one rule for everything hung on a 3D point and drawn over the view (labels, badges, the tutorial's arrow):
/// it is never cut by the screen's edge and never drawn under an interface panel. At the edge it slides back
/// inside whole, fading out once more than half of it would have been off screen (a marker stays, showing the way);
/// near a panel it fades, gone before it touches it (a marker that may move is first drawn lower, clear of the
/// panel). Over the player it
/// turns see-through. All in reference pixels.
/// </summary>
public static class WorldLabelPlacement
{
    /// <summary>Opacity of a label drawn over the player, so the player always shows through.</summary>
    public const float OverPlayerAlpha = 0.35f;

    /// <summary>Height of the player's figure, in world units, for the part of the screen labels keep clear of.</summary>
    public const float PlayerHeight = 1.9f;

    /// <summary>Width of the figure against its height on screen.</summary>
    public const float FigureWidth = 0.45f;

    /// <summary>Room kept between a label and the screen's edge or a panel it was moved clear of.</summary>
    public const float Margin = 4f;

    /// <summary>A label this close to a panel starts fading; it is gone when it touches it.</summary>
    public const float PanelFade = 18f;

    /// <summary>The same for a marker, which moves clear of a panel first and so may come closer.</summary>
    public const float MarkerFade = 8f;

    /// <summary>Below this opacity a label is not drawn (and counts as nowhere).</summary>
    public const float Visible = 0.02f;

    /// <summary>
    /// Where a label whose drawn extent is <paramref name="bounds"/> goes, and how opaque it is: kept whole on the
    /// screen and clear of every panel. <paramref name="maxDrop"/> is how far it may be moved down to clear a panel
    /// above it (0: labels keep their place and fade). Returns the move to apply and the opacity.
    /// </summary>
    public static (Vector2 Move, float Alpha) Place(ScreenRect bounds, Vector2 screen, List<ScreenRect> panels, float maxDrop = 0f)
    {
        float fade = maxDrop > 0f ? MarkerFade : PanelFade;
        return Place(bounds, screen, panels, maxDrop, fade);
    }

    private static (Vector2 Move, float Alpha) Place(ScreenRect bounds, Vector2 screen, List<ScreenRect> panels, float maxDrop, float fade)
    {
        (ScreenRect onScreen, float alpha) = KeepOnScreen(bounds, screen);
        ScreenRect placed = onScreen;
        if (maxDrop > 0f)
        {
            // A marker whose target is off screen waits at the edge, whole, on the side to walk to.
            alpha = 1f;
            // Panels stack (the wallet, the step's text, the car counter): two passes clear a marker of both.
            float dropped = 0f;
            for (int pass = 0; pass < 2; pass++)
                foreach (ScreenRect panel in panels)
                {
                    if (!placed.Overlaps(panel)) continue;
                    // Far enough below the panel to be drawn whole, not faded by its nearness.
                    float drop = panel.Max.Y + fade - placed.Min.Y;
                    if (drop <= 0f || dropped + drop > maxDrop || placed.Max.Y + drop > screen.Y - Margin) continue;
                    placed = placed.Offset(new Vector2(0f, drop));
                    dropped += drop;
                }
        }
        alpha *= ClearOf(placed, panels, fade);
        return (placed.Min - bounds.Min, alpha);
    }

    /// <summary>The rectangle slid whole onto the screen, and its opacity (0 once all of it would have been off screen).</summary>
    public static (ScreenRect Rect, float Alpha) KeepOnScreen(ScreenRect rect, Vector2 screen)
    {
        (float x, float fadeX) = Axis(rect.Min.X, rect.Size.X, screen.X);
        (float y, float fadeY) = Axis(rect.Min.Y, rect.Size.Y, screen.Y);
        return (new ScreenRect(new Vector2(x, y), rect.Size), MathF.Min(fadeX, fadeY));
    }

    /// <summary>Opacity for being near panels: 1 from <see cref="PanelFade"/> away, 0 touching or under one.</summary>
    public static float ClearOf(ScreenRect rect, List<ScreenRect> panels, float fade = PanelFade)
    {
        float alpha = 1f;
        foreach (ScreenRect panel in panels)
            alpha = MathF.Min(alpha, Math.Clamp(rect.Gap(panel) / fade, 0f, 1f));
        return alpha;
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
        float low = Margin, high = screen - Margin;
        if (size >= high - low) return (low + (high - low - size) / 2f, 1f);
        if (min >= low && min + size <= high) return (min, 1f);
        // How much of it lay past the screen's own edge (the margin only keeps it off the very edge).
        float over = MathF.Max(0f, min < low ? -min : min + size - screen);
        float moved = min < low ? low : high - size;
        // Up to half of it off screen it reads as itself at the edge; beyond that it fades out by the time all of it is off.
        float half = size / 2f;
        return (moved, Math.Clamp(1f - (over - half) / half, 0f, 1f));
    }
}
