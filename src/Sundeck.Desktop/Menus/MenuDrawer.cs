/*
 * Paints the menus with direct Raylib calls and keeps nothing between calls but the last wrapped
 * text. The caller asks BodyHeight for the text's height, builds the card's layout from it and
 * passes that layout to DrawCard. BodyHeight fills the shared line list, and DrawCard only reads
 * it, so BodyHeight has to run first for the same card, or the old text is drawn. Positions stay
 * in reference pixels and are multiplied by the scale k as they go to Raylib.
 */
using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Interface;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// Draws the gear button and the open card over the game: a dimmed screen, an opaque rounded card with its title,
/// its text (wrapped to the card, re-wrapped only when the card or its width changes) and its rows, in the pause
/// card's colours: green for the way back into the game, navy buttons, light rows for switches and the volume.
/// Sizes are reference pixels times the interface scale.
/// </summary>
public sealed class MenuDrawer(FontSet fonts)
{
    public const float TitleSize = 50f;
    public const float RowTextSize = 28f;
    public const float BodySize = 22f;
    /// <summary>
    /// Step from one text line to the next, 7 more than BodySize. BodyHeight counts with it and
    /// DrawBody advances by it, so the text fills the height reserved for it.
    /// </summary>
    public const float LineHeight = 29f;

    private static readonly Color Dim = CardColors.Dim;
    private static readonly Color Shadow = CardColors.Shadow;
    private static readonly Color ButtonShadow = CardColors.ButtonShadow;
    private static readonly Color CardColor = CardColors.Card;
    private static readonly Color Ink = CardColors.Ink;
    private static readonly Color Soft = new(90, 112, 140, 255);
    private static readonly Color Plain = new(232, 239, 247, 255);
    private static readonly Color PlainPressed = new(205, 216, 230, 255);
    private static readonly Color Primary = CardColors.Primary;
    private static readonly Color Danger = CardColors.Danger;
    private static readonly Color FocusRing = new(60, 130, 235, 255);
    private static readonly Color SwitchOn = new(70, 190, 110, 255);
    private static readonly Color SwitchOff = new(190, 200, 212, 255);
    private static readonly Color White = CardColors.White;

    /// <summary>
    /// The wrapped text, one entry per drawn line; an empty entry is the blank line between two
    /// paragraphs.
    /// </summary>
    private readonly List<string> _lines = [];
    /// <summary>
    /// With the width and reason below, the key _lines was wrapped for. None matches no open card,
    /// so the first one shown is wrapped.
    /// </summary>
    private MenuCard _wrappedCard = MenuCard.None;
    private float _wrappedWidth = -1f;
    private string _wrappedReason = "";

    /// <summary>Height of a card's text in reference pixels, wrapping it to <paramref name="width"/> if that changed.</summary>
    public float BodyHeight(MenuCard card, float width, string notSavingReason = "")
    {
        Wrap(card, width, notSavingReason);
        float h = _lines.Count * LineHeight;
        // The help card adds its controls: a gap of 14 and one line each, so six controls take 14
        // + 6 × 29 = 188. DrawBody leaves the same gap; change both together or the rows overlap
        // the text.
        if (card == MenuCard.Help) h += 14f + MenuTexts.Controls.Length * LineHeight;
        return h;
    }

