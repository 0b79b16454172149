namespace Sundeck.Engine.Animation;

/// <summary>
/// Animation parameters by name (bools, integers, triggers) and the played state, for the drawer to turn
/// into motion. Setting a trigger records the game time it fired; the drawer reads it.
/// </summary>
public sealed class Animator : Component
{
    // Made with room for a few names each: a character meeting its first service of a kind in the middle of play
    // (a pooled client, a worker) must not cost that frame the tables.
    private const int Names = 8;
    private readonly Dictionary<string, bool> _bools = new(Names, StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(Names, StringComparer.Ordinal);
    private readonly Dictionary<string, float> _triggers = new(Names, StringComparer.Ordinal);
    // The trigger fired last, kept apart from the times: two triggers fired in one frame share a time.
    private string _lastTrigger = "";

    /// <summary>The state last played by <see cref="Play"/>, empty before any.</summary>
    [RuntimeState]
    public string State { get; private set; } = "";

    /// <summary>Game time at which <see cref="State"/> started, shifted back by its normalized start.</summary>
    [RuntimeState]
    public float StateStartTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Normalized time the state was started from.</summary>
    [RuntimeState]
    public float StateNormalizedStart { get; private set; }

    /// <summary>Seconds a played state lasts when the drawer has no better idea (used for bounce and spin lengths).</summary>
    public float StateLength { get; set; } = 0.6f;

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>A bool parameter's value; false for one never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetInteger(string name, int value) => _ints[name] = value;

    /// <summary>An integer parameter's value; 0 for one never set.</summary>
    public int GetInteger(string name) => _ints.TryGetValue(name, out int v) ? v : 0;

    /// <summary>Fires a trigger: records the game time it fired, and it becomes <see cref="LastTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        _triggers[name] = Time.Time;
        _lastTrigger = name;
    }

    /// <summary>Forgets a trigger; if it was the last one fired, the latest other trigger becomes the last.</summary>
    public void ResetTrigger(string name)
    {
        if (!_triggers.Remove(name) || name != _lastTrigger) return;
        _lastTrigger = "";
        float best = float.NegativeInfinity;
        foreach (KeyValuePair<string, float> kv in _triggers)
            if (kv.Value > best) { best = kv.Value; _lastTrigger = kv.Key; }
    }

    /// <summary>Game time the trigger last fired, or negative infinity.</summary>
    public float TriggerTime(string name) => _triggers.TryGetValue(name, out float t) ? t : float.NegativeInfinity;

    /// <summary>Seconds since the trigger last fired (infinity if never).</summary>
    public float SinceTrigger(string name) => Time.Time - TriggerTime(name);

    /// <summary>The last trigger fired and its time (("", negative infinity) before any), for drawers that show any trigger the same way.</summary>
    public (string name, float time) LastTrigger =>
        _lastTrigger.Length == 0 ? ("", float.NegativeInfinity) : (_lastTrigger, _triggers[_lastTrigger]);

    /// <summary>
    /// Plays a state by name from a normalized time (0 = its start, 1 = its end after <see cref="StateLength"/>
    /// seconds); playing the current state again restarts it. There is one layer: <paramref name="layer"/> is accepted
    /// and ignored.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(state);
        _ = layer;
        if (!float.IsFinite(normalizedTime)) normalizedTime = 0f;
        State = state;
        StateNormalizedStart = normalizedTime;
        StateStartTime = Time.Time - normalizedTime * StateLength;
    }

    /// <summary>
    /// Back to how a new animator starts: no parameter set, no trigger fired, no state played (for an object
    /// pooled and handed out again as new). The tables keep their room, so this allocates nothing.
    /// </summary>
    public void ResetAll()
    {
        _bools.Clear();
        _ints.Clear();
        _triggers.Clear();
        _lastTrigger = "";
        State = "";
        StateStartTime = float.NegativeInfinity;
        StateNormalizedStart = 0f;
    }

    /// <summary>Seconds since the current state started (infinity before any).</summary>
    public float StateElapsed => Time.Time - StateStartTime;
}
