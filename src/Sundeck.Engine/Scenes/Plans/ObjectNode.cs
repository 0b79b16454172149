using System.Numerics;

namespace Sundeck.Engine.Scenes.Plans;

/// <summary>A parsed, checked object of a scene file, ready to be created any number of times.</summary>
internal sealed class ObjectNode(string name, string path, ObjectNode? parent, bool inTemplate, SourceMark mark)
{
    public string Name { get; } = name;

    /// <summary>The path shown in messages ("Ferry/Deck", or "Templates/Car/Wheel" inside a template).</summary>
    public string Path { get; } = path;

    public ObjectNode? Parent { get; } = parent;

    public bool InTemplate { get; } = inTemplate;

    public SourceMark Mark { get; } = mark;

    public string Tag { get; set; } = "Untagged";

    /// <summary>Where the tag was written; null when the object keeps the default.</summary>
    public SourceMark? TagMark { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentNode> Components { get; } = [];

    public List<ObjectNode> Children { get; } = [];

    /// <summary>Children by name; a duplicate name is an error and keeps the first.</summary>
    public Dictionary<string, ObjectNode> ChildByName { get; } = new(StringComparer.Ordinal);

    public ObjectNode Root
    {
        get
        {
            ObjectNode n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }
}
