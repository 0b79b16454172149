using System.Numerics;

namespace Sundeck.Engine.Rendering;

/// <summary>
/// Marks a 3D object drawn over the scene to point at something (the tutorial's arrow) as one the window keeps
/// readable: where it would fall under an interface panel it is drawn lower on the screen, towards what it points
/// at (by up to <see cref="drop"/> times its height), or faded; at the screen's edge it is drawn moved inside.
/// Only the drawing moves: the object's transform stays the game's.
/// </summary>
public sealed class ScreenMarker : Component
{
    /// <summary>The middle of what is drawn, from this object's position, in world units.</summary>
    public Vector3 center;

    /// <summary>Half the drawn width and height (world units, as seen from the camera), bobbing included.</summary>
    public Vector2 halfSize = new(0.6f, 0.6f);

    /// <summary>How far it may be drawn lower to clear a panel, in times its own height.</summary>
    public float drop = 1.5f;
}
