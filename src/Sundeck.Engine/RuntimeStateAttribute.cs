namespace Sundeck.Engine;

/// <summary>
/// Marks a public field or property as run-time state only: the scene loader refuses to bind it
/// and cloning leaves it at the new instance's initial value.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeStateAttribute : Attribute;