    public void DrawGear(MenuRect gear, float k)
    {
        Vector2 c = gear.Centre * k;
        float r = gear.Size.X / 2 * k;
        Raylib.DrawCircleV(c + new Vector2(0, 3f * k), r, Shadow);
        Raylib.DrawCircleV(c, r, new Color(255, 255, 255, 235));
        float outer = r * 0.62f, inner = r * 0.44f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f;
            // Each bar runs through the centre and sticks out 0.08 r past the disc at both ends,
            // so one bar makes two opposite teeth.
            var tooth = new Rectangle(c.X, c.Y, r * 0.26f, outer * 2f + r * 0.16f);
            // Raylib places the origin point at the rectangle's X and Y and turns about it, so
            // half the size keeps the bar centred on the gear.
            Raylib.DrawRectanglePro(tooth, new Vector2(tooth.Width / 2, tooth.Height / 2), a, Ink);
        }
        // Drawn after the bars, the disc hides their middles and leaves only the tips; the light
        // hub then goes on top.
        Raylib.DrawCircleV(c, outer, Ink);
        Raylib.DrawCircleV(c, inner * 0.55f, new Color(255, 255, 255, 235));
    }

    public void DrawCard(GameMenus menus, in CardLayout layout, float k, int screenWidth, int screenHeight, int pressedRow)
    {
        // The screen size is already in window pixels, so k is not applied.
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, Dim);
        MenuRect card = layout.Card;
        Raylib.DrawRectangleRounded(Scaled(card, k, new Vector2(0, 8f)), 0.08f, 10, Shadow);
        Raylib.DrawRectangleRounded(Scaled(card, k, Vector2.Zero), 0.08f, 10, CardColor);
        Centred(MenuTexts.Title(menus.Card), new Vector2(card.Centre.X, layout.TitleCentreY), TitleSize, Ink, k);
        DrawBody(menus.Card, layout.Body, k);

        IReadOnlyList<MenuItem> items = GameMenus.Items(menus.Card);
        // A pressedRow of -1 matches no row; the controller passes that during a volume drag.
        for (int i = 0; i < items.Count && i < layout.Rows; i++)
            DrawRow(menus, items[i], layout.Row(i), k, i == menus.Focus, i == pressedRow);
    }

    private void DrawBody(MenuCard card, MenuRect body, float k)
    {
        float y = body.Min.Y;
        foreach (string line in _lines)
        {
            fonts.DrawLine(line, new Vector2(body.Min.X, y) * k, BodySize * k, Soft);
            y += LineHeight;
        }
        if (card != MenuCard.Help) return;
        y += 14f;
        float keyColumn = body.Min.X;
        float actionColumn = body.Min.X + body.Size.X * 0.42f;
        foreach ((string key, string action) in MenuTexts.Controls)
        {
            fonts.DrawLine(key, new Vector2(keyColumn, y) * k, BodySize * k, Ink);
            fonts.DrawLine(action, new Vector2(actionColumn, y) * k, BodySize * k, Soft);
            y += LineHeight;
        }
    }

    private void DrawRow(GameMenus menus, MenuItem item, MenuRect row, float k, bool focused, bool pressed)
    {
        MenuRowKind kind = GameMenus.KindOf(item);
        // Buttons are solid (green back into the game, red for the reset, navy otherwise); switch rows are light.
        bool solid = kind == MenuRowKind.Button && item != MenuItem.ResetProgress;
        // The order matters: the green and red buttons are picked before the general solid case,
        // which would make them navy.
        Color fill = item == MenuItem.GotIt ? Primary : item == MenuItem.ConfirmReset ? Danger : solid ? Ink : pressed ? PlainPressed : Plain;
        if (solid && pressed) fill = new Color((byte)(fill.R * 0.85f), (byte)(fill.G * 0.85f), (byte)(fill.B * 0.85f), (byte)255);
        // Shrinks about the centre: 3% off each side leaves 94%, so a row 380 wide starts 11.4
        // further in and is 357.2 wide. It comes before the rectangle is made, so shadow, face and
        // ring shrink together.
        if (solid && pressed) row = new MenuRect(row.Min + row.Size * 0.03f, row.Size * 0.94f);
        Rectangle rect = Scaled(row, k, Vector2.Zero);
        if (solid) Raylib.DrawRectangleRounded(Scaled(row, k, new Vector2(0, 5f)), 0.5f, 10, ButtonShadow);
        Raylib.DrawRectangleRounded(rect, 0.5f, 10, fill);
        if (focused) Raylib.DrawRectangleRoundedLinesEx(rect, 0.5f, 10, 3f * k, solid ? CardColors.SolidFocus : FocusRing);

        Color text = solid ? White : item == MenuItem.ResetProgress ? Danger : Ink;
        string label = MenuTexts.Label(item);
        if (kind == MenuRowKind.Button)
        {
            Centred(label, row.Centre, RowTextSize, text, k);
            return;
        }
        fonts.DrawLine(label, new Vector2(row.Min.X + 22f, row.Centre.Y - RowTextSize / 2 + 1f) * k, RowTextSize * k, text);
        if (kind == MenuRowKind.Toggle) DrawSwitch(row, menus.IsOn(item), k);
        else DrawVolume(row, menus.Preferences.MasterVolume, k);
    }

    private void DrawSwitch(MenuRect row, bool on, float k)
    {
        var size = new Vector2(70f, 36f);
        var min = new Vector2(row.Max.X - 22f - size.X, row.Centre.Y - size.Y / 2);
        Raylib.DrawRectangleRounded(new Rectangle(min * k, size * k), 1f, 12, on ? SwitchOn : SwitchOff);
        // The knob's centre stays half the height from either end: 18 from the left when off, 52
        // when on.
        float knobX = on ? min.X + size.X - size.Y / 2 : min.X + size.Y / 2;
        Raylib.DrawCircleV(new Vector2(knobX, row.Centre.Y) * k, (size.Y / 2 - 4f) * k, White);
        string state = on ? "On" : "Off";
        float w = fonts.Measure(state, BodySize * k);
        // The text ends 12 left of the switch. Its width was measured at the scaled size, so it is
        // subtracted after scaling.
        fonts.DrawLine(state, new Vector2(min.X * k - 12f * k - w, (row.Centre.Y - BodySize / 2 + 1f) * k), BodySize * k, Soft);
    }

    private void DrawVolume(MenuRect row, float volume, float k)
    {
        // The controller turns the pointer into a volume with this same bar, which keeps the knob
        // under the pointer during a drag.
        MenuRect bar = MenuLayout.VolumeBar(row);
        Raylib.DrawRectangleRounded(Scaled(bar, k, Vector2.Zero), 1f, 8, SwitchOff);
        var filled = bar with { Size = new Vector2(bar.Size.X * volume, bar.Size.Y) };
        if (volume > 0f) Raylib.DrawRectangleRounded(Scaled(filled, k, Vector2.Zero), 1f, 8, FocusRing);
        Vector2 knob = new(bar.Min.X + bar.Size.X * volume, bar.Centre.Y);
        Raylib.DrawCircleV(knob * k, 14f * k, White);
        Raylib.DrawRing(knob * k, 12f * k, 14.5f * k, 0, 360, 32, FocusRing);
        int percent = (int)MathF.Round(volume * 100f);
        string text = PercentText(percent);
        float w = fonts.Measure(text, BodySize * k);
        fonts.DrawLine(text, new Vector2((row.Max.X - 20f) * k - w, (row.Centre.Y - BodySize / 2 + 1f) * k), BodySize * k, Soft);
    }

    /// <summary>
    /// Built once for 0 to 100, so drawing the volume makes no new string each frame.
    /// </summary>
    private static readonly string[] Percents = BuildPercents();

    private static string[] BuildPercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i + "%";
        return p;
    }

    /// <summary>
    /// The clamp keeps a volume outside 0 to 1 from indexing past the table.
    /// </summary>
    private static string PercentText(int percent) => Percents[Math.Clamp(percent, 0, 100)];

    private void Centred(string text, Vector2 centre, float size, Color color, float k)
    {
        float w = fonts.Measure(text, size * k);
        fonts.DrawLine(text, centre * k - new Vector2(w / 2, size * k / 2 + 2f * k), size * k, color);
    }

    /// <summary>
    /// The offset is added before scaling, so it is in reference pixels: 8 at k = 1.5 moves the
    /// rectangle 12 window pixels.
    /// </summary>
    private static Rectangle Scaled(MenuRect r, float k, Vector2 offset) => new((r.Min + offset) * k, r.Size * k);

    private void Wrap(MenuCard card, float width, string notSavingReason)
    {
        // The reason is compared by instance, not by text; a new string with equal words only
        // costs another wrap.
        if (card == _wrappedCard && width == _wrappedWidth && ReferenceEquals(notSavingReason, _wrappedReason)) return;
        _wrappedCard = card;
        _wrappedWidth = width;
        _wrappedReason = notSavingReason;
        _lines.Clear();
        IReadOnlyList<string> paragraphs = MenuTexts.Paragraphs(card, notSavingReason);
        for (int p = 0; p < paragraphs.Count; p++)
        {
            if (p > 0) _lines.Add("");
            string rest = paragraphs[p];
            while (rest.Length > 0)
            {
                int take = rest.Length;
                // Measured without k because width is in reference pixels, so a change of scale
                // alone needs no new wrap.
                while (take > 0 && fonts.Measure(rest.AsSpan(0, take), BodySize) > width)
                {
                    // Cuts back to the previous space until the line fits: "You can play" becomes
                    // "You can", then "You". A single word that is too wide has no space to cut at
                    // and stays whole, so each pass takes at least one character and the loop
                    // ends.
                    int space = rest.LastIndexOf(' ', take - 1);
                    if (space <= 0) break;
                    take = space;
                }
                _lines.Add(rest[..take]);
                // Drops the space at the break, so the next line starts with a word.
                rest = rest[take..].TrimStart();
            }
        }
    }
}
