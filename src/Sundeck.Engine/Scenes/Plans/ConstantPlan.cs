namespace Sundeck.Engine.Scenes.Plans;

/// <summary>An immutable value (number, text, enum, vector, colour, null).</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public object? Value { get; } = value;

    public override object? Create(BuildState state, object? existing) => Value;
}
