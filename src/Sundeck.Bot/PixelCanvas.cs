namespace Sundeck.Bot;

/// <summary>An RGB picture in memory with the few drawing operations a line chart needs.</summary>
public sealed class PixelCanvas
{
    private readonly byte[] _rgb;

    public PixelCanvas(int width, int height, uint background)
    {
        Width = width;
        Height = height;
        _rgb = new byte[width * height * 3];
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    public uint Get(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (uint)(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
    }

    public void Set(int x, int y, uint rgb)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        _rgb[i] = (byte)(rgb >> 16);
        _rgb[i + 1] = (byte)(rgb >> 8);
        _rgb[i + 2] = (byte)rgb;
    }

    public void Fill(int x, int y, int w, int h, uint rgb)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Set(i, j, rgb);
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide (Bresenham, with a square brush).</summary>
    public void Line(int x0, int y0, int x1, int y1, uint rgb, int thickness = 1)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        int r = thickness / 2;
        while (true)
        {
            Fill(x0 - r, y0 - r, thickness, thickness, rgb);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Text in the built-in pixel font, <paramref name="scale"/> pixels per font pixel.</summary>
    public void Text(int x, int y, string text, uint rgb, int scale = 2)
    {
        foreach (char ch in text)
        {
            ReadOnlySpan<byte> rows = PixelFont.Glyph(ch);
            for (int row = 0; row < rows.Length; row++)
                for (int col = 0; col < PixelFont.Width; col++)
                    if ((rows[row] >> (PixelFont.Width - 1 - col) & 1) != 0) Fill(x + col * scale, y + row * scale, scale, scale, rgb);
            x += (PixelFont.Width + 1) * scale;
        }
    }

    /// <summary>Width in pixels of <paramref name="text"/> drawn by <see cref="Text"/>.</summary>
    public static int TextWidth(string text, int scale = 2) => text.Length * (PixelFont.Width + 1) * scale;

    /// <summary>Writes row <paramref name="y"/> as RGB bytes.</summary>
    public void CopyRow(int y, Span<byte> destination) => _rgb.AsSpan(y * Width * 3, Width * 3).CopyTo(destination);
}
