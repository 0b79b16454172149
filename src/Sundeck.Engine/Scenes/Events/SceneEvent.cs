using System.Buffers;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Sundeck.Engine.Scenes.Events;

/// <summary>
/// An editor event: a list of calls set in the scene data plus listeners added by code, invoked together —
/// first the calls in order, then the listeners in the order they were added. A failing call or listener does
/// not stop the others: its exception is logged through the world of a call's target; an event with no call
/// targets to log through throws the first failure after every listener has run. Listeners added or removed
/// while the event runs take effect from the next <see cref="Invoke"/>. Listeners are run-time state: a clone's
/// event has the calls of its original, not its listeners.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _listeners = [];
    private List<SceneCall> _calls = [];

    /// <summary>Calls configured in the scene file, in order (null counts as none).</summary>
    public List<SceneCall> Calls
    {
        get => _calls;
        set => _calls = value ?? [];
    }

    public int Count => _calls.Count + _listeners.Count;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _listeners.Add(action);
    }

    public void RemoveListener(Action action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        World? world = null;
        for (int i = 0; i < _calls.Count; i++)
        {
            SceneCall call = _calls[i];
            if (call == null) continue;
            Component? target = call.Target;
            if (target?.GameObject != null) world ??= target.World;
            try { call.Invoke(); }
            catch (Exception e)
            {
                Exception cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                if (target?.GameObject != null) target.World.ReportException(target, cause);
                else throw;
            }
        }
        int count = _listeners.Count;
        if (count == 0) return;
        // A snapshot, so a listener that adds or removes listeners cannot make the loop skip or repeat one.
        Action[] snapshot = ArrayPool<Action>.Shared.Rent(count);
        ExceptionDispatchInfo? unreported = null;
        try
        {
            _listeners.CopyTo(snapshot);
            for (int i = 0; i < count; i++)
            {
                try { snapshot[i](); }
                catch (Exception e)
                {
                    if (world != null) world.ReportException(null, e);
                    else unreported ??= ExceptionDispatchInfo.Capture(e);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action>.Shared.Return(snapshot);
        }
        unreported?.Throw();
    }
}
