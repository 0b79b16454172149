using Sundeck.Engine.Scenes.Plans;
using Sundeck.Engine.Scenes.Yaml;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using static Sundeck.Engine.Scenes.Yaml.YamlScalars;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>
/// The files of one scene: reads the root file and, depth first, the files it includes, each into YAML that is
/// safe to walk (see <see cref="AliasExpansion"/>), and hands their 'templates:' and 'objects:' lists to the
/// <see cref="ObjectReader"/>. Included content comes before the including file's own; each file joins once.
/// </summary>
internal sealed class SceneFileSet
{
    private readonly SceneReadContext _ctx;
    private readonly ObjectReader _objects;
    private readonly string _rootFolder;
    private readonly List<(string shown, string full)> _reading = [];
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private readonly AliasExpansion _expansion = new();

    /// <summary>How many files deep includes may nest (the venue needs two), so a chain of files cannot exhaust the stack.</summary>
    public const int MaxIncludeDepth = 32;

    /// <param name="ctx">The reading shared by the scene's readers.</param>
    /// <param name="objects">Reads the 'templates:' and 'objects:' lists of each file.</param>
    /// <param name="rootFile">The root file as shown in messages; includes must stay inside its folder.</param>
    public SceneFileSet(SceneReadContext ctx, ObjectReader objects, string rootFile)
    {
        _ctx = ctx;
        _objects = objects;
        _rootFolder = Path.GetDirectoryName(FullPath(rootFile)) ?? "";
    }

    /// <summary>Every file of the scene in the order it was first read: the root file, then its includes, depth first.</summary>
    public List<string> Files { get; } = [];

    public List<ObjectNode> Templates { get; } = [];

    public List<ObjectNode> Objects { get; } = [];

    /// <summary>The full path of a file as named, used to tell files apart (cycles, files read twice); the name itself when it has none.</summary>
    public static string FullPath(string file)
    {
        try { return Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return file; }
    }

    /// <summary>
    /// Reads one file of the scene: its includes first (each file joins once, where it is first included), then
    /// its own templates and objects, so that included content comes before the including file's.
    /// </summary>
    public void ReadFile(string shown, string full, string text)
    {
        _reading.Add((shown, full));
        _read.Add(full);
        Files.Add(shown);
        _ctx.File = shown;
        YamlNode? root = LoadYaml(text, _reading.Count == 1);
        if (root != null) ReadRoot(root, _reading.Count == 1);
        _reading.RemoveAt(_reading.Count - 1);
        if (_reading.Count > 0) _ctx.File = _reading[^1].shown;
    }

    private void ReadIncludes(YamlNode node)
    {
        if (node is not YamlSequenceNode seq)
        {
            _ctx.AddError(_ctx.MarkOf(node), null, "'include' expects a list of files ('include: [templates.yaml, stage0.yaml]')");
            return;
        }
        foreach (YamlNode item in seq.Children)
        {
            if (item is not YamlScalarNode entry || IsNull(entry))
            {
                _ctx.AddError(_ctx.MarkOf(item), null, "an include entry names a file ('- stage0.yaml')");
                continue;
            }
            string including = _ctx.File;
            if (!SceneFileReader.TryResolveInclude(including, entry.Value!, _rootFolder, out string shown, out string full, out string error))
            {
                _ctx.AddError(_ctx.MarkOf(item), null, error);
                continue;
            }
            int open = _reading.FindIndex(r => r.full == full);
            if (open >= 0)
            {
                var cycle = new List<string>();
                for (int i = open; i < _reading.Count; i++) cycle.Add(_reading[i].shown);
                cycle.Add(shown);
                _ctx.AddError(_ctx.MarkOf(item), null, $"include cycle: {string.Join(" includes ", cycle)}");
                continue;
            }
            if (_read.Contains(full)) continue;
            if (_reading.Count >= MaxIncludeDepth)
            {
                _ctx.AddError(_ctx.MarkOf(item), null, $"includes nest deeper than {MaxIncludeDepth} files here: '{shown}' is not read");
                continue;
            }
            if (!File.Exists(full) && !Directory.Exists(full))
            {
                _ctx.AddError(_ctx.MarkOf(item), null, $"included file '{shown}' does not exist");
                continue;
            }
            if (!SceneFileReader.TryRead(full, out string text, out string why))
            {
                _ctx.AddError(_ctx.MarkOf(item), null, $"cannot read included file '{shown}': {why}");
                continue;
            }
            ReadFile(shown, full, text);
        }
    }

