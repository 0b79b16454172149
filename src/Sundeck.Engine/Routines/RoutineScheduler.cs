using System.Collections;
using System.Reflection;

namespace Sundeck.Engine.Routines;

/// <summary>
/// Runs timed routines and repeating timers. Starting a routine runs it at once up to its first yield.
/// Resumption points in the frame: next-frame, seconds and wait-until resumes at step 5 (after updates),
/// then repeating timers; end-of-frame waits at step 9. A routine belongs to its component and stops when
/// the component's object is deactivated or the component is destroyed.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _endOfFrame = [];
    private readonly List<RepeatingTimer> _timers = [];
    private bool _dirty;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines still running (for tests and diagnostics).</summary>
    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body, string? name)
    {
        var routine = new Routine(owner, body, name ?? NameOf(body));
        _routines.Add(routine);
        if (!owner.GameObject.ActiveInHierarchy && owner.GameObject.Live)
        {
            // Like a deactivated owner's routines, one started on an inactive object never runs.
            routine.IsRunning = false;
            _dirty = true;
            return routine;
        }
        Step(routine);
        return routine;
    }

    public Routine? StartByName(Component owner, string methodName, object? argument)
    {
        MethodInfo? m = FindMethod(owner.GetType(), methodName, argument != null);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            _world.Log.Warn($"{owner}: no routine method named {methodName}.");
            return null;
        }
        object?[]? args = m.GetParameters().Length == 0 ? null : [argument];
        var body = (IEnumerator)m.Invoke(owner, args)!;
        return Start(owner, body, methodName);
    }

    public void Stop(Component owner, string name)
    {
        foreach (Routine r in _routines)
            if (r.IsRunning && r.Owner == owner && r.Name == name) Kill(r);
    }

    public void Stop(Routine routine)
    {
        if (routine.IsRunning) Kill(routine);
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in _routines)
            if (r.IsRunning && r.Owner == owner) Kill(r);
        foreach (RepeatingTimer t in _timers)
            if (t.Owner == owner) t.IsRunning = false;
    }

    public void Repeat(Component owner, string methodName, float firstDelay, float interval)
    {
        MethodInfo? m = FindMethod(owner.GetType(), methodName, false);
        if (m == null)
        {
            _world.Log.Warn($"{owner}: no method named {methodName} to repeat.");
            return;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        _timers.Add(new RepeatingTimer(owner, methodName, action, _world.Time.Time + firstDelay, interval));
    }

    public RepeatingTimer Repeat(Component owner, Action action, float firstDelay, float interval)
    {
        var timer = new RepeatingTimer(owner, null, action, _world.Time.Time + firstDelay, interval);
        _timers.Add(timer);
        return timer;
    }

    public void CancelRepeat(Component owner, string? methodName)
    {
        foreach (RepeatingTimer t in _timers)
            if (t.Owner == owner && (methodName == null || t.Name == methodName)) t.IsRunning = false;
    }

    /// <summary>Step 5: resume next-frame, elapsed-seconds and wait-until routines, then due repeating timers.</summary>
    internal void ResumeFrame()
    {
        float now = _world.Time.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning) continue;
            switch (r.Waiting)
            {
                case Routine.WaitKind.NextFrame:
                    break;
                case Routine.WaitKind.Seconds:
                    if (now < r.WakeTime) continue;
                    break;
                case Routine.WaitKind.Routine:
                    if (r.WaitingFor!.IsRunning) continue;
                    break;
                case Routine.WaitKind.Until:
                    if (!SafeCondition(r)) continue;
                    break;
                default:
                    continue;
            }
            if (r.StartedFrame == _world.Time.FrameCount) continue;
            Step(r);
        }
        int timerCount = _timers.Count;
        for (int i = 0; i < timerCount; i++)
        {
            RepeatingTimer t = _timers[i];
            if (!t.IsRunning || now < t.NextTime) continue;
            if (!t.Owner.IsActiveAndEnabled && t.Owner.GameObject.Live) continue;
            t.NextTime = t.Interval > 0f ? t.NextTime + t.Interval : float.PositiveInfinity;
            if (t.NextTime <= now) t.NextTime = now + t.Interval; // never fire a backlog in one frame
            try { t.Action(); }
            catch (Exception e) { _world.ReportException(t.Owner, e); }
            if (t.Interval <= 0f) t.IsRunning = false;
        }
        Compact();
    }

    /// <summary>Step 9: resume routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        int count = _endOfFrame.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _endOfFrame[i];
            if (r.IsRunning && r.Waiting == Routine.WaitKind.EndOfFrame) Step(r);
        }
        _endOfFrame.RemoveRange(0, count);
        Compact();
    }

    internal void Clear()
    {
        foreach (Routine r in _routines) r.IsRunning = false;
        _routines.Clear();
        _endOfFrame.Clear();
        _timers.Clear();
    }

    private void Step(Routine r)
    {
        r.StartedFrame = _world.Time.FrameCount;
        while (r.IsRunning)
        {
            IEnumerator top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportException(r.Owner, e);
                Kill(r);
                return;
            }
            if (!r.IsRunning) return; // stopped itself
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Kill(r); return; }
                continue; // the caller of a nested routine goes on at once
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    r.Waiting = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    if (w.Seconds <= 0f) { r.Waiting = Routine.WaitKind.NextFrame; return; }
                    r.Waiting = Routine.WaitKind.Seconds;
                    r.WakeTime = _world.Time.Time + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Waiting = Routine.WaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case WaitUntil u:
                    r.Until = u.Condition;
                    if (SafeCondition(r)) continue;
                    r.Waiting = Routine.WaitKind.Until;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Waiting = Routine.WaitKind.Routine;
                    r.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Waiting = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Until!(); }
        catch (Exception e)
        {
            _world.ReportException(r.Owner, e);
            Kill(r);
            return false;
        }
    }

    private void Kill(Routine r)
    {
        r.IsRunning = false;
        r.Stack.Clear();
        _dirty = true;
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _routines.RemoveAll(static r => !r.IsRunning);
        _timers.RemoveAll(static t => !t.IsRunning);
    }

    private static MethodInfo? FindMethod(Type type, string name, bool withArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (Type? t = type; t != null; t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                int n = m.GetParameters().Length;
                if (withArgument ? n == 1 : n == 0) return m;
            }
        }
        return null;
    }

    /// <summary>The C# compiler names iterator classes "&lt;Method&gt;d__N"; the routine is named after the method.</summary>
    private static string NameOf(IEnumerator body)
    {
        string n = body.GetType().Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open ? n[(open + 1)..close] : n;
    }
}
