namespace Sundeck.Desktop.Recording;

/// <summary>
/// One frame of a session as the game saw it: the frame time, the stick, the pointer, the keys (one bit per key),
/// the buttons clicked before it, and whether the progress was reset (the settings card) before it.
/// </summary>
public readonly record struct RecordedFrame(
    float Dt,
    float Horizontal,
    float Vertical,
    float PointerX,
    float PointerY,
    byte PointerFlags,
    ulong KeysDown,
    ulong KeysHeld,
    RecordedClick[]? Clicks,
    bool ProgressReset)
{
    public const byte Pressed = 1;
    public const byte Held = 2;
    public const byte Released = 4;
}
