using System.Collections;
using System.Reflection;

namespace Sundeck.Engine.Routines;

/// <summary>
/// Runs timed routines and repeating timers. Starting a routine runs it at once up to its first yield.
/// Resumption points in the frame: next-frame (<c>null</c>), seconds and wait-until resume at step 5 (after
/// updates), never in the frame the routine last ran; then repeating timers fire; end-of-frame waits resume at
/// step 9 of the same frame. Seconds are game time, and a wait of zero or less resumes next frame. A routine
/// belongs to its component and stops when the component's object is deactivated or the component is
/// destroyed; a stopped routine never resumes, even if its object is activated again. Steady-state frames
/// allocate nothing for routines that yield <c>null</c> or cached wait instances.
/// </summary>
public sealed class RoutineScheduler
{
    // Game time is summed frame by frame; a wait that ends within this of a frame's time ends on that frame.
    private const double WakeTolerance = 1e-5;

    // Records made at once when a routine nobody holds finds none spare.
    private const int SpareBatch = 16;

    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _endOfFrame = [];
    private readonly List<RepeatingTimer> _timers = [];
    // Ended records of routines nobody holds, ready to run another.
    private readonly Stack<Routine> _spare = new();
    private readonly Dictionary<(Type, string, int), MethodInfo?> _methods = [];
    // Iterator class → routine name, so that starting a routine does not cut a new name string every time.
    private readonly Dictionary<Type, string> _names = [];
    private bool _dirty;

