namespace Sundeck.Desktop.Rendering;

/// <summary>Draw passes in order: solid parts, then blob shadows over the floor, then see-through parts, then overlay parts over everything.</summary>
public enum DrawLayer
{
    Opaque,
    Shadow,
    Transparent,
    Overlay,
}
