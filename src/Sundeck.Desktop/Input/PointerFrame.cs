using System.Numerics;

namespace Sundeck.Desktop.Input;

/// <summary>What one frame gets of the pointer's button: a press, a release, both (a quick click), and whether it is held.</summary>
public struct PointerFrame
{
    public bool Pressed;
    public bool Released;
    public bool Held;
    public Vector2 PressPosition;
    public Vector2 ReleasePosition;
}
