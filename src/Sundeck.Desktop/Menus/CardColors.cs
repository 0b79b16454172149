using Raylib_cs;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// The colours the window's cards share (the pause card and the menus' cards). White text reads on every button
/// colour here at 4.5:1 or more.
/// </summary>
internal static class CardColors
{
    public static readonly Color Dim = new(8, 20, 38, 150);
    public static readonly Color Shadow = new(8, 20, 38, 110);
    public static readonly Color ButtonShadow = new(8, 20, 38, 90);
    public static readonly Color Card = new(255, 255, 255, 255);
    public static readonly Color Ink = new(31, 63, 102, 255);

    /// <summary>The way back into the game (white on it: 5.4:1).</summary>
    public static readonly Color Primary = new(35, 122, 53, 255);

    /// <summary>A destructive action (white on it: 4.5:1).</summary>
    public static readonly Color Danger = new(214, 64, 52, 255);

    /// <summary>The focus ring round a solid button.</summary>
    public static readonly Color SolidFocus = new(255, 209, 102, 255);

    public static readonly Color White = new(255, 255, 255, 255);
}
