using System.Numerics;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// The arithmetic of the menus, free of drawing so it can be tested: the gear button in the top-right corner
/// and each card centred on the screen, sized to its text and rows, in reference pixels (the window scales them).
/// </summary>
public static class MenuLayout
{
    public const float CardWidth = 440f;
    public const float Padding = 30f;
    public const float TitleHeight = 86f;
    public const float RowHeight = 64f;
    public const float RowGap = 14f;
    public const float BodyGap = 18f;
    public const float GearSize = 64f;
    public const float GearMargin = 16f;

    /// <summary>The gear button: a square in the top-right corner of a screen <paramref name="ui"/> reference pixels wide and high.</summary>
    public static MenuRect Gear(Vector2 ui) => new(new Vector2(ui.X - GearMargin - GearSize, GearMargin), new Vector2(GearSize, GearSize));

    /// <summary>Width of a card on a screen (narrower than <see cref="CardWidth"/> only on a very narrow screen).</summary>
    public static float Width(Vector2 ui) => MathF.Min(CardWidth, ui.X - 2 * GearMargin);

    /// <summary>Lays out a card with <paramref name="rows"/> rows under a text <paramref name="bodyHeight"/> high (0: no text).</summary>
    public static CardLayout Card(Vector2 ui, int rows, float bodyHeight)
    {
        float width = Width(ui);
        float rowsHeight = rows > 0 ? rows * RowHeight + (rows - 1) * RowGap : 0f;
        float body = bodyHeight > 0f ? bodyHeight + BodyGap : 0f;
        float height = Padding + TitleHeight + body + rowsHeight + Padding;
        var min = new Vector2((ui.X - width) / 2, MathF.Max(GearMargin, (ui.Y - height) / 2));
        var card = new MenuRect(min, new Vector2(width, height));
        float bodyTop = min.Y + Padding + TitleHeight;
        return new CardLayout(card, min.Y + Padding + TitleHeight / 2 - 6f,
            new MenuRect(new Vector2(min.X + Padding, bodyTop), new Vector2(width - 2 * Padding, MathF.Max(0f, bodyHeight))),
            bodyTop + body, rows);
    }

    /// <summary>The volume a press at reference x <paramref name="x"/> asks for on a bar spanning <paramref name="bar"/>.</summary>
    public static float VolumeAt(MenuRect bar, float x) => bar.Size.X <= 0f ? 0f : Math.Clamp((x - bar.Min.X) / bar.Size.X, 0f, 1f);

    /// <summary>The bar of a volume row: the right part of the row, after its label.</summary>
    public static MenuRect VolumeBar(MenuRect row)
    {
        float left = row.Min.X + row.Size.X * 0.42f;
        float right = row.Max.X - 78f;
        return new MenuRect(new Vector2(left, row.Centre.Y - 6f), new Vector2(MathF.Max(10f, right - left), 12f));
    }
}
