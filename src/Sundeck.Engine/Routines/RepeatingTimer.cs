namespace Sundeck.Engine.Routines;

/// <summary>A repeating call owned by a component: first after a delay, then every interval of game time.</summary>
public sealed class RepeatingTimer
{
    internal RepeatingTimer(Component owner, string? name, Action action, float next, float interval)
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
    internal float NextTime { get; set; }
    public float Interval { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Cancel() => IsRunning = false;
}
