namespace Sundeck.Engine.Interface;

/// <summary>A text on an interface element (screen or world space).</summary>
public sealed class TextLabel : Graphic
{
    public string Text { get; set; } = "";

    /// <summary>Height of the letters in reference pixels.</summary>
    [SceneRange(SceneLimit.Size)]
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Outline colour drawn around the letters for readability over the 3D view; clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>
    /// A rounded plate drawn behind the text, fitted to its lines (clear for none): what the text reads against,
    /// whatever lies behind the label (a floor, the sea, another label).
    /// </summary>
    public Color BackColor { get; set; } = Color.Clear;
}
