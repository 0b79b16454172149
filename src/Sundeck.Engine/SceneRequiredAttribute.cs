namespace Sundeck.Engine;

/// <summary>
/// A reference of scene data the component cannot work without: the loader refuses a level whose component leaves
/// it out or sets it to nothing, at the component's line, saying what it is for.
/// </summary>
/// <param name="purpose">What the reference is for, to finish "needs FIELD (...)".</param>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneRequiredAttribute(string purpose) : Attribute
{
    public string Purpose { get; } = purpose;
}
