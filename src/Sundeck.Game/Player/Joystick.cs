namespace Sundeck.Game.Player;

/// <summary>
/// The on-screen floating joystick as the player movement sees it: the host turns a drag, the keys or a gamepad
/// stick into the frame's joystick values, each in −1..1.
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>Stick right (positive) or left (negative), −1..1.</summary>
    public float Horizontal => Input.Horizontal;

    /// <summary>Stick up / away from the camera (positive) or down (negative), −1..1.</summary>
    public float Vertical => Input.Vertical;
}
