using System.Numerics;

namespace Sundeck.Desktop.Input;

/// <summary>
/// Keeps every press and release of the pointer seen between two frames, so a click shorter than a frame is
/// never lost. The window's events are polled several times per frame (<see cref="EventPump"/>); each poll
/// reports the button's state here. A frame then takes at most one press and the release after it (a click),
/// and quicker clicks wait for the following frames, one per frame, each where it happened.
/// </summary>
public sealed class PointerLatch
{
    /// <summary>Changes kept at most; older ones are dropped first (a stuck queue must not grow for ever).</summary>
    public const int Capacity = 32;

    private readonly (bool Down, Vector2 Position)[] _changes = new (bool, Vector2)[Capacity];
    private int _first;
    private int _count;
    private bool _down;
    private bool _frameDown;

    /// <summary>The button's state and the pointer's place after a poll of the window's events.</summary>
    public void Observe(bool down, Vector2 position)
    {
        if (down == _down) return;
        _down = down;
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        _changes[(_first + _count) % Capacity] = (down, position);
        _count++;
    }

    /// <summary>Changes not yet taken by a frame.</summary>
    public int Pending => _count;

    /// <summary>Whether the next change waiting is a press, and where (a control over the game may take it first).</summary>
    public bool PeekPress(out Vector2 position)
    {
        bool press = _count > 0 && _changes[_first].Down;
        position = press ? _changes[_first].Position : default;
        return press;
    }

    /// <summary>
    /// This frame's share: a press (and where), the release that follows it (and where), and whether the button
    /// counts as held for the frame. A release seen first ends the press of an earlier frame.
    /// </summary>
    public PointerFrame Take()
    {
        var frame = new PointerFrame();
        if (_count > 0 && _changes[_first].Down)
        {
            frame.Pressed = true;
            frame.PressPosition = _changes[_first].Position;
            Drop();
        }
        if (_count > 0 && !_changes[_first].Down)
        {
            frame.Released = true;
            frame.ReleasePosition = _changes[_first].Position;
            Drop();
        }
        if (frame.Pressed) _frameDown = true;
        if (frame.Released) _frameDown = false;
        frame.Held = _frameDown;
        return frame;
    }

    /// <summary>Forgets every change not yet taken and holds nothing (the game paused mid-click).</summary>
    public void Clear()
    {
        _count = 0;
        _first = 0;
        _frameDown = false;
    }

    private void Drop()
    {
        _first = (_first + 1) % Capacity;
        _count--;
    }
}
