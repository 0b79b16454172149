using System.Numerics;

namespace Sundeck.Engine.Input;

/// <summary>
/// Input values for the current frame, written by the host before the frame is ticked and read by components:
/// the floating joystick (keys and gamepad feed the same values), keys that went down this frame, the pointer.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Joystick horizontal value, −1 (left) .. 1 (right).</summary>
    public float Horizontal { get; private set; }

    /// <summary>Joystick vertical value, −1 (down / towards the camera) .. 1 (up / away).</summary>
    public float Vertical { get; private set; }

    /// <summary>Pointer position in window pixels (top-left origin).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The pointer was released this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Sets the joystick values, clamped to −1..1 per axis (a value that is not a number counts as 0).</summary>
    public void SetJoystick(float horizontal, float vertical)
    {
        Horizontal = float.IsNaN(horizontal) ? 0f : Math.Clamp(horizontal, -1f, 1f);
        Vertical = float.IsNaN(vertical) ? 0f : Math.Clamp(vertical, -1f, 1f);
    }

    /// <summary>True only in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>Host: the key went down this frame (it stays held until <see cref="ReleaseKey"/>).</summary>
    public void PressKey(Key key)
    {
        _down[(int)key] = true;
        _held[(int)key] = true;
    }

    public void ReleaseKey(Key key) => _held[(int)key] = false;

    /// <summary>The keys that went down this frame, one bit per <see cref="Key"/> value.</summary>
    public ulong KeysDownMask => Mask(_down);

    /// <summary>The keys held this frame, one bit per <see cref="Key"/> value.</summary>
    public ulong KeysHeldMask => Mask(_held);

    /// <summary>Host: sets every key at once from <see cref="KeysDownMask"/> and <see cref="KeysHeldMask"/> values (a replay).</summary>
    public void SetKeys(ulong down, ulong held)
    {
        for (int i = 0; i < _down.Length; i++)
        {
            _down[i] = (down & (1UL << i)) != 0;
            _held[i] = (held & (1UL << i)) != 0;
        }
    }

    private static ulong Mask(bool[] keys)
    {
        ulong mask = 0;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i]) mask |= 1UL << i;
        return mask;
    }

    /// <summary>Host: called after each frame; forgets this frame's key-downs and pointer edges.</summary>
    public void EndFrame()
    {
        Array.Clear(_down);
        PointerPressed = false;
        PointerReleased = false;
    }
}
