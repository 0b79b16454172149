using System.Numerics;
using Raylib_cs;
using Sundeck.Engine.Interface;
using EngineColor = Sundeck.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Sundeck.Desktop.Interface;

// The interface's text: what a label covers, its plate, and its lines laid out, wrapped and drawn.
public sealed unsafe partial class UiDrawer
{
    /// <summary>What a label's text covers in its rectangle: one line as wide as it measures (outline and plate included), more lines the whole box.</summary>
    public ScreenRect TextBounds(TextLabel label, Vector2 min, Vector2 size)
    {
        float fontSize = MathF.Max(1f, label.FontSize);
        string text = label.Text;
        float width = _fonts.Measure(text, fontSize);
        if (width > size.X + 0.5f || text.Contains('\n')) return new ScreenRect(min, size);
        float x = label.Alignment switch
        {
            TextAlignment.Left => min.X,
            TextAlignment.Right => min.X + size.X - width,
            _ => min.X + (size.X - width) / 2,
        };
        float height = fontSize * 1.05f;
        if (label.BackColor.A > 0.003f) return Plate(label, min, size, width, height);
        float pad = label.OutlineColor.A > 0.003f ? MathF.Max(1.5f, fontSize * 0.07f) : 0f;
        var rect = new ScreenRect(new Vector2(x - pad, min.Y + size.Y / 2 - height / 2 - pad), new Vector2(width + 2 * pad, height + 2 * pad));
        return rect;
    }

    /// <summary>The plate behind a label's text <paramref name="width"/> × <paramref name="height"/>: padded round it, placed as the lines are aligned.</summary>
    private static ScreenRect Plate(TextLabel label, Vector2 min, Vector2 size, float width, float height)
    {
        float fontSize = MathF.Max(1f, label.FontSize);
        var pad = new Vector2(fontSize * 0.45f, fontSize * 0.18f);
        var plate = new Vector2(width, height) + pad * 2f;
        float x = label.Alignment switch
        {
            TextAlignment.Left => min.X - pad.X,
            TextAlignment.Right => min.X + size.X - width - pad.X,
            _ => min.X + (size.X - plate.X) / 2,
        };
        return new ScreenRect(new Vector2(x, min.Y + (size.Y - plate.Y) / 2), plate);
    }

    /// <summary>
    /// Draws a label centred vertically in its rectangle; lines wider than the rectangle wrap at spaces (a word
    /// longer than the line stays whole). Walks the text twice (count, then draw) so nothing is allocated.
    /// </summary>
    private void DrawLabel(TextLabel label, Vector2 min, Vector2 size)
    {
        string text = label.Text;
        if (text.Length == 0 || label.Color.A <= 0.003f) return;
        float fontSize = MathF.Max(1f, label.FontSize);
        float lineHeight = fontSize * 1.05f;
        float maxWidth = MathF.Max(fontSize, size.X);
        _widest = 0f;
        int lines = Layout(text, fontSize, maxWidth, default, min, size, 0f);
        float y = min.Y + size.Y / 2 - lineHeight * lines / 2 + (lineHeight - fontSize) / 2;
        EngineColor back = label.BackColor;
        if (back.A > 0.003f)
        {
            ScreenRect plate = Plate(label, min, size, _widest, lineHeight * lines);
            // One line sits on a pill; more lines on a rounded card.
            _shapes.Shapes();
            Raylib.DrawRectangleRounded(new Rectangle(plate.Min, plate.Size), lines == 1 ? 1f : 0.45f, 10, Rendering.SceneDrawer.ToRaylib(back with { A = back.A * _alpha }));
        }
        _shapes.Textured();
        Layout(text, fontSize, maxWidth, label, min, size, y);
    }

    /// <summary>Breaks the text into lines no wider than <paramref name="maxWidth"/>; draws them when a label is given. Returns the line count.</summary>
    private int Layout(string text, float fontSize, float maxWidth, TextLabel? label, Vector2 min, Vector2 size, float y)
    {
        int count = 0;
        ReadOnlySpan<char> rest = text;
        float lineHeight = fontSize * 1.05f;
        while (true)
        {
            int nl = rest.IndexOf('\n');
            ReadOnlySpan<char> paragraph = nl < 0 ? rest : rest[..nl];
            do
            {
                int take = Fit(paragraph, fontSize, maxWidth);
                ReadOnlySpan<char> line = paragraph[..take].TrimEnd(' ');
                if (label != null) DrawLine(label, line, fontSize, min, size, y + count * lineHeight);
                else _widest = MathF.Max(_widest, _fonts.Measure(line, fontSize));
                count++;
                paragraph = paragraph[take..].TrimStart(' ');
            }
            while (paragraph.Length > 0);
            if (nl < 0) return count;
            rest = rest[(nl + 1)..];
        }
    }

    /// <summary>How many characters of <paramref name="text"/> go on the first line: up to the last space that fits.</summary>
    private int Fit(ReadOnlySpan<char> text, float fontSize, float maxWidth)
    {
        if (_fonts.Measure(text, fontSize) <= maxWidth + 0.5f) return text.Length;
        int best = -1;
        for (int i = 1; i < text.Length; i++)
        {
            if (text[i] != ' ') continue;
            if (_fonts.Measure(text[..i], fontSize) > maxWidth + 0.5f) break;
            best = i;
        }
        if (best > 0) return best;
        int space = text.IndexOf(' ');
        return space > 0 ? space : text.Length;
    }

    private void DrawLine(TextLabel label, ReadOnlySpan<char> line, float fontSize, Vector2 min, Vector2 size, float y)
    {
        float width = _fonts.Measure(line, fontSize);
        float x = label.Alignment switch
        {
            TextAlignment.Left => min.X,
            TextAlignment.Right => min.X + size.X - width,
            _ => min.X + (size.X - width) / 2,
        };
        EngineColor outline = label.OutlineColor;
        EngineColor fill = label.Color with { A = label.Color.A * _alpha };
        if (outline.A > 0.003f)
        {
            RColor outlineColor = Rendering.SceneDrawer.ToRaylib(outline with { A = outline.A * fill.A });
            float o = MathF.Max(1.5f, fontSize * 0.07f);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                _fonts.DrawLine(line, new Vector2(x + MathF.Cos(a) * o, y + MathF.Sin(a) * o), fontSize, outlineColor);
            }
        }
        _fonts.DrawLine(line, new Vector2(x, y), fontSize, Rendering.SceneDrawer.ToRaylib(fill));
    }
}
