using System.Numerics;

namespace Sundeck.Desktop.Menus;

/// <summary>A rectangle of the menus in reference pixels (the 540×960 layout, y down).</summary>
public readonly record struct MenuRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    public Vector2 Centre => Min + Size / 2;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
}
