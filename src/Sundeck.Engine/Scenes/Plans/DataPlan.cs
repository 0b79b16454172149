namespace Sundeck.Engine.Scenes.Plans;

/// <summary>A nested data record (a class or struct bound by the scene-field rules), for example a material.</summary>
internal sealed class DataPlan(Type type, IReadOnlyList<FieldBinding> members) : ValuePlan
{
    public override object? Create(BuildState state, object? existing)
    {
        // Filling the existing record keeps defaults the owner gave it (a component's own settings instance).
        object target = existing != null && existing.GetType() == type
            ? existing
            : Activator.CreateInstance(type, nonPublic: true)!;
        foreach (FieldBinding m in members)
            m.Member.SetValue(target, m.Plan.Create(state, m.Member.GetValue(target)));
        return target;
    }
}
