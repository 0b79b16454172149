using System.Numerics;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// The built-in textures, drawn in code so the game ships no binary art. All tile seamlessly and are light
/// detail patterns with only a hint of their own hue: the material colour gives the colour (a tan deck, a
/// blue sea, a green lawn), and white shows them pale. RGBA bytes, row by row from the top.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 256;

    /// <summary>Names the drawer knows without a file under content/textures.</summary>
    public static readonly string[] Names = ["water", "deck", "wood", "grass", "checker", "sand", "tiles", "stripes", "white"];

    public static byte[]? Generate(string name) => name switch
    {
        "water" => Water(),
        "deck" => Deck(),
        "wood" => Wood(),
        "grass" => Grass(),
        "checker" => Checker(),
        "sand" => Sand(),
        "tiles" => Tiles(),
        "stripes" => Stripes(),
        "white" => Fill(255, 255, 255),
        Blob => Shadow(64, 2f, 0f),
        SoftBox => Shadow(64, 6f, 0.55f),
        SoftDisc => Shadow(64, 2f, 0.55f),
        _ => null,
    };

    /// <summary>
    /// The round soft shadow under characters, and the contact shadows of objects (dark up to the rim of what
    /// stands on them, then fading): a rounded square under boxes, a disc under round parts.
    /// </summary>
    public const string Blob = "blob", SoftBox = "softbox", SoftDisc = "softdisc";

    public static bool IsShadow(string name) => name is Blob or SoftBox or SoftDisc;

    /// <summary>Side length of a generated texture (the shadows are smaller).</summary>
    public static int SizeOf(string name) => IsShadow(name) ? 64 : Size;

    private static byte[] Fill(byte r, byte g, byte b)
    {
        var px = new byte[Size * Size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return px;
    }

    /// <summary>A texture made pixel by pixel: <paramref name="colour"/> gives the RGB (0..255) of each x, y.</summary>
    private static byte[] Paint(Func<int, int, Vector3> colour)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                Vector3 c = colour(x, y);
                Put(px, x, y, c.X, c.Y, c.Z);
            }
        return px;
    }

    private static byte[] Water() => Paint(static (x, y) =>
    {
        float u = x / (float)Size, v = y / (float)Size;
        float warp = 0.08f * MathF.Sin(MathF.Tau * (v * 2f + 0.25f * MathF.Sin(MathF.Tau * u * 3f)));
        float wave = MathF.Sin(MathF.Tau * ((u + warp) * 4f + MathF.Sin(MathF.Tau * v * 2f) * 0.35f));
        float crest = MathF.Pow(Math.Clamp(wave, 0f, 1f), 12f);
        float n = Noise(x, y, 16, 3) * 0.5f + Noise(x, y, 64, 5) * 0.5f;
        float depth = 0.9f + 0.1f * n;
        float glint = crest * 0.85f;
        return new Vector3(Mix(196 * depth, 255, glint), Mix(226 * depth, 255, glint), Mix(240 * depth, 255, glint));
    });

    private static byte[] Deck()
    {
        var px = new byte[Size * Size * 4];
        const int plank = 32;
        for (int y = 0; y < Size; y++)
        {
            int row = y / plank;
            int offset = (row * 97) % Size;
            float tone = 0.92f + 0.08f * Hash(row, 11);
            for (int x = 0; x < Size; x++)
            {
                int xx = (x + offset) % Size;
                bool seam = y % plank < 2 || xx % 128 < 2;
                float grain = 0.9f + 0.1f * Noise(x, y * 8, 32, row + 1);
                float k = seam ? 0.72f : tone * grain;
                Put(px, x, y, 255 * k, 240 * k, 218 * k);
            }
        }
        return px;
    }

    private static byte[] Wood() => Paint(static (x, y) =>
    {
        // Long grain along x with a few darker rings.
        float grain = Noise(x, y * 6 % Size, 64, 7) * 0.6f + Noise(x, y, 16, 8) * 0.4f;
        float ring = MathF.Pow(0.5f + 0.5f * MathF.Sin(MathF.Tau * (y / 32f + grain * 1.5f)), 6f);
        float k = 0.9f + 0.1f * grain - 0.12f * ring;
        return new Vector3(255 * k, 238 * k, 214 * k);
    });

    private static byte[] Grass() => Paint(static (x, y) =>
    {
        float n = Noise(x, y, 32, 1) * 0.6f + Noise(x, y, 8, 2) * 0.4f;
        return new Vector3(212 + 30 * n, 232 + 23 * n, 205 + 30 * n);
    });

    private static byte[] Sand() => Paint(static (x, y) =>
    {
        float n = Noise(x, y, 16, 4) * 0.5f + Noise(x, y, 4, 9) * 0.5f;
        return new Vector3(240 + 15 * n, 236 + 16 * n, 222 + 20 * n);
    });

    private static byte[] Checker() => Paint(static (x, y) =>
    {
        bool dark = ((x / 32) + (y / 32)) % 2 == 1;
        float c = dark ? 214 : 250;
        return new Vector3(c, c, c);
    });

    private static byte[] Tiles() => Paint(static (x, y) =>
    {
        bool grout = x % 64 < 3 || y % 64 < 3;
        float n = 0.97f + 0.03f * Hash(x / 64 + (y / 64) * 4, 3);
        return grout ? new Vector3(200, 206, 214) : new Vector3(250 * n, 250 * n, 246 * n);
    });

    private static byte[] Stripes() => Paint(static (x, y) =>
    {
        bool band = ((x + y) / 32) % 2 == 0;
        return band ? new Vector3(255, 255, 255) : new Vector3(230, 232, 236);
    });

    /// <summary>
    /// A soft shadow: white with alpha falling off from the centre; <paramref name="power"/> 2 gives a disc, higher
    /// powers a rounded square (the distance is the p-norm of the offset); within <paramref name="plateau"/> of the
    /// centre (0..1 of the radius) it stays fully dark.
    /// </summary>
    private static byte[] Shadow(int size, float power, float plateau)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Pow(MathF.Pow(MathF.Abs(dx), power) + MathF.Pow(MathF.Abs(dy), power), 1f / power);
                float a = Math.Clamp((1f - r) / (1f - plateau), 0f, 1f);
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        return px;
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    private static void Put(byte[] px, int x, int y, float r, float g, float b)
    {
        int i = (y * Size + x) * 4;
        px[i] = (byte)Math.Clamp(r, 0f, 255f);
        px[i + 1] = (byte)Math.Clamp(g, 0f, 255f);
        px[i + 2] = (byte)Math.Clamp(b, 0f, 255f);
        px[i + 3] = 255;
    }

    private static float Hash(int n, int seed)
    {
        uint h = (uint)(n * 374761393 + seed * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Smooth value noise that wraps at the texture size (cell must divide it).</summary>
    private static float Noise(int x, int y, int cell, int seed)
    {
        int cells = Size / cell;
        int cx = x / cell, cy = y / cell;
        float fx = (x % cell) / (float)cell, fy = (y % cell) / (float)cell;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float Corner(int i, int j) => Hash(((cx + i) % cells) + ((cy + j) % cells) * 1024, seed);
        float top = Mix(Corner(0, 0), Corner(1, 0), fx);
        float bottom = Mix(Corner(0, 1), Corner(1, 1), fx);
        return Mix(top, bottom, fy);
    }
}