    private YamlNode? LoadYaml(string text, bool isRoot)
    {
        var parser = new TrackingParser(_ctx.File, new Parser(new StringReader(text)));
        var stream = new YamlStream();
        try
        {
            stream.Load(parser);
        }
        catch (TrackingParser.TooDeepException e)
        {
            _ctx.AddError(e.Mark, null, $"maps and lists nest deeper than {TrackingParser.MaxDepth} levels here: refused");
            return null;
        }
        catch (AnchorNotFoundException e) when (parser.UnknownAlias != null)
        {
            // The loader resolves aliases at the end of the document and loses their place; the parser kept it.
            _ctx.AddError(parser.UnknownAlias.Value, null, $"YAML syntax error: {e.Message}");
            return null;
        }
        catch (YamlException e)
        {
            _ctx.AddError(new SourceMark(_ctx.File, ToInt(e.Start.Line), ToInt(e.Start.Column)), null, $"YAML syntax error: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The scanner sometimes fails without a position; the last event read is the nearest place we know.
            _ctx.AddError(parser.LastMark, null, "YAML syntax error: the text after this point cannot be read (an unclosed bracket or quote?)");
            return null;
        }
        if (stream.Documents.Count == 0)
        {
            _ctx.AddError(new SourceMark(_ctx.File, 1, 1), null, isRoot
                ? "the file is empty: a scene needs an 'objects:' list"
                : "the file is empty: an included file holds 'templates:', 'objects:' or 'include:'");
            return null;
        }
        if (stream.Documents.Count > 1)
            _ctx.AddError(_ctx.MarkOf(stream.Documents[1].RootNode), null, "a scene file holds one YAML document");
        YamlNode root = stream.Documents[0].RootNode;
        return Expandable(root, parser) ? root : null;
    }

    /// <summary>False, with the error recorded, when walking the document with its aliases expanded would not end or not fit.</summary>
    private bool Expandable(YamlNode root, TrackingParser parser)
    {
        // Past the cap the scene is refused already; the files after it are not walked, and not reported again.
        if (_expansion.Exceeded) return false;
        switch (_expansion.Measure(root, out YamlNode? at))
        {
            case AliasExpansion.Fault.None:
                return true;
            case AliasExpansion.Fault.Recursive:
                string anchor = at!.Anchor.Value;
                SourceMark where = parser.RecursiveAlias ?? _ctx.MarkOf(at);
                _ctx.AddError(where, null, $"recursive alias '*{anchor}': it stands inside the node it names ('&{anchor}', line {ToInt(at.Start.Line)}), so it never ends");
                return false;
            case AliasExpansion.Fault.TooLarge:
                _ctx.AddError(_ctx.MarkOf(at!), null, $"with its aliases expanded the scene grows past {AliasExpansion.MaxNodes:N0} values here (an alias bomb?): refused");
                return false;
            default:
                _ctx.AddError(_ctx.MarkOf(at!), null, $"with its aliases expanded, maps and lists nest deeper than {TrackingParser.MaxDepth} levels here: refused");
                return false;
        }
    }

    private void ReadRoot(YamlNode root, bool isRoot)
    {
        if (root is not YamlMappingNode map)
        {
            _ctx.AddError(_ctx.MarkOf(root), null, "a scene file is a map with 'templates:' and 'objects:'");
            return;
        }
        bool hasObjects = false;
        List<(YamlScalarNode key, YamlNode value)> entries = _ctx.Entries(map, null);
        foreach ((YamlScalarNode key, YamlNode value) in entries)
        {
            if (key.Value != "include") continue;
            hasObjects = true;
            ReadIncludes(value);
        }
        foreach ((YamlScalarNode key, YamlNode value) in entries)
        {
            switch (key.Value)
            {
                case "include":
                    break;
                case "templates":
                    _objects.ReadObjectList(value, null, true, Templates, _ctx.TemplateRoots);
                    break;
                case "objects":
                    hasObjects = true;
                    _objects.ReadObjectList(value, null, false, Objects, _ctx.ObjectRoots);
                    break;
                default:
                    // "x-" keys are free space, for anchors shared by several objects.
                    if (key.Value!.StartsWith("x-", StringComparison.Ordinal)) break;
                    _ctx.AddError(_ctx.MarkOf(key), null, $"unknown top-level key '{key.Value}' (expected 'include', 'templates', 'objects' or an 'x-' key for shared anchors)");
                    break;
            }
        }
        // An included file may hold templates alone; the scene as a whole needs its objects somewhere.
        if (!hasObjects && isRoot) _ctx.AddError(_ctx.MarkOf(root), null, "the scene has no 'objects:' list");
    }
}
