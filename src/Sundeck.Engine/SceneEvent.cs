namespace Sundeck.Engine;

/// <summary>
/// An editor event: a list of calls set in the scene data plus listeners added by code, invoked together.
/// A failing call is logged and the rest still run.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _listeners = [];

    /// <summary>Calls configured in the scene file, in order.</summary>
    public List<SceneCall> Calls { get; set; } = [];

    public int Count => Calls.Count + _listeners.Count;

    public void AddListener(Action action) => _listeners.Add(action);

    public void RemoveListener(Action action) => _listeners.Remove(action);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < Calls.Count; i++)
        {
            SceneCall call = Calls[i];
            try { call.Invoke(); }
            catch (Exception e) { (call.Target?.World)?.ReportException(call.Target!, e.InnerException ?? e); }
        }
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
