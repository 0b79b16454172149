namespace Sundeck.Desktop.Rendering;

/// <summary>The shader programs a batch is drawn with: with or without its texture, with or without the haze.</summary>
public readonly record struct ShaderPrograms(uint Plain, uint Textured, uint PlainHazed, uint TexturedHazed)
{
    /// <summary>The program for <paramref name="key"/>: parts with the white texture need no texture lookup.</summary>
    public uint For(in BatchKey key, uint whiteTexture) => key.Texture == whiteTexture
        ? key.Hazed ? PlainHazed : Plain
        : key.Hazed ? TexturedHazed : Textured;
}
