using System.Numerics;
using Raylib_cs;

namespace Sundeck.Desktop.Interface;

/// <summary>
/// The interface font: the TTF under content/fonts, rasterised once at a large size (fonts are rasterised
/// without hinting, so it is drawn smaller, mipmapped), with Raylib's built-in font as the fallback. Text is
/// laid out glyph by glyph, so drawing a label allocates nothing.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public const int BaseSize = 96;

    private readonly bool _owned;
    private readonly float[] _latin = new float[256];

    public FontSet(string fontFile)
    {
        if (File.Exists(fontFile))
        {
            int[] codepoints = Codepoints();
            Font = Raylib.LoadFontEx(fontFile, BaseSize, codepoints, codepoints.Length);
            _owned = Font.Texture.Id != 0 && Font.GlyphCount > 0;
        }
        if (!_owned) Font = Raylib.GetFontDefault();
        else
        {
            Texture2D t = Font.Texture;
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            Font font = Font;
            font.Texture = t;
            Font = font;
        }
        // Advances of the common characters, so measuring a label makes no native calls.
        for (int c = 0; c < _latin.Length; c++) _latin[c] = NativeAdvance((char)c);
    }

    public Font Font { get; }

    public bool Loaded => _owned;

    /// <summary>Width of one line (or the widest line) at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / Font.BaseSize;
        float widest = 0f, line = 0f;
        foreach (char ch in text)
        {
            if (ch == '\n') { widest = MathF.Max(widest, line); line = 0f; continue; }
            line += Advance(ch) * scale;
        }
        return MathF.Max(widest, line);
    }

    /// <summary>Draws one line starting at its top-left corner.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        float scale = size / Font.BaseSize;
        float x = topLeft.X;
        foreach (char ch in line)
        {
            if (ch != ' ') Raylib.DrawTextCodepoint(Font, ch, new Vector2(x, topLeft.Y), size, color);
            x += Advance(ch) * scale;
        }
    }

    private float Advance(char ch) => ch < _latin.Length ? _latin[ch] : NativeAdvance(ch);

    private float NativeAdvance(char ch)
    {
        int index = Raylib.GetGlyphIndex(Font, ch);
        GlyphInfo g = Font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2022, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2026, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193]);
        return [.. list];
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
