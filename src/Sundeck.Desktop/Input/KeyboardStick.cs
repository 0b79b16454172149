using System.Numerics;

namespace Sundeck.Desktop.Input;

/// <summary>Turns held direction keys and a gamepad stick into joystick values like the on-screen joystick's.</summary>
public static class KeyboardStick
{
    /// <summary>Direction keys held: a diagonal is normalised to length 1.</summary>
    public static Vector2 FromKeys(bool left, bool right, bool up, bool down)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    /// <summary>A gamepad stick (y down as the device reports it) with a dead zone, clamped to the unit circle.</summary>
    public static Vector2 FromStick(float x, float y, float deadZone = 0.2f)
    {
        var v = new Vector2(x, -y);
        float length = v.Length();
        if (!float.IsFinite(length) || length <= deadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return v / length * scaled;
    }
}
