using Raylib_cs;
using Sundeck.Desktop.Input;

namespace Sundeck.Desktop.Menus;

/// <summary>
/// The keys and gamepad buttons every card of the window answers to (the settings, the help, the pause card), read
/// from this frame's <see cref="EventPump"/>: the arrows, W and S or the pad's arrows move between rows, Enter or
/// Space (the pad's A) presses the focused one, Esc (B) goes back, the pad's Start closes.
/// </summary>
public static class CardKeys
{
    public static bool Up(EventPump events) =>
        events.KeyPressed(KeyboardKey.Up) || events.KeyPressed(KeyboardKey.W) || events.PadPressed(GamepadButton.LeftFaceUp);

    public static bool Down(EventPump events) =>
        events.KeyPressed(KeyboardKey.Down) || events.KeyPressed(KeyboardKey.S) || events.PadPressed(GamepadButton.LeftFaceDown);

    public static bool Left(EventPump events) =>
        events.KeyPressed(KeyboardKey.Left) || events.KeyPressed(KeyboardKey.A) || events.PadPressed(GamepadButton.LeftFaceLeft);

    public static bool Right(EventPump events) =>
        events.KeyPressed(KeyboardKey.Right) || events.KeyPressed(KeyboardKey.D) || events.PadPressed(GamepadButton.LeftFaceRight);

    /// <summary>Enter (not Alt+Enter, which is fullscreen), Space or the pad's A.</summary>
    public static bool Activate(EventPump events)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return events.KeyPressed(KeyboardKey.Space) || (!alt && events.KeyPressed(KeyboardKey.Enter))
            || events.PadPressed(GamepadButton.RightFaceDown);
    }

    public static bool Back(EventPump events) =>
        events.KeyPressed(KeyboardKey.Escape) || events.PadPressed(GamepadButton.RightFaceRight);

    public static bool Close(EventPump events) => events.PadPressed(GamepadButton.MiddleRight);
}
