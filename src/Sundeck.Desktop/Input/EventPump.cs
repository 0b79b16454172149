using Raylib_cs;

namespace Sundeck.Desktop.Input;

/// <summary>
/// Reads the window's events more often than once a frame: after the poll at the end of each drawn frame, and
/// every millisecond or so while the window waits for the next one. What each poll shows goes into a
/// <see cref="PointerLatch"/> for the pointer and into per-key flags, so presses and releases that come and go
/// between two frames still reach the game. On X11 the server's own count of presses and releases
/// (<see cref="X11ClickWatch"/>) adds the clicks so quick that no poll saw the button down. Read the keys through <see cref="KeyPressed"/> and
/// <see cref="KeyReleased"/> (the window's own per-poll answers only cover the last poll).
/// </summary>
public sealed class EventPump : IDisposable
{
    private readonly X11ClickWatch? _clicks = X11ClickWatch.TryOpen();
    private readonly ServerClickMatcher _matcher = new();

    private static readonly KeyboardKey[] WindowKeys =
        [KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.Enter, KeyboardKey.Space, KeyboardKey.Q, KeyboardKey.R];

    // The gamepad buttons the menus answer to: the pad's arrows, A, B and Start.
    private static readonly GamepadButton[] PadButtons =
    [
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleRight,
    ];

    private readonly bool[] _pressed = new bool[512];
    private readonly bool[] _released = new bool[512];
    private readonly bool[] _padPressed = new bool[32];

    public PointerLatch Pointer { get; } = new();

    /// <summary>Polls the window's events now and records what changed.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Sample();
    }

    /// <summary>Records what the latest poll of the window's events (the window's own or <see cref="Poll"/>) shows.</summary>
    public void Sample()
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        var at = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        if (_clicks != null) CountServerClicks(down, at);
        Pointer.Observe(down, at);
        foreach ((Sundeck.Engine.Input.Key _, KeyboardKey key) in KeyMap.Keys) SampleKey(key);
        foreach (KeyboardKey key in WindowKeys) SampleKey(key);
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (GamepadButton button in PadButtons)
            if (Raylib.IsGamepadButtonPressed(0, button)) _padPressed[(int)button] = true;
    }

    /// <summary>Whether the first gamepad's <paramref name="button"/> went down since the last frame.</summary>
    public bool PadPressed(GamepadButton button) => (uint)button < (uint)_padPressed.Length && _padPressed[(int)button];

    public bool KeyPressed(KeyboardKey key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];

    public bool KeyReleased(KeyboardKey key) => (uint)key < (uint)_released.Length && _released[(int)key];

    /// <summary>Forgets the key presses and releases handed to this frame.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
    }

    /// <summary>Hands on the whole clicks the server saw over this window that no poll showed.</summary>
    private void CountServerClicks(bool down, System.Numerics.Vector2 at)
    {
        (int presses, int releases) = _clicks!.Take();
        int clicks = _matcher.Match(presses, releases, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), down);
        if (clicks == 0 || !Raylib.IsWindowFocused() || !Inside(at)) return;
        for (int i = 0; i < clicks; i++)
        {
            Pointer.Observe(true, at);
            Pointer.Observe(false, at);
        }
    }

    private static bool Inside(System.Numerics.Vector2 p) =>
        p.X >= 0f && p.Y >= 0f && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();

    public void Dispose() => _clicks?.Dispose();

    private void SampleKey(KeyboardKey key)
    {
        if ((uint)key >= (uint)_pressed.Length) return;
        if (Raylib.IsKeyPressed(key)) _pressed[(int)key] = true;
        if (Raylib.IsKeyReleased(key)) _released[(int)key] = true;
    }
}
