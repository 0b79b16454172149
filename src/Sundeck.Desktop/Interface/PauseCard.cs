using System.Numerics;
using Raylib_cs;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// The pause card: an opaque card in the middle of the dimmed game, "Paused" on top and a column of big buttons
/// under it (Resume and Quit by default; more are added with <see cref="Add"/> and stack in order). Layout is in
/// the 540×960 reference scaled by the interface scale, so the card reads the same in any window.
/// </summary>
public sealed class PauseCard
{
    public const float Width = 340f, Padding = 28f, TitleHeight = 92f, ButtonHeight = 64f, Gap = 14f;

    private readonly List<(string Label, Action OnClick)> _buttons = [];

    /// <summary>The buttons in order, top first.</summary>
    public int Count => _buttons.Count;

    public string LabelAt(int index) => _buttons[index].Label;

    /// <summary>Adds a button under the others.</summary>
    public void Add(string label, Action onClick) => _buttons.Add((label, onClick));

    /// <summary>Runs the button's action.</summary>
    public void Click(int index) => _buttons[index].OnClick();

    /// <summary>The card's rectangle in window pixels, centred in a <paramref name="width"/>×<paramref name="height"/> window.</summary>
    public Rectangle Card(float width, float height, float scale)
    {
        float h = Padding * 2f + TitleHeight + _buttons.Count * ButtonHeight + Math.Max(0, _buttons.Count - 1) * Gap;
        var size = new Vector2(Width, h) * scale;
        return new Rectangle(new Vector2(width, height) / 2f - size / 2f, size);
    }

    public Rectangle Button(int index, float width, float height, float scale)
    {
        Rectangle card = Card(width, height, scale);
        float y = card.Y + (Padding + TitleHeight + index * (ButtonHeight + Gap)) * scale;
        return new Rectangle(card.X + Padding * scale, y, card.Width - 2f * Padding * scale, ButtonHeight * scale);
    }

    /// <summary>The button under a window pixel, or −1.</summary>
    public int HitTest(Vector2 pixel, float width, float height, float scale)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (Raylib.CheckCollisionPointRec(pixel, Button(i, width, height, scale))) return i;
        return -1;
    }

    /// <summary>Dims the game and draws the card; <paramref name="hover"/> and <paramref name="pressed"/> are button indices or −1.</summary>
    public void Draw(FontSet fonts, int width, int height, float scale, int hover, int pressed)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(8, 20, 38, 150));
        Rectangle card = Card(width, height, scale);
        Raylib.DrawRectangleRounded(card with { Y = card.Y + 8f * scale }, 0.12f, 8, new Color(8, 20, 38, 110));
        Raylib.DrawRectangleRounded(card, 0.12f, 8, new Color(255, 255, 255, 255));
        Centre(fonts, "Paused", new Vector2(card.X + card.Width / 2f, card.Y + (Padding + TitleHeight / 2f - 6f) * scale), 54f * scale, new Color(31, 63, 102, 255));
        for (int i = 0; i < _buttons.Count; i++)
        {
            Rectangle b = Button(i, width, height, scale);
            bool down = i == pressed;
            if (down) b = new Rectangle(b.X + b.Width * 0.03f, b.Y + b.Height * 0.03f, b.Width * 0.94f, b.Height * 0.94f);
            Color face = i == 0 ? new Color(47, 158, 68, 255) : new Color(31, 63, 102, 255);
            if (i == hover && !down) face = new Color((byte)Math.Min(255, face.R + 22), (byte)Math.Min(255, face.G + 22), (byte)Math.Min(255, face.B + 22), (byte)255);
            Raylib.DrawRectangleRounded(b with { Y = b.Y + 5f * scale }, 0.5f, 8, new Color(8, 20, 38, 90));
            Raylib.DrawRectangleRounded(b, 0.5f, 8, face);
            Centre(fonts, _buttons[i].Label, new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f), 32f * scale, new Color(255, 255, 255, 255));
        }
    }

    private static void Centre(FontSet fonts, string text, Vector2 centre, float size, Color color)
    {
        float w = fonts.Measure(text, size);
        fonts.DrawLine(text, centre - new Vector2(w / 2f, size / 2f), size, color);
    }
}
