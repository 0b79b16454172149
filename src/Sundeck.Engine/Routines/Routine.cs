using System.Collections;

namespace Sundeck.Engine.Routines;

/// <summary>A running timed routine. Yielding it from another routine waits until it ends.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double WakeTime;
    internal WaitKind Waiting;
    internal Routine? WaitingFor;
    internal Func<bool>? Until;
    internal long StartedFrame = -1;
    internal int Waiters;

    internal Routine(Component owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The name <see cref="Component.StopRoutine(string)"/> matches: the iterator method's name unless given.</summary>
    public string Name { get; }

    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Routine, Until }

    public override string ToString() => $"{Name} on {Owner}";
}
