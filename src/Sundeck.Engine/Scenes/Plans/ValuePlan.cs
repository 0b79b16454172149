namespace Sundeck.Engine.Scenes.Plans;

/// <summary>
/// A checked value of a scene file. Creating it makes a fresh value for each build (lists and records are never
/// shared between two loads), resolving references against what this build created.
/// </summary>
internal abstract class ValuePlan
{
    /// <param name="state">The objects and components of this build.</param>
    /// <param name="existing">The member's current value: records are filled in place when it has the right type.</param>
    public abstract object? Create(BuildState state, object? existing);
}
