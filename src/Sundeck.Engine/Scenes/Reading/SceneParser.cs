using Sundeck.Engine.Scenes.Plans;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>
/// Reads the text of a scene file (and the files it includes) into checked <see cref="ObjectNode"/> trees,
/// collecting every fault it can find (a YAML syntax error stops the reading of its file: nothing after it can be
/// trusted). Two passes: the object trees of every file first (<see cref="SceneFileSet"/>, <see cref="ObjectReader"/>),
/// so that the second, which binds the component fields (<see cref="FieldBinder"/>, <see cref="ValueReader"/>,
/// <see cref="ReferenceResolver"/>, <see cref="EventBinder"/>), can resolve references in any direction and across files.
/// </summary>
internal sealed class SceneParser
{
    private SceneParser(SceneFileSet files, SceneReadContext ctx)
    {
        Files = files.Files;
        Templates = files.Templates;
        Objects = files.Objects;
        Unlisted = ctx.Unlisted;
    }

    /// <summary>Every file of the scene in the order it was first read: the root file, then its includes, depth first.</summary>
    public List<string> Files { get; }

    public List<ObjectNode> Templates { get; }

    public List<ObjectNode> Objects { get; }

    /// <summary>Faults found beyond <see cref="SceneReadContext.MaxKeptErrors"/>, counted but not kept.</summary>
    public int Unlisted { get; }

    public static SceneParser Parse(string file, string text, ComponentTypes types, List<SceneError> errors)
    {
        var ctx = new SceneReadContext(types, errors) { File = file };
        var values = new ValueReader(ctx);
        var files = new SceneFileSet(ctx, new ObjectReader(ctx, values), file);
        files.ReadFile(file, SceneFileSet.FullPath(file), text);
        foreach (ComponentNode c in ctx.Components)
        {
            ctx.File = c.Mark.File;
            values.BindComponent(c);
        }
        return new SceneParser(files, ctx);
    }
}
