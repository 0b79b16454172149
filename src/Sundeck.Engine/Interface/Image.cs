namespace Sundeck.Engine.Interface;

/// <summary>An interface picture: a shape or a named sprite, with a fill amount for progress displays.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape { get; set; } = ImageShape.RoundedRectangle;

    /// <summary>A named sprite the drawer knows ("bill", "lock", "arrow", "hand", ...), or empty for the plain shape.</summary>
    public string Sprite { get; set; } = "";

    /// <summary>Corner radius of a rounded rectangle, in reference pixels.</summary>
    [SceneRange(SceneLimit.Size)]
    public float CornerRadius { get; set; } = 16f;

    /// <summary>Thickness of a ring, in reference pixels.</summary>
    public float RingThickness { get; set; } = 10f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Share of the image drawn, 0..1, along <see cref="FillMethod"/>.</summary>
    public float FillAmount { get; set; } = 1f;
}
