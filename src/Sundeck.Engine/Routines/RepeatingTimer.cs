namespace Sundeck.Engine.Routines;

/// <summary>
/// A repeating call owned by a component: first after a delay, then every interval of game time (an interval of
/// zero or less calls once). It fires at step 5 of the frame, after the routines. Unlike a routine it keeps its
/// schedule while the owner is disabled or its object inactive; it ends when cancelled or when the owner is destroyed.
/// </summary>
[EngineHandle]
public sealed class RepeatingTimer
{
    internal RepeatingTimer(Component owner, string? name, Action action, double next, float interval)
    {
        Owner = owner;
        Name = name;
        Action = action;
        NextTime = next;
        Interval = interval;
    }

    public Component Owner { get; }
    public string? Name { get; }
    internal Action Action { get; }
    internal double NextTime { get; set; }
    public float Interval { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the timer; it never fires again.</summary>
    public void Cancel() => IsRunning = false;
}
