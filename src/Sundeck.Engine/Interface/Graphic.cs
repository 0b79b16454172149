namespace Sundeck.Engine.Interface;

/// <summary>Something drawn on an interface element: it has a colour whose alpha fades it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha (0 transparent, 1 opaque).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether a press on it counts as a press on the interface (and so does not place the joystick).</summary>
    public bool RaycastTarget { get; set; }
}
