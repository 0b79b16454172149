namespace Sundeck.Engine.Scenes.Plans;

/// <summary>What one creation of a scene file made, so references can find their targets.</summary>
internal sealed class BuildState
{
    public Dictionary<ObjectNode, GameObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);

    public Dictionary<ComponentNode, Component> Components { get; } = new(ReferenceEqualityComparer.Instance);
}
