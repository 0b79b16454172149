namespace Sundeck.Engine;

/// <summary>
/// Orders creation (Awake and OnEnable) among component classes within one batch of new objects:
/// lower numbers first, then scene order. Classes without the attribute have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
