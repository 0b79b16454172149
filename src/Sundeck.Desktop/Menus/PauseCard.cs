using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Interface;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// The pause card: an opaque card in the middle of the dimmed game, "Paused" on top and a column of big buttons
/// under it (added with <see cref="Add"/>, stacked in order; the first one resumes). Like the menus' cards it has a
/// focused button with a ring round it: the keys and the gamepad move the focus (<see cref="MoveFocus"/>) and press
/// it (<see cref="Activate"/>); the pointer moving over a button focuses it. Layout is in the 540×960 reference
/// scaled by the interface scale, so the card reads the same in any window.
/// </summary>
public sealed class PauseCard
{
    public const float Width = 340f, Padding = 28f, TitleHeight = 92f, ButtonHeight = 64f, Gap = 14f;

    private readonly List<(string Label, Action OnClick)> _buttons = [];

    /// <summary>The buttons in order, top first.</summary>
    public int Count => _buttons.Count;

    /// <summary>The button the keys act on.</summary>
    public int Focus { get; private set; }

    public string LabelAt(int index) => _buttons[index].Label;

    /// <summary>Adds a button under the others.</summary>
    public void Add(string label, Action onClick) => _buttons.Add((label, onClick));

    /// <summary>Runs the button's action.</summary>
    public void Click(int index) => _buttons[index].OnClick();

    /// <summary>Moves the focus by <paramref name="delta"/> buttons, round from the last to the first.</summary>
    public void MoveFocus(int delta)
    {
        int n = _buttons.Count;
        if (n == 0) return;
        Focus = ((Focus + delta) % n + n) % n;
    }

    /// <summary>Focuses a button (the pointer is over it); −1 leaves the focus where it is.</summary>
    public void FocusOn(int index)
    {
        if (index >= 0 && index < _buttons.Count) Focus = index;
    }

    /// <summary>Presses the focused button.</summary>
    public void Activate()
    {
        if (Focus < _buttons.Count) Click(Focus);
    }

    /// <summary>The card opens with the focus on its first button (Resume).</summary>
    public void Reset() => Focus = 0;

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

    /// <summary>Dims the game and draws the card; <paramref name="pressed"/> is a button index or −1.</summary>
    public void Draw(FontSet fonts, int width, int height, float scale, int pressed)
    {
        Raylib.DrawRectangle(0, 0, width, height, CardColors.Dim);
        Rectangle card = Card(width, height, scale);
        Raylib.DrawRectangleRounded(card with { Y = card.Y + 8f * scale }, 0.12f, 8, CardColors.Shadow);
        Raylib.DrawRectangleRounded(card, 0.12f, 8, CardColors.Card);
        Centre(fonts, "Paused", new Vector2(card.X + card.Width / 2f, card.Y + (Padding + TitleHeight / 2f - 6f) * scale), 54f * scale, CardColors.Ink);
        for (int i = 0; i < _buttons.Count; i++)
        {
            Rectangle b = Button(i, width, height, scale);
            bool down = i == pressed;
            if (down) b = new Rectangle(b.X + b.Width * 0.03f, b.Y + b.Height * 0.03f, b.Width * 0.94f, b.Height * 0.94f);
            Color face = i == 0 ? CardColors.Primary : CardColors.Ink;
            if (down) face = new Color((byte)(face.R * 0.85f), (byte)(face.G * 0.85f), (byte)(face.B * 0.85f), (byte)255);
            Raylib.DrawRectangleRounded(b with { Y = b.Y + 5f * scale }, 0.5f, 8, CardColors.ButtonShadow);
            Raylib.DrawRectangleRounded(b, 0.5f, 8, face);
            if (i == Focus) Raylib.DrawRectangleRoundedLinesEx(b, 0.5f, 10, 3f * scale, CardColors.SolidFocus);
            Centre(fonts, _buttons[i].Label, new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f), 32f * scale, CardColors.White);
        }
    }

    private static void Centre(FontSet fonts, string text, Vector2 centre, float size, Color color)
    {
        float w = fonts.Measure(text, size);
        fonts.DrawLine(text, centre - new Vector2(w / 2f, size / 2f), size, color);
    }
}
