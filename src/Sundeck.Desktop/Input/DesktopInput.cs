using System.Numerics;
using Raylib_cs;
using Sundeck.Desktop.Interface;
using Sundeck.Engine;
using Sundeck.Engine.Interface;

namespace Sundeck.Desktop.Input;

/// <summary>
/// Reads the mouse (or first touch), keyboard and gamepad once per frame and writes the world's input: the
/// interface gets a press first (a press on a button or a raycast-target graphic never places the joystick;
/// a button clicks when released over itself), else the press places the floating joystick. The on-screen
/// joystick wins over the direction keys, which win over the gamepad's left stick.
/// </summary>
public sealed class DesktopInput
{
    private HitTarget? _pressed;

    public FloatingJoystick Joystick { get; } = new();

    /// <summary>
    /// Fills <paramref name="world"/>'s input for the coming frame from what <paramref name="events"/> saw since
    /// the last one: a click quicker than a frame still presses and releases its button in this frame.
    /// </summary>
    public void Poll(World world, UiDrawer ui, EventPump events)
    {
        Sundeck.Engine.Input.InputState input = world.Input;
        Vector2 pointer = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        PointerFrame frame = events.Pointer.Take();
        bool pressed = frame.Pressed, held = frame.Held, released = frame.Released;
        input.PointerPosition = pressed ? frame.PressPosition : pointer;
        input.PointerPressed = pressed;
        input.PointerHeld = held;
        input.PointerReleased = released;

        float uiScale = world.Screen.UiScale;
        if (pressed)
        {
            _pressed = HitTest(ui.Targets, frame.PressPosition);
            ui.PressedButton = _pressed?.Button;
            if (_pressed == null) Joystick.Press(frame.PressPosition);
        }
        if (held && Joystick.Active) Joystick.Drag(pointer, uiScale);
        if (released || (!held && (_pressed != null || Joystick.Active)))
        {
            Vector2 at = released ? frame.ReleasePosition : pointer;
            Button? button = _pressed?.Button;
            if (button != null && HitTest(ui.Targets, at)?.Button == button) Click(world, button);
            _pressed = null;
            ui.PressedButton = null;
            Joystick.Release();
        }

        foreach ((Sundeck.Engine.Input.Key key, KeyboardKey raylib) in KeyMap.Keys)
        {
            // A tap within one frame is both: the frame sees the key go down, and it is no longer held after.
            if (events.KeyPressed(raylib)) input.PressKey(key);
            if (events.KeyReleased(raylib)) input.ReleaseKey(key);
        }

        Vector2 stick = Joystick.Value;
        if (!Joystick.Active)
        {
            stick = KeyboardStick.FromKeys(
                Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
                Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
                Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
                Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down));
            if (stick == Vector2.Zero && Raylib.IsGamepadAvailable(0))
                stick = KeyboardStick.FromStick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        input.SetJoystick(stick.X, stick.Y);
    }

    /// <summary>Forgets a held press (the game paused or lost focus mid-drag).</summary>
    public void Cancel(World world, UiDrawer ui, EventPump events)
    {
        events.Pointer.Clear();
        _pressed = null;
        ui.PressedButton = null;
        Joystick.Release();
        world.Input.SetJoystick(0f, 0f);
        // Keys let go while paused are never seen released: let go of all of them now.
        foreach ((Sundeck.Engine.Input.Key key, KeyboardKey _) in KeyMap.Keys) world.Input.ReleaseKey(key);
    }

    /// <summary>The top-most target under a window pixel (targets are in draw order).</summary>
    public static HitTarget? HitTest(IReadOnlyList<HitTarget> targets, Vector2 pixel)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            HitTarget t = targets[i];
            if (UiLayout.Contains(t.ToWindow, t.Min, t.Size, pixel)) return t;
        }
        return null;
    }

    private static void Click(World world, Button button)
    {
        world.Sounds.Play(Sundeck.Engine.Audio.SoundCue.ButtonClick);
        try { button.Click(); }
        catch (Exception e) { world.Log.Error($"{button}: click failed: {e.GetType().Name}: {e.Message}"); }
    }
}
