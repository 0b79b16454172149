namespace Sundeck.Engine.Animation;

/// <summary>
/// Animation parameters by name (bools, integers, triggers) and the played state, for the drawer to turn
/// into motion. Setting a trigger records the game time it fired; the drawer reads it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _triggers = new(StringComparer.Ordinal);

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

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out int v) ? v : 0;

    public void SetTrigger(string name) => _triggers[name] = Time.Time;

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Game time the trigger last fired, or negative infinity.</summary>
    public float TriggerTime(string name) => _triggers.TryGetValue(name, out float t) ? t : float.NegativeInfinity;

    /// <summary>Seconds since the trigger last fired (infinity if never).</summary>
    public float SinceTrigger(string name) => Time.Time - TriggerTime(name);

    /// <summary>The last trigger fired and its time, for drawers that show any trigger the same way.</summary>
    public (string name, float time) LastTrigger
    {
        get
        {
            string name = "";
            float best = float.NegativeInfinity;
            foreach (KeyValuePair<string, float> kv in _triggers)
                if (kv.Value > best) { best = kv.Value; name = kv.Key; }
            return (name, best);
        }
    }

    /// <summary>Plays a state by name from a normalized time (0 = its start).</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        _ = layer;
        State = state;
        StateNormalizedStart = normalizedTime;
        StateStartTime = Time.Time - normalizedTime * StateLength;
    }

    /// <summary>Seconds since the current state started (infinity before any).</summary>
    public float StateElapsed => Time.Time - StateStartTime;

    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public IReadOnlyDictionary<string, int> Integers => _ints;
}
