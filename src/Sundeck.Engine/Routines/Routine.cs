using System.Collections;

namespace Sundeck.Engine.Routines;

/// <summary>A running timed routine. Yielding it from another routine waits until it ends.</summary>
[EngineHandle]
public sealed class Routine
{
    // The iterator running now, and below it the routines that yielded nested ones (made only when one nests):
    // most routines never nest, and starting one should cost no more than this object.
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Callers;
    internal double WakeTime;
    internal WaitKind Waiting;
    internal Routine? WaitingFor;
    internal Func<bool>? Until;
    internal long StartedFrame = -1;
    internal int Waiters;
    // A record nobody holds (started by Run): the scheduler takes it back once it has ended.
    internal bool Reusable;
    // True while the record sits in the scheduler's end-of-frame list: it is not taken back before it has left it.
    internal bool AtEndOfFrame;

    internal Routine(Component owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        Top = body;
    }

    public Component Owner { get; private set; }

    /// <summary>The name <see cref="Component.StopRoutine(string)"/> matches: the iterator method's name unless given.</summary>
    public string Name { get; private set; }

    /// <summary>Makes an ended record nobody holds a fresh routine.</summary>
    internal void Renew(Component owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        Top = body;
        Callers?.Clear();
        WakeTime = 0;
        Waiting = WaitKind.NextFrame;
        WaitingFor = null;
        Until = null;
        StartedFrame = -1;
        Waiters = 0;
        IsRunning = true;
    }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Runs <paramref name="nested"/> now; the current iterator goes on when it ends.</summary>
    internal void Push(IEnumerator nested)
    {
        (Callers ??= new Stack<IEnumerator>()).Push(Top!);
        Top = nested;
    }

    /// <summary>Drops the current iterator; false when it was the outermost one.</summary>
    internal bool Pop()
    {
        Top = Callers is { Count: > 0 } ? Callers.Pop() : null;
        return Top != null;
    }

    internal void ClearStack()
    {
        Top = null;
        Callers?.Clear();
    }

    internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Routine, Until }

    public override string ToString() => $"{Name} on {Owner}";
}
