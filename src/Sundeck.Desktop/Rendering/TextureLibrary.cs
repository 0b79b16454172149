using Raylib_cs;
using Sundeck.Engine.Logging;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Textures by the names materials use: content/textures/NAME.png when the file exists, else a built-in
/// procedural texture, else white (with one warning). Each is loaded once, mipmapped and repeating.
/// </summary>
public sealed unsafe class TextureLibrary(string textureFolder, Log log) : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private Texture2D _white;
    private bool _hasWhite;

    /// <summary>The GL id of the texture for a material's texture name (white for empty or unknown names).</summary>
    public uint Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (_textures.TryGetValue(name, out Texture2D t)) return t.Id;
        t = Load(name);
        _textures[name] = t;
        return t.Id;
    }

    /// <summary>
    /// Makes every texture there is now, the built-in ones and each NAME.png of the folder, so none is first
    /// made (and mipmapped) inside a drawn frame.
    /// </summary>
    public void LoadAll()
    {
        _ = White;
        foreach (string name in ProceduralTextures.Names) Get(name);
        Get(ProceduralTextures.Blob);
        Get(ProceduralTextures.SoftBox);
        Get(ProceduralTextures.SoftDisc);
        if (!Directory.Exists(textureFolder)) return;
        try
        {
            foreach (string file in Directory.EnumerateFiles(textureFolder, "*.png")) Get(Path.GetFileNameWithoutExtension(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"textures in {textureFolder} could not be listed: {e.Message}");
        }
    }

    /// <summary>The name a loaded texture goes by ("" for white or one this library did not make).</summary>
    public string NameOf(uint id)
    {
        foreach (KeyValuePair<string, Texture2D> t in _textures)
            if (t.Value.Id == id) return t.Key;
        return "";
    }

    public uint White
    {
        get
        {
            if (!_hasWhite)
            {
                _white = FromPixels([255, 255, 255, 255], 1, false);
                _hasWhite = true;
            }
            return _white.Id;
        }
    }

    private Texture2D Load(string name)
    {
        string file = Path.Combine(textureFolder, name + ".png");
        if (IsPlainName(name) && File.Exists(file))
        {
            Texture2D t = Raylib.LoadTexture(file);
            if (t.Id != 0)
            {
                Prepare(ref t, true);
                return t;
            }
            log.Warn($"texture '{file}' could not be read; drawing '{name}' plain");
        }
        byte[]? pixels = ProceduralTextures.Generate(name);
        if (pixels != null) return FromPixels(pixels, ProceduralTextures.SizeOf(name), !ProceduralTextures.IsShadow(name));
        log.Warn($"unknown texture '{name}' (no {file}, and not one of: {string.Join(", ", ProceduralTextures.Names)}); drawing it plain");
        return FromPixels([255, 255, 255, 255], 1, false);
    }

    private static bool IsPlainName(string name) =>
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains("..", StringComparison.Ordinal);

    private static Texture2D FromPixels(byte[] pixels, int size, bool repeat)
    {
        Texture2D t;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Prepare(ref t, repeat);
        return t;
    }

    private static void Prepare(ref Texture2D t, bool repeat)
    {
        if (t.Width > 1)
        {
            Raylib.GenTextureMipmaps(ref t);
            // Bilinear within the nearest mip level: trilinear costs software GL a second lookup per pixel.
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (Texture2D t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_hasWhite) Raylib.UnloadTexture(_white);
        _hasWhite = false;
    }
}
