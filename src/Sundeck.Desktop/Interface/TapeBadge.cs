using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// The small badge in the window's bottom-left corner while a session is recorded ("REC 1:23") or replayed
/// ("REPLAY 1:23"), so a tester always knows which the window shows. Its text changes once a second of game time.
/// </summary>
public sealed class TapeBadge(string word, Raylib_cs.Color dot)
{
    private const float TextSize = 16f;
    private const float Padding = 8f;
    private static readonly Raylib_cs.Color Panel = new(20, 30, 45, 200);
    private static readonly Raylib_cs.Color Ink = new(255, 255, 255, 255);

    private int _shownSecond = -1;
    private string _text = "";

    public void Draw(FontSet fonts, double gameTime, float uiScale, int screenHeight)
    {
        int second = (int)gameTime;
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _text = string.Create(CultureInfo.InvariantCulture, $"{word} {second / 60}:{second % 60:00}");
        }
        float size = TextSize * uiScale, pad = Padding * uiScale, r = size * 0.3f;
        float width = fonts.Measure(_text, size) + 3f * pad + 2f * r;
        var box = new Rectangle(pad, screenHeight - pad - size - 2f * pad, width, size + 2f * pad);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, Panel);
        Raylib.DrawCircleV(new Vector2(box.X + pad + r, box.Y + box.Height / 2f), r, dot);
        fonts.DrawLine(_text, new Vector2(box.X + 2f * pad + 2f * r, box.Y + pad), size, Ink);
    }
}
