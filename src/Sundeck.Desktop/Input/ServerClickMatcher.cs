namespace Sundeck.Desktop.Input;

/// <summary>
/// Matches the presses and releases the X server reported against the changes the window's polls showed: each
/// change a poll showed explains one of them; a press and a release left over while the button is up are a
/// click no poll saw. Releases with no press left to match (the press was seen) are dropped.
/// </summary>
public sealed class ServerClickMatcher
{
    private int _presses, _releases;

    /// <summary>
    /// One poll: what the server reported since the last one, what the poll showed, and whether the button is
    /// down now. Returns the whole clicks to hand on (0 while the button is held).
    /// </summary>
    public int Match(int serverPresses, int serverReleases, bool pollPressed, bool pollReleased, bool down)
    {
        _presses += serverPresses;
        _releases += serverReleases;
        if (pollPressed) _presses = Math.Max(0, _presses - 1);
        if (pollReleased) _releases = Math.Max(0, _releases - 1);
        if (down) return 0;
        int clicks = Math.Min(_presses, _releases);
        _presses -= clicks;
        _releases -= clicks;
        if (_presses == 0) _releases = 0;
        // A press the server reported first may still reach the window's next poll: keep one waiting at most.
        _presses = Math.Min(_presses, 1);
        return clicks;
    }
}
