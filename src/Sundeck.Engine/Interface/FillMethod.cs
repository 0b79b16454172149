namespace Sundeck.Engine.Interface;

/// <summary>How an image's fill amount cuts it: not at all, or radially from the top clockwise, or from left/bottom.</summary>
public enum FillMethod
{
    None,
    Radial,
    Horizontal,
    Vertical,
}
