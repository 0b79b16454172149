using System.Numerics;

namespace Sundeck.Engine.Rendering;

/// <summary>
/// How a renderer looks: colour, an optional main texture (by name) with offset and tiling, and an emission
/// colour switched on by the "_EMISSION" keyword. Each renderer has its own instance, so changing one
/// renderer's material never changes another's.
/// </summary>
public sealed class Material
{
    public const string MainTexName = "_MainTex";
    public const string EmissionColorName = "_EmissionColor";
    public const string EmissionKeyword = "_EMISSION";

    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Color Color { get; set; } = Color.White;

    /// <summary>A texture name the drawer resolves ("water", "deck", "checker", or a file under content/textures), empty for none.</summary>
    public string MainTexture { get; set; } = "";

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Shader keywords switched on (for example "_EMISSION"). Scene files list them.</summary>
    public List<string> Keywords
    {
        get => [.. _keywords];
        set { _keywords.Clear(); foreach (string k in value) _keywords.Add(k); }
    }

    /// <summary>Unlit materials ignore the sun (water, labels, glowing signs).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Drawn over the scene after everything else, never hidden behind it (no depth test): guide markers that must
    /// stay in sight, such as the tutorial's arrow and the pointer at the player's feet.
    /// </summary>
    public bool Overlay { get; set; }

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool EmissionEnabled => _keywords.Contains(EmissionKeyword);

    public void SetColor(string property, Color value)
    {
        if (property == EmissionColorName) EmissionColor = value;
        else Color = value;
    }

    public void SetTextureOffset(string property, Vector2 offset)
    {
        _ = property;
        MainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property)
    {
        _ = property;
        return MainTextureOffset;
    }

    public Material Clone()
    {
        var m = new Material
        {
            Color = Color,
            MainTexture = MainTexture,
            MainTextureOffset = MainTextureOffset,
            MainTextureScale = MainTextureScale,
            EmissionColor = EmissionColor,
            Unlit = Unlit,
            Overlay = Overlay,
        };
        foreach (string k in _keywords) m._keywords.Add(k);
        return m;
    }
}
