using System.Numerics;

namespace Sundeck.Desktop.Menus;

/// <summary>Where a card's parts go, in reference pixels: the card, its title line, its text and its rows.</summary>
public readonly record struct CardLayout(MenuRect Card, float TitleCentreY, MenuRect Body, float FirstRowY, int Rows)
{
    /// <summary>The rectangle of row <paramref name="index"/>.</summary>
    public MenuRect Row(int index) => new(
        new Vector2(Card.Min.X + MenuLayout.Padding, FirstRowY + index * (MenuLayout.RowHeight + MenuLayout.RowGap)),
        new Vector2(Card.Size.X - 2 * MenuLayout.Padding, MenuLayout.RowHeight));

    /// <summary>The row under a point, or −1.</summary>
    public int RowAt(Vector2 p)
    {
        for (int i = 0; i < Rows; i++) if (Row(i).Contains(p)) return i;
        return -1;
    }
}
