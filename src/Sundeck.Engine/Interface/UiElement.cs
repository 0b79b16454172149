using System.Numerics;

namespace Sundeck.Engine.Interface;

/// <summary>
/// The rectangle of an interface element, laid out against the 540×960 reference screen (origin top-left,
/// y down) and scaled to the window. The element's offset from its anchor is the transform's local position
/// (x, y in reference pixels); its scale is the transform's local scale (a scale of (0, 0, 0) hides it).
/// A world-space element is instead placed over its transform's world position projected by the main camera.
/// </summary>
public sealed class UiElement : Component
{
    /// <summary>Point of the parent rectangle (or screen) the element hangs from: (0, 0) top-left, (1, 1) bottom-right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of the element that sits on the anchor: (0.5, 0.5) is its centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in reference pixels.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Placed over the transform's world position (projected) rather than laid out on the screen.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>Draw order among siblings: higher draws later (on top).</summary>
    public int Order { get; set; }

    /// <summary>Offset from the anchor in reference pixels (the transform's local x and y).</summary>
    public Vector2 Position
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The parent element, if the object's parent has one.</summary>
    public UiElement? ParentElement => Transform.Parent?.GameObject.GetComponent<UiElement>();

    /// <summary>
    /// The element's rectangle on the reference screen (top-left corner and size, unscaled by its own scale),
    /// computed from the anchors up the chain. Valid any time; reflects the current viewport.
    /// </summary>
    public (Vector2 min, Vector2 size) ReferenceRect
    {
        get
        {
            Vector2 parentMin, parentSize;
            UiElement? parent = ParentElement;
            if (parent != null) (parentMin, parentSize) = parent.ReferenceRect;
            else
            {
                parentMin = Vector2.Zero;
                parentSize = new Vector2(World.Screen.UiWidth, World.Screen.UiHeight);
            }
            Vector2 anchorPoint = parentMin + parentSize * Anchor;
            Vector2 min = anchorPoint + Position - Size * Pivot;
            return (min, Size);
        }
    }

    /// <summary>Moves the element so that its pivot sits on a window pixel (as returned by the camera's projection).</summary>
    public void SetScreenPosition(Vector2 windowPixels)
    {
        Vector2 reference = windowPixels / World.Screen.UiScale;
        Vector2 parentMin, parentSize;
        UiElement? parent = ParentElement;
        if (parent != null) (parentMin, parentSize) = parent.ReferenceRect;
        else { parentMin = Vector2.Zero; parentSize = new Vector2(World.Screen.UiWidth, World.Screen.UiHeight); }
        Position = reference - (parentMin + parentSize * Anchor);
    }

    /// <summary>The pivot's position in window pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            (Vector2 min, Vector2 size) = ReferenceRect;
            return (min + size * Pivot) * World.Screen.UiScale;
        }
    }
}
