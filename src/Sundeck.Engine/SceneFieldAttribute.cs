namespace Sundeck.Engine;

/// <summary>
/// Marks a non-public field or property as scene data: the scene loader binds it and cloning copies it.
/// Public fields and public settable properties are scene data without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute;
