using Sundeck.Engine.Scenes.Plans;
using YamlDotNet.RepresentationModel;
using static Sundeck.Engine.Scenes.Yaml.YamlScalars;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>
/// What the readers of one scene share: the component types, the object trees found so far (by root name), the
/// components waiting for their fields, the file being read, and the faults.
/// </summary>
internal sealed class SceneReadContext(ComponentTypes types, List<SceneError> errors)
{
    /// <summary>The most faults kept; more are only counted (<see cref="Unlisted"/>), so a broken file cannot fill the memory.</summary>
    public const int MaxKeptErrors = 1000;

    public ComponentTypes Types { get; } = types;

    /// <summary>The file being read or bound: every mark made is in it.</summary>
    public string File { get; set; } = "";

    public Dictionary<string, ObjectNode> TemplateRoots { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, ObjectNode> ObjectRoots { get; } = new(StringComparer.Ordinal);

    /// <summary>Every component read, in scene order; their fields are bound once all objects exist.</summary>
    public List<ComponentNode> Components { get; } = [];

    /// <summary>Faults found beyond <see cref="MaxKeptErrors"/>.</summary>
    public int Unlisted { get; private set; }

    /// <summary>Every fault found so far, kept or only counted.</summary>
    public int ErrorCount => errors.Count + Unlisted;

    public SourceMark MarkOf(YamlNode node) => new(File, ToInt(node.Start.Line), ToInt(node.Start.Column));

    public void AddError(SourceMark mark, ObjectNode? owner, string message)
    {
        if (errors.Count >= MaxKeptErrors) Unlisted++;
        else errors.Add(new SceneError(mark.File, mark.Line, mark.Column, owner?.Path ?? "", message));
    }

    /// <summary>Records "what: expected X, got Y" at the node; always null, for the caller to return.</summary>
    public object? Fail(YamlNode node, ObjectNode owner, string what, string expected)
    {
        AddError(MarkOf(node), owner, $"{what}: expected {expected}, got {Describe(node)}");
        return null;
    }

    /// <summary>The entries of a map with merge keys applied: the map's own keys win.</summary>
    public List<(YamlScalarNode key, YamlNode value)> Entries(YamlMappingNode map, ObjectNode? owner) => MergeKeys.Entries(map, owner, this);
}
