using Sundeck.Engine.Scenes.Events;

namespace Sundeck.Engine.Scenes.Plans;

/// <summary>An editor event's calls: each a target component, a method name and an optional constant argument.</summary>
internal sealed class EventPlan(IReadOnlyList<EventCallPlan> calls) : ValuePlan
{
    public override object? Create(BuildState state, object? existing)
    {
        SceneEvent e = existing as SceneEvent ?? new SceneEvent();
        var list = new List<SceneCall>(calls.Count);
        foreach (EventCallPlan c in calls)
            list.Add(new SceneCall { Target = state.Components[c.Target], Method = c.Method, Arg = c.Arg?.Create(state, null) });
        e.Calls = list;
        return e;
    }
}
