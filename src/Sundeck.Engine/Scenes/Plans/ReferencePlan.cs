namespace Sundeck.Engine.Scenes.Plans;

/// <summary>A reference to an object, its transform, or one of its components, resolved per build.</summary>
internal sealed class ReferencePlan(ObjectNode target, ComponentNode? component, bool transform) : ValuePlan
{
    public override object? Create(BuildState state, object? existing)
    {
        if (component != null) return state.Components[component];
        GameObject go = state.Objects[target];
        return transform ? go.Transform : go;
    }
}
