using System.Numerics;

namespace Sundeck.Desktop.Input;

/// <summary>
/// The on-screen floating joystick. A press places its base; dragging gives horizontal and vertical values in
/// −1..1 (screen up is +vertical), clamped to the unit circle so a diagonal is never faster than a straight
/// push; inside the dead zone both are 0. Release gives zero and hides it. Positions are window pixels; the
/// radius is in reference pixels and grows with the interface scale.
/// </summary>
public sealed class FloatingJoystick
{
    /// <summary>Drag distance for a full push, in 540×960 reference pixels.</summary>
    public float Radius { get; set; } = 90f;

    /// <summary>Share of the radius that counts as centred.</summary>
    public float DeadZone { get; set; } = 0.12f;

    public bool Active { get; private set; }

    /// <summary>Where the base was placed (window pixels).</summary>
    public Vector2 Base { get; private set; }

    /// <summary>The current value: x right, y up, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Where the knob is drawn (window pixels): the base moved by the value times the radius.</summary>
    public Vector2 KnobPosition(float uiScale) => Base + new Vector2(Value.X, -Value.Y) * Radius * uiScale;

    public void Press(Vector2 pixel)
    {
        Active = true;
        Base = pixel;
        Value = Vector2.Zero;
    }

    public void Drag(Vector2 pixel, float uiScale)
    {
        if (!Active) return;
        Value = Map(pixel - Base, Radius * Math.Max(uiScale, 1e-3f), DeadZone);
    }

    public void Release()
    {
        Active = false;
        Value = Vector2.Zero;
    }

    /// <summary>Maps a drag offset in window pixels (y down) to a joystick value (y up).</summary>
    public static Vector2 Map(Vector2 offset, float radiusPixels, float deadZone)
    {
        var v = new Vector2(offset.X, -offset.Y) / radiusPixels;
        float length = v.Length();
        if (!float.IsFinite(length) || length <= deadZone) return Vector2.Zero;
        // Rescale past the dead zone so the value starts from 0 at its edge and still reaches 1.
        float scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return v / length * scaled;
    }
}