    // Bumped by Clear: a routine may load a scene at once, which empties the lists under a running loop.
    private int _generation;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines still running (for tests and diagnostics).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Routine r in _routines)
                if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Repeating timers still scheduled (for tests and diagnostics).</summary>
    public int TimerCount
    {
        get
        {
            int n = 0;
            foreach (RepeatingTimer t in _timers)
                if (t.IsRunning) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts a routine owned by <paramref name="owner"/> and runs it at once to its first yield. Without a
    /// <paramref name="name"/> it is named after its iterator method. On an inactive or destroyed owner it never
    /// runs (the returned routine is not running).
    /// </summary>
    public Routine Start(Component owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, name ?? CachedNameOf(body));
        Launch(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine nobody holds, like <see cref="Start"/>, on a record of an ended one when there is one: the
    /// record goes back to the scheduler once the routine ends, so it is never handed out.
    /// </summary>
    public void Run(Component owner, IEnumerator body, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(name);
        // Records are made a batch at a time: the number of routines nobody holds rises and falls with the play (a
        // crowd being served), and each new high would otherwise cost a record in some later frame.
        if (_spare.Count == 0)
            for (int i = 0; i < SpareBatch; i++) _spare.Push(new Routine(owner, body, name) { Reusable = true, IsRunning = false });
        Routine routine = _spare.Pop();
        routine.Renew(owner, body, name);
        if (!Launch(routine)) Retire(routine);
    }

    /// <summary>Adds the routine and runs it to its first yield; false when its owner cannot run it.</summary>
    private bool Launch(Routine routine)
    {
        Component owner = routine.Owner;
        GameObject go = owner.GameObject;
        if (owner.IsDestroyed || go.IsDestroyed || (!go.ActiveInHierarchy && (go.Live || go.IsTemplate)))
        {
            // Like a deactivated owner's routines, one started on an inactive object never runs.
            routine.IsRunning = false;
            _world.Log.Warn($"{owner}: routine {routine.Name} not started, the object is inactive or destroyed.");
            return false;
        }
        _routines.Add(routine);
        Step(routine);
        return true;
    }

    /// <summary>Takes back the record of an ended routine nobody holds (one still in the end-of-frame list waits until it has left).</summary>
    private void Retire(Routine routine)
    {
        if (!routine.Reusable || routine.IsRunning || routine.AtEndOfFrame) return;
        routine.ClearStack();
        _spare.Push(routine);
    }

    /// <summary>
    /// Starts the routine returned by the owner's method of that name: the one-parameter method when an argument
    /// is given, else the parameterless one (a one-parameter method alone gets its parameter's default).
    /// Unknown names are logged and give null.
    /// </summary>
    public Routine? StartByName(Component owner, string methodName, object? argument)
    {
        ArgumentNullException.ThrowIfNull(owner);
        MethodInfo? m = FindMethod(owner.GetType(), methodName, argument != null ? 1 : 0);
        if (m == null && argument == null) m = FindMethod(owner.GetType(), methodName, 1);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            _world.Log.Warn($"{owner}: no routine method named {methodName}.");
            return null;
        }
        object?[]? args = null;
        ParameterInfo[] ps = m.GetParameters();
        if (ps.Length == 1)
        {
            Type type = ps[0].ParameterType;
            object? value = argument ?? (type.IsValueType ? Activator.CreateInstance(type) : null);
            if (value != null && !type.IsInstanceOfType(value))
            {
                _world.Log.Warn($"{owner}: routine {methodName} takes {type.Name}, not {value.GetType().Name}.");
                return null;
            }
            args = [value];
        }
        IEnumerator? body;
        try { body = (IEnumerator?)m.Invoke(owner, args); }
        catch (TargetInvocationException e)
        {
            _world.ReportException(owner, e.InnerException ?? e);
            return null;
        }
        return body == null ? null : Start(owner, body, methodName);
    }

    /// <summary>Stops every running routine of the owner with that name (given at start or its iterator method's).</summary>
    public void Stop(Component owner, string name)
    {
        foreach (Routine r in _routines)
            if (r.IsRunning && r.Owner == owner && r.Name == name) Kill(r);
    }

    public void Stop(Routine routine)
    {
        if (routine.IsRunning) Kill(routine);
    }

    /// <summary>Stops every routine of the owner (its repeating timers go on; cancel those separately).</summary>
    public void StopAll(Component owner)
    {
        foreach (Routine r in _routines)
            if (r.IsRunning && r.Owner == owner) Kill(r);
    }

    /// <summary>Calls the owner's parameterless method of that name after <paramref name="firstDelay"/> s, then every <paramref name="interval"/> s.</summary>
    public void Repeat(Component owner, string methodName, float firstDelay, float interval)
    {
        ArgumentNullException.ThrowIfNull(owner);
        MethodInfo? m = FindMethod(owner.GetType(), methodName, 0);
        if (m == null || m.ReturnType != typeof(void))
        {
            _world.Log.Warn($"{owner}: no method named {methodName} to repeat.");
            return;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        AddTimer(new RepeatingTimer(owner, methodName, action, Due(firstDelay), interval));
    }

    public RepeatingTimer Repeat(Component owner, Action action, float firstDelay, float interval)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        var timer = new RepeatingTimer(owner, null, action, Due(firstDelay), interval);
        AddTimer(timer);
        return timer;
    }

    /// <summary>Cancels the owner's repeating timers of that method name, or all of them when null.</summary>
    public void CancelRepeat(Component owner, string? methodName)
    {
        foreach (RepeatingTimer t in _timers)
        {
            if (t.Owner != owner || (methodName != null && t.Name != methodName)) continue;
            t.IsRunning = false;
            _dirty = true;
        }
    }

    /// <summary>Step 5: resume next-frame, elapsed-seconds and wait-until routines, then due repeating timers.</summary>
    internal void ResumeFrame()
    {
        double now = _world.Time.TimeAsDouble;
        long frame = _world.Time.FrameCount;
        // Routines started by the ones resumed here sit past `count`; they already ran to their first yield.
        int count = _routines.Count, generation = _generation;
        for (int i = 0; i < count && generation == _generation; i++)
        {
            Routine r = _routines[i];
            if (!r.IsRunning || r.StartedFrame == frame) continue;
            switch (r.Waiting)
            {
                case Routine.WaitKind.NextFrame:
                    break;
                case Routine.WaitKind.Seconds:
                    if (now + WakeTolerance < r.WakeTime) continue;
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
            Step(r);
        }
        int timerCount = _timers.Count;
        for (int i = 0; i < timerCount && generation == _generation; i++)
        {
            RepeatingTimer t = _timers[i];
            if (!t.IsRunning) continue;
            if (t.Owner.IsDestroyed)
            {
                t.IsRunning = false;
                _dirty = true;
                continue;
            }
            if (now + WakeTolerance < t.NextTime) continue;
            if (t.Interval > 0f)
            {
                t.NextTime += t.Interval;
                if (t.NextTime <= now + WakeTolerance) t.NextTime = now + t.Interval; // never fire a backlog in one frame
            }
            else
            {
                t.IsRunning = false;
                _dirty = true;
            }
            try { t.Action(); }
            catch (Exception e) { _world.ReportException(t.Owner, e); }
        }
        Compact();
    }

    /// <summary>Step 9: resume routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // Routines that wait for the end of the frame again while resumed here go on at the next frame's end.
        int count = _endOfFrame.Count, generation = _generation;
        for (int i = 0; i < count && generation == _generation; i++)
        {
            Routine r = _endOfFrame[i];
            if (r.IsRunning && r.Waiting == Routine.WaitKind.EndOfFrame) Step(r);
        }
        if (generation == _generation)
        {
            // A routine that waits for the end of the frame again was added anew past `count`.
            for (int i = 0; i < count; i++) _endOfFrame[i].AtEndOfFrame = false;
            for (int i = count; i < _endOfFrame.Count; i++) _endOfFrame[i].AtEndOfFrame = true;
            _endOfFrame.RemoveRange(0, count);
        }
        Compact();
    }

    internal void Clear()
    {
        foreach (Routine r in _routines) r.IsRunning = false;
        foreach (RepeatingTimer t in _timers) t.IsRunning = false;
        // Records in the spare stack may belong to the scene going away: none is kept past it.
        _spare.Clear();
        _routines.Clear();
        _endOfFrame.Clear();
        _timers.Clear();
        _dirty = false;
        _generation++;
    }

    private double Due(float delay) => _world.Time.TimeAsDouble + (float.IsNaN(delay) ? 0f : Math.Max(0f, delay));

    private void AddTimer(RepeatingTimer timer)
    {
        if (timer.Owner.IsDestroyed) timer.IsRunning = false;
        else _timers.Add(timer);
    }

    private void Step(Routine r)
    {
        r.StartedFrame = _world.Time.FrameCount;
        r.Waiting = Routine.WaitKind.NextFrame;
        r.WaitingFor = null;
        r.Until = null;
        while (r.IsRunning)
        {
            IEnumerator top = r.Top!;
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
                if (!r.Pop())
                {
                    Kill(r);
                    ResumeWaiters(r);
                    return;
                }
                continue; // the caller of a nested routine goes on at once
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    r.Waiting = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    // NaN waits like zero; infinity waits for ever.
                    if (!(w.Seconds > 0f)) { r.Waiting = Routine.WaitKind.NextFrame; return; }
                    r.Waiting = Routine.WaitKind.Seconds;
                    r.WakeTime = _world.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Waiting = Routine.WaitKind.EndOfFrame;
                    r.AtEndOfFrame = true;
                    _endOfFrame.Add(r);
                    return;
                case WaitUntil u:
                    r.Until = u.Condition;
                    if (SafeCondition(r)) continue;
                    if (!r.IsRunning) return;
                    r.Waiting = Routine.WaitKind.Until;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Waiting = Routine.WaitKind.Routine;
                    r.WaitingFor = other;
                    other.Waiters++;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                default:
                    r.Waiting = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>A routine that yielded another goes on as soon as that one ends, in the same step of the frame.</summary>
    private void ResumeWaiters(Routine finished)
    {
        if (finished.Waiters == 0) return;
        finished.Waiters = 0;
        // Waiters resumed here may start routines; those are appended and cannot be waiting on this one.
        int count = _routines.Count, generation = _generation;
        for (int i = 0; i < count && generation == _generation; i++)
        {
            Routine w = _routines[i];
            if (w.IsRunning && w.Waiting == Routine.WaitKind.Routine && w.WaitingFor == finished) Step(w);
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
        r.ClearStack();
        r.WaitingFor = null;
        r.Until = null;
        _dirty = true;
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsRunning) _routines[kept++] = r;
            else Retire(r);
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        _timers.RemoveAll(static t => !t.IsRunning);
    }

    private MethodInfo? FindMethod(Type type, string name, int parameters)
    {
        if (_methods.TryGetValue((type, name, parameters), out MethodInfo? cached)) return cached;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? found = null;
        for (Type? t = type; t != null && found == null; t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == parameters)
                {
                    found = m;
                    break;
                }
            }
        }
        _methods[(type, name, parameters)] = found;
        return found;
    }

    private string CachedNameOf(IEnumerator body)
    {
        Type type = body.GetType();
        if (!_names.TryGetValue(type, out string? name)) _names[type] = name = NameOf(body);
        return name;
    }

    /// <summary>
    /// The C# compiler names iterator classes "&lt;Method&gt;d__N", and those of local functions
    /// "&lt;&lt;Method&gt;g__Local|N_M&gt;d"; the routine is named after the method (the local function's own name).
    /// </summary>
    internal static string NameOf(IEnumerator body)
    {
        string n = body.GetType().Name;
        int local = n.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int start = local + 4, bar = n.IndexOf('|', start);
            if (bar > start) return n[start..bar];
        }
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open + 1 ? n[(open + 1)..close] : n;
    }
}
