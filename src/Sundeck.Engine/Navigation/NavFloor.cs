using System.Numerics;

namespace Sundeck.Engine.Navigation;

/// <summary>A walkable floor: a rectangle of <see cref="Size"/> (x by z, local units, scaled) centred on the object.</summary>
public sealed class NavFloor : Component
{
    public Vector2 Size { get; set; } = new(10f, 10f);
}
