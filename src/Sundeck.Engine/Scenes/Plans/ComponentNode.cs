using YamlDotNet.RepresentationModel;

namespace Sundeck.Engine.Scenes.Plans;

/// <summary>A parsed component entry: its type, where it was written, and its checked field values.</summary>
internal sealed class ComponentNode(Type type, ObjectNode owner, SourceMark mark, YamlMappingNode? fields)
{
    public Type Type { get; } = type;

    public ObjectNode Owner { get; } = owner;

    public SourceMark Mark { get; } = mark;

    /// <summary>The raw field map, read by the binding pass.</summary>
    public YamlMappingNode? FieldsNode { get; } = fields;

    public List<FieldBinding> Bindings { get; } = [];
}
