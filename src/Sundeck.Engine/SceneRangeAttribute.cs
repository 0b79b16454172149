namespace Sundeck.Engine;

/// <summary>
/// A number field of scene data whose value must lie within the range <see cref="SceneLimits"/> gives its kind; the
/// loader refuses a level that sets it outside, at the value's line.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneRangeAttribute(SceneLimit limit) : Attribute
{
    public SceneLimit Limit { get; } = limit;
}
