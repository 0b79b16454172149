/*
 * Turns the YAML of a scene, spread over a root file and its includes, into ObjectNode trees and
 * typed plans for the component fields. Parse starts ReadFile, which loads a document, refuses
 * runaway aliases and walks it through ReadRoot, ReadObjectList, ReadObject and ReadComponents,
 * queueing the components it meets. Once the files are in, Parse empties that queue through
 * BindMembers and Convert, which calls itself for lists, records and event arguments and looks
 * references up with ResolvePath. Readers record a fault, give null and go on, so one run reports
 * many faults. MarkOf stamps positions with _file, which must therefore name the file of the node
 * in hand.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Sundeck.Engine.Scenes;

/// <summary>
/// Reads the text of a scene file into checked <see cref="ObjectNode"/> trees, collecting every fault it can find
/// (a YAML syntax error stops the reading: nothing after it can be trusted). Two passes: the object trees first,
/// so that the second pass, which binds the component fields, can resolve references in any direction.
/// </summary>
internal sealed class SceneParser
{
    /// <summary>
    /// The switch in ReadObject decides which keys are read; this list feeds the error text and the
    /// spelling hint. A key added there has to be added here too, or the message leaves it out.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// Used for the spelling hint in Call, whose own switch decides what is accepted; keep the two
    /// in step.
    /// </summary>
    private static readonly string[] CallKeys = ["target", "method", "arg"];

    private readonly ComponentTypes _types;
    /// <summary>
    /// The caller's own list. Parse returns a parser whatever it found, so the caller learns of
    /// faults from here and from Unlisted.
    /// </summary>
    private readonly List<SceneError> _errors;
    /// <summary>
    /// Templates and scene objects have separate tables, so a template and a root object may share
    /// a name. The first pass fills them, and ResolvePath reads them in the second. Names must
    /// match in case.
    /// </summary>
    private readonly Dictionary<string, ObjectNode> _templateRoots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectNode> _objectRoots = new(StringComparer.Ordinal);
    /// <summary>
    /// The queue between the passes, in reading order. Components of an unnamed or duplicate object
    /// are in it as well, so faults in their fields are reported although the object joins no tree.
    /// </summary>
    private readonly List<ComponentNode> _components = [];
    private readonly string _rootFolder;
    /// <summary>
    /// The chain of files now open, from the root file to the one being read. A count of 1
    /// therefore means the root file, and finding a file in it means an include cycle.
    /// </summary>
    private readonly List<(string shown, string full)> _reading = [];
    /// <summary>
    /// Full paths of the files whose reading has begun. Nothing is taken out, so a second include
    /// of a finished file is skipped.
    /// </summary>
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    /// <summary>
    /// One instance for the whole scene, because the size cap is meant for the scene and not for a
    /// single file.
    /// </summary>
    private readonly AliasExpansion _expansion = new();

    // The file being read or bound: every mark made is in it.
    private string _file;

    private SceneParser(string file, ComponentTypes types, List<SceneError> errors)
    {
        _file = file;
        _types = types;
        _errors = errors;
        // The folder of the root file, handed to each include lookup however deep the including
        // file is. GetDirectoryName gives null for a path that is itself a file system root, hence
        // the fallback.
        _rootFolder = Path.GetDirectoryName(FullPath(file)) ?? "";
    }

    /// <summary>The most faults kept; more are only counted (<see cref="Unlisted"/>), so a broken file cannot fill the memory.</summary>
    public const int MaxKeptErrors = 1000;

    /// <summary>Faults found beyond <see cref="MaxKeptErrors"/>.</summary>
    public int Unlisted { get; private set; }

    /// <summary>Every file of the scene in the order it was first read: the root file, then its includes, depth first.</summary>
    public List<string> Files { get; } = [];

    /// <summary>
    /// Root level only: deeper objects are reached through Children. Objects refused for their name
    /// or as duplicates are not here.
    /// </summary>
    public List<ObjectNode> Templates { get; } = [];

    public List<ObjectNode> Objects { get; } = [];

    /// <summary>
    /// Binding waits until the last file is read, since a field may refer to an object further down
    /// or in another file. Binding adds nothing to _components, so the loop may walk the list
    /// directly.
    /// </summary>
    public static SceneParser Parse(string file, string text, ComponentTypes types, List<SceneError> errors)
    {
        var parser = new SceneParser(file, types, errors);
        parser.ReadFile(file, FullPath(file), text);
        foreach (ComponentNode c in parser._components)
        {
            // The first pass leaves _file at the root file, while this component may come from an
            // include; without this line its errors would name the wrong file.
            parser._file = c.Mark.File;
            parser.BindComponent(c);
        }
        return parser;
    }

    /// <summary>
    /// Gives the key by which files are compared. A path the platform cannot normalise is used as
    /// written, so reading goes on and any failure is reported later as an ordinary error.
    /// </summary>
    private static string FullPath(string file)
    {
        try { return Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return file; }
    }

    // ---- files and includes ----

    /// <summary>
    /// Reads one file of the scene: its includes first (each file joins once, where it is first included), then
    /// its own templates and objects, so that included content comes before the including file's.
    /// </summary>
    private void ReadFile(string shown, string full, string text)
    {
        // Both entries are made before the text is walked: _reading lets a nested include see that
        // this file is still open, and _read lets a later include skip it.
        _reading.Add((shown, full));
        _read.Add(full);
        Files.Add(shown);
        _file = shown;
        YamlNode? root = LoadYaml(text, _reading.Count == 1);
        if (root != null) ReadRoot(root, _reading.Count == 1);
        // Must run whether or not the text could be loaded. ReadIncludes goes on with the next
        // entry of the including file, so _file has to name that file again, and a stale entry
        // here would look like a cycle.
        _reading.RemoveAt(_reading.Count - 1);
        if (_reading.Count > 0) _file = _reading[^1].shown;
    }

    /// <summary>
    /// A faulty entry is reported and skipped, and the entries after it are still read. A good one
    /// is read to its end, with its own includes, before the next is looked at.
    /// </summary>
    private void ReadIncludes(YamlNode node)
    {
        if (node is not YamlSequenceNode seq)
        {
            AddError(MarkOf(node), null, "'include' expects a list of files ('include: [templates.yaml, stage0.yaml]')");
            return;
        }
        foreach (YamlNode item in seq.Children)
        {
            if (item is not YamlScalarNode entry || IsNull(entry))
            {
                AddError(MarkOf(item), null, "an include entry names a file ('- stage0.yaml')");
                continue;
            }
            string including = _file;
            if (!SceneFileReader.TryResolveInclude(including, entry.Value!, _rootFolder, out string shown, out string full, out string error))
            {
                AddError(MarkOf(item), null, error);
                continue;
            }
            // Has to come before the _read test: an open file is in _read too, so in the other
            // order a cycle would be skipped in silence. If a.yaml includes b.yaml and b.yaml
            // includes a.yaml, the message reads "a.yaml includes b.yaml includes a.yaml".
            int open = _reading.FindIndex(r => r.full == full);
            if (open >= 0)
            {
                var cycle = new List<string>();
                for (int i = open; i < _reading.Count; i++) cycle.Add(_reading[i].shown);
                cycle.Add(shown);
                AddError(MarkOf(item), null, $"include cycle: {string.Join(" includes ", cycle)}");
                continue;
            }
            if (_read.Contains(full)) continue;
            // A folder gets past this test and on to TryRead, so that it is not reported as
            // missing.
            if (!File.Exists(full) && !Directory.Exists(full))
            {
                AddError(MarkOf(item), null, $"included file '{shown}' does not exist");
                continue;
            }
            if (!SceneFileReader.TryRead(full, out string text, out string why))
            {
                AddError(MarkOf(item), null, $"cannot read included file '{shown}': {why}");
                continue;
            }
            ReadFile(shown, full, text);
        }
    }

    // ---- YAML ----

    private YamlNode? LoadYaml(string text, bool isRoot)
    {
        // The wrapper notes places that the loaded tree no longer holds: an unknown alias, a
        // recursive alias and the last event read. The handlers below and Expandable use them to
        // point at the right line.
        var parser = new TrackingParser(_file, new Parser(new StringReader(text)));
        var stream = new YamlStream();
        try
        {
            // Loading stops at the first syntax fault, and the whole file then yields null: no
            // part of a half-read document is walked. Its includes are not followed either, since
            // ReadRoot is not called.
            stream.Load(parser);
        }
        catch (TrackingParser.TooDeepException e)
        {
            AddError(e.Mark, null, $"maps and lists nest deeper than {TrackingParser.MaxDepth} levels here: refused");
            return null;
        }
        catch (AnchorNotFoundException e) when (parser.UnknownAlias != null)
        {
            // The loader resolves aliases at the end of the document and loses their place; the parser kept it.
            AddError(parser.UnknownAlias.Value, null, $"YAML syntax error: {e.Message}");
            return null;
        }
        catch (YamlException e)
        {
            AddError(new SourceMark(_file, ToInt(e.Start.Line), ToInt(e.Start.Column)), null, $"YAML syntax error: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The scanner sometimes fails without a position; the last event read is the nearest place we know.
            AddError(parser.LastMark, null, "YAML syntax error: the text after this point cannot be read (an unclosed bracket or quote?)");
            return null;
        }
        // Text with nothing but blanks and comments loads without an error but holds no document,
        // so it is caught here before Documents[0] is taken.
        if (stream.Documents.Count == 0)
        {
            AddError(new SourceMark(_file, 1, 1), null, isRoot
                ? "the file is empty: a scene needs an 'objects:' list"
                : "the file is empty: an included file holds 'templates:', 'objects:' or 'include:'");
            return null;
        }
        // A second document, begun by a "---" line, is reported, but the first is still read so
        // that its own faults show up in the same run.
        if (stream.Documents.Count > 1)
            AddError(MarkOf(stream.Documents[1].RootNode), null, "a scene file holds one YAML document");
        YamlNode root = stream.Documents[0].RootNode;
        return Expandable(root, parser) ? root : null;
    }

    /// <summary>False, with the error recorded, when walking the document with its aliases expanded would not end or not fit.</summary>
    private bool Expandable(YamlNode root, TrackingParser parser)
    {
        // Past the cap the scene is refused already; the files after it are not walked, and not reported again.
        if (_expansion.Exceeded) return false;
        // Must run before the tree is walked. ReadObject, Entries and Convert treat an aliased
        // node like any other and recurse with no guard of their own, so they come to an end
        // because recursive documents are turned away here.
        switch (_expansion.Measure(root, out YamlNode? at))
        {
            case AliasExpansion.Fault.None:
                return true;
            case AliasExpansion.Fault.Recursive:
                string anchor = at!.Anchor.Value;
                // In the loaded tree an alias is the very node it names, so the place where the
                // alias was written comes from the parser. The place of the anchor is the
                // fallback.
                SourceMark where = parser.RecursiveAlias ?? MarkOf(at);
                AddError(where, null, $"recursive alias '*{anchor}': it stands inside the node it names ('&{anchor}', line {ToInt(at.Start.Line)}), so it never ends");
                return false;
            case AliasExpansion.Fault.TooLarge:
                AddError(MarkOf(at!), null, $"with its aliases expanded the scene grows past {AliasExpansion.MaxNodes:N0} values here (an alias bomb?): refused");
                return false;
            default:
                AddError(MarkOf(at!), null, $"with its aliases expanded, maps and lists nest deeper than {TrackingParser.MaxDepth} levels here: refused");
                return false;
        }
    }

    /// <summary>
    /// Reads in two rounds over the same entries: the includes first, wherever the key stands in
    /// the map, then the templates and objects in the order written.
    /// </summary>
    private void ReadRoot(YamlNode root, bool isRoot)
    {
        if (root is not YamlMappingNode map)
        {
            AddError(MarkOf(root), null, "a scene file is a map with 'templates:' and 'objects:'");
            return;
        }
        bool hasObjects = false;
        // Taken once and walked twice: Entries records faults as it goes, so a second call would
        // report them again.
        List<(YamlScalarNode key, YamlNode value)> entries = Entries(map, null);
        foreach ((YamlScalarNode key, YamlNode value) in entries)
        {
            if (key.Value != "include") continue;
            // Lets a root file made of includes alone pass the check at the end of this method, as
            // its objects may come from the included files.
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
                    ReadObjectList(value, null, true, Templates, _templateRoots);
                    break;
                case "objects":
                    hasObjects = true;
                    ReadObjectList(value, null, false, Objects, _objectRoots);
                    break;
                default:
                    // "x-" keys are free space, for anchors shared by several objects.
                    if (key.Value!.StartsWith("x-", StringComparison.Ordinal)) break;
                    AddError(MarkOf(key), null, $"unknown top-level key '{key.Value}' (expected 'include', 'templates', 'objects' or an 'x-' key for shared anchors)");
                    break;
            }
        }
        // An included file may hold templates alone; the scene as a whole needs its objects somewhere.
        if (!hasObjects && isRoot) AddError(MarkOf(root), null, "the scene has no 'objects:' list");
    }

    // ---- objects ----

    private void ReadObjectList(YamlNode node, ObjectNode? parent, bool inTemplate, List<ObjectNode> into, Dictionary<string, ObjectNode> byName)
    {
        // "objects:" or "children:" with nothing after it is an empty list, not a fault.
        if (IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            AddError(MarkOf(node), parent, "expected a list of objects ('- name: ...')");
            return;
        }
        foreach (YamlNode item in seq.Children)
        {
            // The whole subtree is read before the name is checked, so the faults inside a
            // duplicate are recorded as well. The first object of a name stays, and references
            // lead to it.
            ObjectNode? obj = ReadObject(item, parent, inTemplate);
            if (obj == null) continue;
            if (byName.TryGetValue(obj.Name, out ObjectNode? first))
            {
                // A line number alone is enough within one file. Root lists are shared by the
                // files of the scene, so the first object may stand in another one, which is then
                // named.
                string where = first.Mark.File == obj.Mark.File ? $"line {first.Mark.Line}" : $"{first.Mark.File}:{first.Mark.Line}";
                AddError(obj.Mark, obj, $"duplicate object name '{obj.Name}' (first at {where}): sibling names must differ so paths are unique");
                continue;
            }
            // Checked for root objects outside templates, where a path beginning with this name
            // would be taken by ResolvePath as a path into the templates.
            if (parent == null && !inTemplate && obj.Name == SceneLoader.TemplatesRoot)
            {
                AddError(obj.Mark, obj, $"'{SceneLoader.TemplatesRoot}' is reserved for references to templates; rename this object");
                continue;
            }
            // The list keeps the order of the file; the table serves the duplicate check and
            // ResolvePath. An object has to enter both or neither.
            byName[obj.Name] = obj;
            into.Add(obj);
        }
    }

    /// <summary>
    /// Gives null when the node is no map or has no usable name. A value that does not fit is
    /// reported and leaves the property as ObjectNode set it, so one bad field does not lose the
    /// object.
    /// </summary>
    private ObjectNode? ReadObject(YamlNode node, ObjectNode? parent, bool inTemplate)
    {
        if (node is not YamlMappingNode map)
        {
            AddError(MarkOf(node), parent, "an object is a map ('- name: ...')");
            return null;
        }
        List<(YamlScalarNode key, YamlNode value)> entries = Entries(map, parent);
        // The name is looked up before the other keys, because the node is built with its path and
        // the later errors show that path. In the file 'name' may stand anywhere in the map.
        YamlNode? nameNode = null;
        foreach ((YamlScalarNode key, YamlNode value) in entries)
            if (key.Value == "name") nameNode = value;
        // A nameless object is still read, so the faults inside it are reported too; it joins no tree.
        string name = "(unnamed)";
        bool named = false;
        if (nameNode is YamlScalarNode { Value: { Length: > 0 } n } && !IsNull(nameNode))
        {
            // These would make references ambiguous: '/' separates path steps, ':' starts a type
            // name, '@' marks a reference and '.' means the template root.
            if (n.Contains('/') || n.Contains(':') || n.StartsWith('@') || n == "." || n == "..")
                AddError(MarkOf(nameNode), parent, $"object name '{n}' cannot hold '/' or ':', start with '@', or be '.' or '..'");
            else (name, named) = (n, true);
        }
        else AddError(MarkOf(nameNode ?? map), parent, "an object needs a 'name'");
        // A child extends its parent's path, so "Tip" under "Gun" becomes "Gun/Tip". A root
        // template gets the reserved prefix, which its children inherit and which keeps it apart
        // from a scene object of the same name.
        string path = parent != null ? parent.Path + "/" + name : inTemplate ? SceneLoader.TemplatesRoot + "/" + name : name;
        var obj = new ObjectNode(name, path, parent, inTemplate, MarkOf(map));
        YamlNode? children = null;
        foreach ((YamlScalarNode key, YamlNode value) in entries)
        {
            switch (key.Value)
            {
                case "name":
                    break;
                case "tag":
                    if (value is YamlScalarNode tag && !IsNull(tag) && tag.Value!.Length > 0) obj.Tag = tag.Value;
                    else AddError(MarkOf(value), obj, "'tag' expects a text");
                    break;
                case "active":
                    if (Constant(value, typeof(bool), obj, "'active'") is bool active) obj.Active = active;
                    break;
                case "position":
                    if (Constant(value, typeof(Vector3), obj, "'position'") is Vector3 p) obj.Position = p;
                    break;
                case "rotation":
                    // Written as three Euler angles in degrees, not as four quaternion parts: "[0,
                    // 90, 0]" and "{ y: 90 }" give the same turn.
                    if (Constant(value, typeof(Quaternion), obj, "'rotation'") is Quaternion r) obj.Rotation = r;
                    break;
                case "scale":
                    // "scale: 2" becomes (2, 2, 2). A scalar that is no number falls through to
                    // Constant, which records the error.
                    if (value is YamlScalarNode && TryFloat(value, out float uniform)) obj.Scale = new Vector3(uniform);
                    else if (Constant(value, typeof(Vector3), obj, "'scale' (a number or [x, y, z])") is Vector3 s) obj.Scale = s;
                    break;
                case "components":
                    ReadComponents(value, obj);
                    break;
                case "children":
                    // Kept until the loop is done, so the object's own components enter the queue
                    // before those of its children, whatever the order of the keys.
                    children = value;
                    break;
                default:
                    AddError(MarkOf(key), obj, UnknownKey($"unknown key '{key.Value}' on an object", key.Value!, ObjectKeys) + " (expected " + string.Join(", ", ObjectKeys) + ")");
                    break;
            }
        }
        if (children != null) ReadObjectList(children, obj, inTemplate, obj.Children, obj.ChildByName);
        return named ? obj : null;
    }

    /// <summary>
    /// Accepts "- Light" with no fields and "- Light: { range: 5 }" with them. The type is settled
    /// now, while the fields stay raw YAML until the second pass.
    /// </summary>
    private void ReadComponents(YamlNode node, ObjectNode obj)
    {
        if (IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            AddError(MarkOf(node), obj, "'components' expects a list ('- TypeName: { field: value }')");
            return;
        }
        foreach (YamlNode item in seq.Children)
        {
            YamlScalarNode? typeNode;
            YamlNode? fields = null;
            // A map must have exactly one key, the type name. If the fields are not indented below
            // it, as in "- Light:" followed by "range: 5" in the same column as "Light", the map
            // has two keys and the message hints at the indent.
            if (item is YamlScalarNode s && !IsNull(s)) typeNode = s;
            else if (item is YamlMappingNode m && m.Children.Count == 1)
            {
                KeyValuePair<YamlNode, YamlNode> only = m.Children.First();
                typeNode = only.Key as YamlScalarNode;
                fields = only.Value;
            }
            else
            {
                AddError(MarkOf(item), obj, "a component entry is one 'TypeName: { field: value, ... }' (indent the fields under the type name)");
                continue;
            }
            if (typeNode == null)
            {
                AddError(MarkOf(item), obj, "a component entry starts with its type name");
                continue;
            }
            Type? type = _types.Find(typeNode.Value!, out string? error);
            if (type == null)
            {
                AddError(MarkOf(typeNode), obj, error!);
                continue;
            }
            // A non-public parameterless constructor is enough. Checking here gives the fault a
            // line in the file instead of a failure when the object is created.
            if (type.IsAbstract || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            {
                AddError(MarkOf(typeNode), obj, $"{type.Name} cannot be added to an object (it is abstract or has no parameterless constructor)");
                continue;
            }
            YamlMappingNode? fieldMap = null;
            // "- Light:" with nothing after the colon counts as no fields and leaves fieldMap
            // null, which BindComponent passes over.
            if (fields != null && !IsNull(fields))
            {
                fieldMap = fields as YamlMappingNode;
                if (fieldMap == null)
                {
                    AddError(MarkOf(fields), obj, $"the fields of {type.Name} are a map ('{{ field: value }}')");
                    continue;
                }
            }
            // The mark is that of the type name, and its file name is what Parse puts back into
            // _file before binding.
            var component = new ComponentNode(type, obj, MarkOf(typeNode), fieldMap);
            obj.Components.Add(component);
            _components.Add(component);
        }
    }

    // ---- fields ----

    private void BindComponent(ComponentNode c)
    {
        if (c.FieldsNode == null) return;
        BindMembers(c.FieldsNode, c.Type, c.Owner, c.Bindings);
    }

    /// <summary>
    /// Serves components and nested records alike. A faulty entry is reported and left out of the
    /// list while the others are still bound. The owner is the scene object in both cases: it gives
    /// errors their path and references their starting point.
    /// </summary>
    private void BindMembers(YamlMappingNode map, Type type, ObjectNode owner, List<FieldBinding> into)
    {
        foreach ((YamlScalarNode key, YamlNode value) in Entries(map, owner))
        {
            SceneMember? member = SceneFields.Find(type, key.Value!);
            if (member == null)
            {
                AddError(MarkOf(key), owner, UnknownField(type, key.Value!));
                continue;
            }
            // The description grows on the way down, so a fault deep in a list reads like "field
            // 'points' on Path, item 2: expected a number".
            ValuePlan? plan = Convert(value, member.Type, owner, $"field '{key.Value}' on {Display(type)}");
            if (plan != null) into.Add(new FieldBinding(member, plan, MarkOf(value)));
        }
    }

    /// <summary>
    /// Called after SceneFields.Find has turned the name down. It looks for a member of that name
    /// to say why it is no scene field, and falls back to a spelling hint if there is none.
    /// </summary>
    private static string UnknownField(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        // Reflection does not return the private members of a base class when asked about the
        // derived type, so each level is searched in turn.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // Both spellings of the first letter are tried, capital first: "speed" looks for
            // "Speed" and then "speed". An empty name has no first letter and is passed as it is.
            foreach (MemberInfo m in t.GetMember(name.Length > 0 ? char.ToUpperInvariant(name[0]) + name[1..] : name, flags)
                         .Concat(t.GetMember(name.Length > 0 ? char.ToLowerInvariant(name[0]) + name[1..] : name, flags)))
            {
                if (m is not (FieldInfo or PropertyInfo)) continue;
                if (m.IsDefined(typeof(RuntimeStateAttribute))) return $"'{m.Name}' on {Display(type)} is run-time state, not scene data";
                // A property counts as public when its getter is, since GetGetMethod() without an
                // argument returns public getters only.
                bool isPublic = m is FieldInfo f ? f.IsPublic : ((PropertyInfo)m).GetGetMethod() != null;
                if (!isPublic) return $"'{m.Name}' on {Display(type)} is not public (mark it [SceneField] to make it scene data)";
                return $"'{m.Name}' on {Display(type)} is read-only";
            }
        }
        var names = new List<string>();
        foreach (SceneMember m in SceneFields.Of(type)) names.Add(m.Name);
        return UnknownKey($"unknown field '{name}' on {Display(type)}", name, names);
    }

    private static string UnknownKey(string message, string name, IEnumerable<string> candidates)
    {
        string? near = Spelling.Nearest(name, candidates);
        return near == null ? message : $"{message} (did you mean '{near}'?)";
    }

    /// <summary>Converts a node to a value of <paramref name="type"/>; null (with the error recorded) when it does not fit.</summary>
    private ValuePlan? Convert(YamlNode node, Type type, ObjectNode owner, string what)
    {
        // A null plan means failure, while a ConstantPlan holding null is a valid value. A
        // nullable field may thus be cleared with "~", and any other text is converted as the
        // underlying type.
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return IsNull(node) ? new ConstantPlan(null) : Convert(node, underlying, owner, what);
        // The order matters: IsRecord accepts most classes with a parameterless constructor, so
        // components, events and lists have to be taken out before it is asked. What is left over
        // goes to Constant.
        if (IsReferenceType(type)) return Reference(node, type, owner, what);
        if (type == typeof(SceneEvent)) return Event(node, owner, what);
        if (type.IsArray && type.GetArrayRank() == 1) return List(node, type, type.GetElementType()!, owner, what);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return List(node, type, type.GetGenericArguments()[0], owner, what);
        if (IsRecord(type)) return Record(node, type, owner, what);
        object? value = Constant(node, type, owner, what);
        return value == null ? null : new ConstantPlan(value);
    }

    /// <summary>Plain values: text, bool, numbers, enums, vectors, rotations, colours. Null when it does not fit (error recorded).</summary>
    private object? Constant(YamlNode node, Type type, ObjectNode owner, string what)
    {
        if (type == typeof(string))
        {
            // An empty plain value gives empty text, never null. Other scalars are taken as
            // written, so 007 stays "007" and needs no quotes.
            if (node is YamlScalarNode s) return IsNull(s) ? "" : s.Value ?? "";
            return Fail(node, owner, what, "a text");
        }
        if (type == typeof(bool))
        {
            // Only a bare true or false in any letter case will do. "yes", 1 and a quoted "true"
            // are refused.
            if (node is YamlScalarNode { Style: ScalarStyle.Plain } b)
            {
                if (string.Equals(b.Value, "true", StringComparison.OrdinalIgnoreCase)) return true;
                if (string.Equals(b.Value, "false", StringComparison.OrdinalIgnoreCase)) return false;
            }
            return Fail(node, owner, what, "true or false");
        }
        if (type.IsEnum) return EnumValue(node, type, owner, what);
        if (IsNumber(type)) return Number(node, type, owner, what);
        if (type == typeof(Vector2)) return Floats(node, 2, owner, what, "a 2-vector [x, y]") is float[] v2 ? new Vector2(v2[0], v2[1]) : null;
        if (type == typeof(Vector3)) return Floats(node, 3, owner, what, "a 3-vector [x, y, z]") is float[] v3 ? new Vector3(v3[0], v3[1], v3[2]) : null;
        if (type == typeof(Vector4)) return Floats(node, 4, owner, what, "a 4-vector [x, y, z, w]") is float[] v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null;
        if (type == typeof(Quaternion))
            return Floats(node, 3, owner, what, "Euler angles in degrees [x, y, z]") is float[] e ? VectorMath.Euler(e[0], e[1], e[2]) : null;
        if (type == typeof(Color)) return ColorValue(node, owner, what);
        // The end of the line for types that no branch here or in Convert knows; the fault lies in
        // the field's type, not in the value written.
        AddError(MarkOf(node), owner, $"{what}: a {Display(type)} cannot be written in a scene file");
        return null;
    }

    /// <summary>
    /// Quoted numbers are refused as text. Parsing uses the invariant culture, so a decimal point
    /// means the same on each machine, and no thousands separator is allowed: "1,5" is an error and
    /// not 15.
    /// </summary>
    private object? Number(YamlNode node, Type type, ObjectNode owner, string what)
    {
        if (node is YamlScalarNode { Style: ScalarStyle.Plain } s && !IsNull(s))
        {
            string text = s.Value!;
            try
            {
                if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return f;
                if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return d;
                if (type == typeof(decimal) && decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal m)) return m;
                if (type != typeof(float) && type != typeof(double) && type != typeof(decimal))
                {
                    // Whole numbers are read at full width and then narrowed: 300 for a byte
                    // parses as long, ChangeType throws OverflowException, and the handler reports
                    // it as out of range. ulong comes second, for values above long.MaxValue such
                    // as 18446744073709551615.
                    if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return System.Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
                    if (ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong u)) return System.Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
                    if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                        return Fail(node, owner, what, $"a whole number ({Display(type)})");
                }
            }
            catch (OverflowException)
            {
                AddError(MarkOf(node), owner, $"{what}: {text} is out of range for {Display(type)}");
                return null;
            }
        }
        return Fail(node, owner, what, type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? "a number" : $"a whole number ({Display(type)})");
    }

    /// <summary>
    /// Tries a member name in any letter case, then a number, then a comma list for flags. Names
    /// come first, so the usual spelling never depends on the numeric value.
    /// </summary>
    private object? EnumValue(YamlNode node, Type type, ObjectNode owner, string what)
    {
        string[] names = Enum.GetNames(type);
        if (node is YamlScalarNode s && !IsNull(s))
        {
            string text = s.Value!.Trim();
            foreach (string n in names)
                if (string.Equals(n, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, n);
            if (s.Style == ScalarStyle.Plain && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number))
            {
                // A number has to be the value of a member. With flags A = 1 and B = 2, the number
                // 3 is refused unless some member has it, while the text "A, B" reaches the branch
                // below.
                object value = Enum.ToObject(type, number);
                if (Enum.IsDefined(type, value)) return value;
            }
            if (type.IsDefined(typeof(FlagsAttribute)) && text.Contains(',') && Enum.TryParse(type, text, true, out object? flags)) return flags;
        }
        return Fail(node, owner, what, $"one of {string.Join(", ", names)}");
    }

    /// <summary>
    /// Reads a list of exactly count numbers, or a map of axis names. Bad items are reported one by
    /// one and the result is null if there was any, so a vector never comes back half filled. The
    /// count may be 4 at most, the number of axis names.
    /// </summary>
    private float[]? Floats(YamlNode node, int count, ObjectNode owner, string what, string expected)
    {
        var result = new float[count];
        if (node is YamlSequenceNode seq && seq.Children.Count == count)
        {
            bool ok = true;
            for (int i = 0; i < count; i++)
            {
                if (TryFloat(seq.Children[i], out float f)) result[i] = f;
                else
                {
                    AddError(MarkOf(seq.Children[i]), owner, $"{what}: expected a number, got {Describe(seq.Children[i])}");
                    ok = false;
                }
            }
            return ok ? result : null;
        }
        if (node is YamlMappingNode map)
        {
            // { x: 1, z: 2 }: the axes left out are zero.
            string axes = "xyzw"[..count];
            // An empty map gives a zero vector, and with a count of 2 the axes are x and y, so 'z'
            // is reported as unknown.
            bool ok = true;
            foreach ((YamlScalarNode key, YamlNode value) in Entries(map, owner))
            {
                // IndexOf gives -1 for a letter that is no axis, the same value used for longer
                // names, so one test below covers both.
                int axis = key.Value!.Length == 1 ? axes.IndexOf(char.ToLowerInvariant(key.Value[0])) : -1;
                if (axis < 0)
                {
                    AddError(MarkOf(key), owner, $"{what}: unknown axis '{key.Value}' (expected {string.Join(", ", axes.ToCharArray())})");
                    ok = false;
                }
                else if (TryFloat(value, out float f)) result[axis] = f;
                else
                {
                    AddError(MarkOf(value), owner, $"{what}: expected a number, got {Describe(value)}");
                    ok = false;
                }
            }
            return ok ? result : null;
        }
        Fail(node, owner, what, expected);
        return null;
    }

    /// <summary>
    /// Takes hex text or a list of three or four numbers. The empty case has its own message
    /// because an unquoted "#FF0000" is a YAML comment and leaves the value empty.
    /// </summary>
    private object? ColorValue(YamlNode node, ObjectNode owner, string what)
    {
        const string expected = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1";
        if (node is YamlScalarNode s)
        {
            if (IsNull(s))
            {
                AddError(MarkOf(node), owner, $"{what}: expected {expected}, got nothing (quote hex colours: a bare # starts a comment)");
                return null;
            }
            if (Color.TryParseHex(s.Value!, out Color c)) return c;
            return Fail(node, owner, what, expected);
        }
        // The length is checked here, so Floats is asked for the count the list really has. With
        // three numbers the alpha becomes 1.
        if (node is YamlSequenceNode { Children.Count: 3 or 4 } seq)
        {
            float[]? f = Floats(node, seq.Children.Count, owner, what, expected);
            if (f == null) return null;
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        return Fail(node, owner, what, expected);
    }

    /// <summary>
    /// Goes on after a bad item so that its neighbours are checked too, and gives no plan if one
    /// failed. An empty list is valid, but a missing value is not: it is reported as "nothing".
    /// </summary>
    private ValuePlan? List(YamlNode node, Type type, Type element, ObjectNode owner, string what)
    {
        if (node is not YamlSequenceNode seq)
        {
            Fail(node, owner, what, $"a list of {Display(element)} ('[a, b]' or '- a' lines)");
            return null;
        }
        var items = new List<ValuePlan>(seq.Children.Count);
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // Items are counted from 1 in messages.
            ValuePlan? item = Convert(seq.Children[i], element, owner, $"{what}, item {i + 1}");
            if (item == null) ok = false;
            else items.Add(item);
        }
        return ok ? new ListPlan(type, element, items) : null;
    }

    /// <summary>
    /// Follows the same rules as component fields, one level down, and may hold lists, references
    /// or further records, because BindMembers goes back to Convert.
    /// </summary>
    private ValuePlan? Record(YamlNode node, Type type, ObjectNode owner, string what)
    {
        if (node is not YamlMappingNode map)
        {
            Fail(node, owner, what, $"a map of {Display(type)} fields");
            return null;
        }
        var members = new List<FieldBinding>();
        int before = _errors.Count;
        BindMembers(map, type, owner, members);
        return _errors.Count == before ? new DataPlan(type, members) : null;
    }

    // ---- references ----

    private ValuePlan? Reference(YamlNode node, Type type, ObjectNode owner, string what)
    {
        if (IsNull(node)) return new ConstantPlan(null);
        // In YAML a plain scalar cannot start with '@', so a reference has to be quoted; the
        // message shows the quotes for that reason.
        if (node is not YamlScalarNode s || !s.Value!.StartsWith('@'))
        {
            Fail(node, owner, what, "a reference \"@Path/To/Object\" or \"@Path:Type\"");
            return null;
        }
        if (!TryResolve(s, owner, what, out ObjectNode? target, out Type? named)) return null;
        // These two belong to the object itself and not to its component list, so no component is
        // looked for and a ':Type' has nothing to choose.
        if (type == typeof(GameObject) || type == typeof(Transform))
        {
            if (named != null)
            {
                AddError(MarkOf(node), owner, $"{what}: the field holds a {type.Name}, not a component: drop ':{named.Name}'");
                return null;
            }
            return new ReferencePlan(target!, null, type == typeof(Transform));
        }
        // Either direction will do: the named type may narrow the field's type, or be a base of
        // it. Unrelated types can be refused before looking at the target's components.
        if (named != null && !type.IsAssignableFrom(named) && !named.IsAssignableFrom(type))
        {
            AddError(MarkOf(node), owner, $"{what}: {Display(named)} is not a {Display(type)}");
            return null;
        }
        ComponentNode? found = null;
        int count = 0;
        // A component has to fit both the field's type and the named type. If the field holds a
        // base type and the target has two components derived from it, the count is 2 and the
        // reference is refused until ':Type' narrows it to one.
        foreach (ComponentNode c in target!.Components)
        {
            if (!type.IsAssignableFrom(c.Type) || (named != null && !named.IsAssignableFrom(c.Type))) continue;
            found ??= c;
            count++;
        }
        // The message names the narrower of the two types, as that is the one the search came down
        // to.
        string wanted = Display(named != null && type.IsAssignableFrom(named) ? named : type);
        if (count == 0)
        {
            AddError(MarkOf(node), owner, $"{what}: '{target.Path}' has no {wanted}");
            return null;
        }
        if (count > 1)
        {
            AddError(MarkOf(node), owner, $"{what}: '{target.Path}' has {count} {wanted} components: a reference needs exactly one (name the type with ':Type')");
            return null;
        }
        return new ReferencePlan(target, found, false);
    }

    /// <summary>Splits "@Path:Type" and finds the object (and the named component type, if any).</summary>
    private bool TryResolve(YamlScalarNode node, ObjectNode owner, string what, out ObjectNode? target, out Type? named)
    {
        target = null;
        named = null;
        string body = node.Value![1..];
        // Object names cannot hold ':', so in "Gun/Tip:Light" the colon can only part the path
        // "Gun/Tip" from the type "Light".
        int colon = body.LastIndexOf(':');
        string path = colon < 0 ? body : body[..colon];
        if (colon >= 0)
        {
            named = _types.Find(body[(colon + 1)..], out string? typeError);
            if (named == null)
            {
                AddError(MarkOf(node), owner, $"{what}: {typeError}");
                return false;
            }
        }
        // Runs in the second pass, when both root tables are complete; called earlier it would
        // report objects further down as missing.
        target = ResolvePath(path, node.Value, owner, out string? error);
        if (target == null)
        {
            AddError(MarkOf(node), owner, $"{what}: {error}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The start depends on the form of the path and on where the owner stands. A leading '/' means
    /// the scene's roots, the reserved name means the templates, and any other path starts at the
    /// template's root inside a template and at the scene's roots outside one. It then goes down
    /// one name at a time.
    /// </summary>
    private ObjectNode? ResolvePath(string path, string reference, ObjectNode owner, out string? error)
    {
        error = null;
        // Null outside templates, which is how the branches below tell the two cases apart.
        ObjectNode? templateRoot = owner.InTemplate ? owner.Root : null;
        Dictionary<string, ObjectNode> roots;
        ObjectNode? start = null;
        string rest;
        string shown;
        if (path.Length == 0)
        {
            error = "empty reference '@'";
            return null;
        }
        if (path.StartsWith('/'))
        {
            roots = _objectRoots;
            rest = path[1..];
            shown = "the scene's objects";
        }
        else if (path == SceneLoader.TemplatesRoot || path.StartsWith(SceneLoader.TemplatesRoot + "/", StringComparison.Ordinal))
        {
            roots = _templateRoots;
            rest = path.Length > SceneLoader.TemplatesRoot.Length ? path[(SceneLoader.TemplatesRoot.Length + 1)..] : "";
            shown = "the templates";
        }
        else if (path == "." || path.StartsWith("./", StringComparison.Ordinal) || templateRoot != null)
        {
            if (templateRoot == null)
            {
                error = $"'{reference}': '.' means the template root, and this object is not in a template (paths here start at a root of 'objects')";
                return null;
            }
            // Set because the compiler wants a value; with start given, the table is not read.
            roots = _objectRoots;
            start = templateRoot;
            // "." leaves nothing to walk and gives the template root itself. "./Barrel/Tip" and
            // "Barrel/Tip" both become "Barrel/Tip".
            rest = path == "." ? "" : path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;
            shown = $"template '{templateRoot.Name}'";
        }
        else
        {
            roots = _objectRoots;
            rest = path;
            shown = "the scene's objects";
        }
        // "Gun//Tip" splits into "Gun", "" and "Tip". No object has an empty name, so the middle
        // step fails as a dangling reference.
        string[] parts = rest.Length == 0 ? [] : rest.Split('/');
        int i = 0;
        ObjectNode? current = start;
        if (current == null)
        {
            // Reached by "@/" and by the reserved name alone, which name a table of roots and not
            // an object.
            if (parts.Length == 0)
            {
                error = $"'{reference}' names no object";
                return null;
            }
            if (!roots.TryGetValue(parts[0], out current))
            {
                string? near = Spelling.Nearest(parts[0], roots.Keys);
                error = $"dangling reference '{reference}': no root object '{parts[0]}' among {shown}" + (near != null ? $" (did you mean '{near}'?)" : "");
                return null;
            }
            // The first part was used up by the root lookup. When the walk starts at a template
            // root, i stays 0 and the first part is already a child's name.
            i = 1;
        }
        for (; i < parts.Length; i++)
        {
            if (!current.ChildByName.TryGetValue(parts[i], out ObjectNode? next))
            {
                string? near = Spelling.Nearest(parts[i], current.ChildByName.Keys);
                error = $"dangling reference '{reference}': '{current.Path}' has no child '{parts[i]}'" + (near != null ? $" (did you mean '{near}'?)" : "");
                return null;
            }
            current = next;
        }
        return current;
    }

    // ---- events ----

    private ValuePlan? Event(YamlNode node, ObjectNode owner, string what)
    {
        // An empty value is an event without calls, which is valid; null is kept for failure.
        if (IsNull(node)) return new EventPlan([]);
        if (node is not YamlSequenceNode seq)
        {
            Fail(node, owner, what, "a list of calls ('- { target: \"@Path:Type\", method: Name, arg: value }')");
            return null;
        }
        var calls = new List<EventCallPlan>();
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            EventCallPlan? call = Call(seq.Children[i], owner, $"{what}, call {i + 1}");
            if (call == null) ok = false;
            else calls.Add(call);
        }
        return ok ? new EventPlan(calls) : null;
    }

    /// <summary>
    /// Checks one call in full while loading: the target must exist, exactly one of its components
    /// must fit, and the method must take the argument. A wrong name thus fails here with a line
    /// number and not when the event fires.
    /// </summary>
    private EventCallPlan? Call(YamlNode node, ObjectNode owner, string what)
    {
        if (node is not YamlMappingNode map)
        {
            Fail(node, owner, what, "a map { target: \"@Path:Type\", method: Name, arg: value }");
            return null;
        }
        // A null argNode means the key was not written. An 'arg:' with nothing after it is a node
        // of its own and is refused further down.
        YamlNode? targetNode = null, methodNode = null, argNode = null;
        bool ok = true;
        foreach ((YamlScalarNode key, YamlNode value) in Entries(map, owner))
        {
            switch (key.Value)
            {
                case "target": targetNode = value; break;
                case "method": methodNode = value; break;
                case "arg": argNode = value; break;
                default:
                    AddError(MarkOf(key), owner, UnknownKey($"{what}: unknown key '{key.Value}'", key.Value!, CallKeys) + " (expected target, method, arg)");
                    // Noted but not returned at once, so that faults in the target, method and
                    // argument are reported as well.
                    ok = false;
                    break;
            }
        }
        if (targetNode is not YamlScalarNode target || IsNull(target) || !target.Value!.StartsWith('@'))
        {
            AddError(MarkOf(targetNode ?? map), owner, $"{what}: needs a 'target: \"@Path:Type\"'");
            return null;
        }
        if (methodNode is not YamlScalarNode method || IsNull(method) || method.Value!.Length == 0)
        {
            AddError(MarkOf(methodNode ?? map), owner, $"{what}: needs a 'method: Name'");
            return null;
        }
        if (!TryResolve(target, owner, what, out ObjectNode? obj, out Type? named)) return null;
        string name = method.Value;
        bool withArg = argNode != null;

        // The candidates are the components of the named type, or, without a type, those that have the method.
        ComponentNode? chosen = null;
        MethodInfo? chosenMethod = null;
        int count = 0;
        string? problem = null;
        foreach (ComponentNode c in obj!.Components)
        {
            // With a type given, its components count even if they lack the method, so that
            // EventMethod can say what is wrong with the name. Without one, components lacking the
            // method are passed over.
            if (named != null && !named.IsAssignableFrom(c.Type)) continue;
            if (named == null && !HasMethodNamed(c.Type, name)) continue;
            count++;
            chosen ??= c;
            // Asked for the first candidate alone: if there are more, the call is refused for that
            // reason and their methods no longer matter.
            if (ReferenceEquals(chosen, c)) chosenMethod = EventMethod(c.Type, name, withArg, out problem);
        }
        if (count == 0)
        {
            AddError(MarkOf(target), owner, named != null
                ? $"{what}: '{obj.Path}' has no {Display(named)}"
                : $"{what}: no component of '{obj.Path}' has a public method '{name}'");
            return null;
        }
        if (count > 1)
        {
            AddError(MarkOf(target), owner, $"{what}: '{obj.Path}' has {count} components that fit: name one with \"@Path:Type\"");
            return null;
        }
        if (chosenMethod == null)
        {
            AddError(MarkOf(method), owner, $"{what}: {problem}");
            return null;
        }
        ValuePlan? arg = null;
        if (withArg)
        {
            // A quoted empty text is not null and passes, so "arg: ''" is the way to hand over
            // empty text.
            if (IsNull(argNode!))
            {
                AddError(MarkOf(argNode!), owner, $"{what}: 'arg' is empty (leave it out for a method without argument)");
                return null;
            }
            // The argument is converted to the parameter's type by the same rules as a field, so a
            // reference, a list or a record may be passed too.
            Type paramType = chosenMethod.GetParameters()[0].ParameterType;
            arg = Convert(argNode!, paramType, owner, $"{what}, arg of {Display(chosen!.Type)}.{name}");
            if (arg == null) return null;
        }
        // The plan keeps the method's name and not the MethodInfo, so the method is looked up
        // again at run time. The rules in EventMethod and SceneCall have to change together.
        return ok ? new EventCallPlan(chosen!, name, arg) : null;
    }

    /// <summary>
    /// Leaves out generic methods just as EventMethod does; if the two differed, a component could
    /// count as a candidate and then be told it has no such method.
    /// </summary>
    private static bool HasMethodNamed(Type type, string name)
    {
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && !m.IsGenericMethodDefinition) return true;
        return false;
    }

    /// <summary>The method an event call will run, chosen the way <see cref="SceneCall"/> chooses it at run time.</summary>
    private static MethodInfo? EventMethod(Type type, string name, bool withArg, out string? problem)
    {
        problem = null;
        var fits = new List<MethodInfo>();
        bool anyByName = false;
        int otherArity = -1;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            anyByName = true;
            ParameterInfo[] ps = m.GetParameters();
            // Without 'arg', a method whose single parameter is optional fits as well as one with
            // no parameter.
            bool fit = withArg ? ps.Length == 1 : ps.Length == 0 || (ps.Length == 1 && ps[0].IsOptional);
            if (fit) fits.Add(m);
            else otherArity = ps.Length;
        }
        if (!anyByName)
        {
            // The hint offers methods declared on the type itself, without property accessors and
            // the like, so inherited names are not suggested.
            var names = new List<string>();
            foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!m.IsSpecialName) names.Add(m.Name);
            problem = UnknownKey($"{Display(type)} has no public method '{name}'", name, names);
            return null;
        }
        if (fits.Count == 0)
        {
            // The value comes from the last overload that did not fit. With 'arg' that is 0 or at
            // least 2, without it a required 1 or at least 2, so these three messages cover the
            // cases.
            problem = otherArity > 1 ? $"{Display(type)}.{name} takes {otherArity} arguments: an event call passes none or one"
                : withArg ? $"{Display(type)}.{name} takes no argument: remove 'arg'"
                : $"{Display(type)}.{name} takes an argument: add 'arg: value'";
            return null;
        }
        // Several overloads matter only with an argument, since its conversion needs one parameter
        // type. Without one, Call asks only whether a method was found.
        if (withArg && fits.Count > 1)
        {
            problem = $"{Display(type)}.{name} has {fits.Count} one-argument overloads: an event call needs a method with one";
            return null;
        }
        return fits[0];
    }

    // ---- helpers ----

    /// <summary>The entries of a map with YAML merge keys ("&lt;&lt;: *anchor") applied: the map's own keys win.</summary>
    private List<(YamlScalarNode key, YamlNode value)> Entries(YamlMappingNode map, ObjectNode? owner)
    {
        // Own and merged keys are gathered apart, because a merge key may stand after the keys it
        // must not override.
        var own = new List<(YamlScalarNode, YamlNode)>();
        var merged = new List<(YamlScalarNode, YamlNode)>();
        var ownKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (KeyValuePair<YamlNode, YamlNode> kv in map.Children)
        {
            if (kv.Key is not YamlScalarNode key || key.Value == null)
            {
                AddError(MarkOf(kv.Key), owner, "map keys are plain names");
                continue;
            }
            // A quoted "<<" is an ordinary key; only the plain form merges.
            if (key.Value == "<<" && key.Style == ScalarStyle.Plain)
            {
                Merge(kv.Value, merged, owner);
                continue;
            }
            own.Add((key, kv.Value));
            ownKeys.Add(key.Value);
        }
        if (merged.Count == 0) return own;
        var result = new List<(YamlScalarNode, YamlNode)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Among merged maps the first to name a key wins: with "<<: [*a, *b]", where a has speed 1
        // and b has speed 2, the result is 1. Whole values are taken, so an own 'components' list
        // replaces a merged one and is not joined to it.
        foreach ((YamlScalarNode key, YamlNode value) in merged)
            if (!ownKeys.Contains(key.Value!) && seen.Add(key.Value!)) result.Add((key, value));
        result.AddRange(own);
        return result;
    }

    /// <summary>
    /// Calls Entries for a map, so merge keys inside the merged map are applied first. The
    /// recursion ends because Expandable has refused documents with recursive aliases.
    /// </summary>
    private void Merge(YamlNode source, List<(YamlScalarNode, YamlNode)> into, ObjectNode? owner)
    {
        if (source is YamlMappingNode m) into.AddRange(Entries(m, owner));
        else if (source is YamlSequenceNode seq)
        {
            foreach (YamlNode item in seq.Children) Merge(item, into, owner);
        }
        else AddError(MarkOf(source), owner, "a merge key '<<' takes a map or a list of maps (an alias like *name)");
    }

    /// <summary>
    /// Gives null in each case, so a method that yields object? can report and leave in one
    /// statement.
    /// </summary>
    private object? Fail(YamlNode node, ObjectNode owner, string what, string expected)
    {
        AddError(MarkOf(node), owner, $"{what}: expected {expected}, got {Describe(node)}");
        return null;
    }

    /// <summary>
    /// Quoted text is shown differently from plain text because the difference can be the fault
    /// itself: 5 is a number, while "5" in quotes is refused as one.
    /// </summary>
    private static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode { Style: ScalarStyle.Plain } s => $"'{s.Value}'",
        YamlScalarNode s => $"the text \"{s.Value}\"",
        YamlSequenceNode seq => seq.Children.Count == 1 ? "a list of 1 item" : $"a list of {seq.Children.Count} items",
        _ => "a map",
    };

    /// <summary>
    /// Records no error, so that callers can try another form first, as 'scale' does, or word the
    /// message themselves.
    /// </summary>
    private static bool TryFloat(YamlNode node, out float value)
    {
        value = 0f;
        return node is YamlScalarNode { Style: ScalarStyle.Plain } s && s.Value != null &&
            float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Style decides first: a quoted "null", "~" or empty text is real text and not a missing
    /// value.
    /// </summary>
    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain } s && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    private static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// An interface counts as a reference because a component may implement it, and Reference then
    /// looks for one that does. Generic and System interfaces are left out; a type without a
    /// namespace is not taken for a System type.
    /// </summary>
    private static bool IsReferenceType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) ||
        (t.IsInterface && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    /// <summary>Plain data records bound by the scene-field rules (materials, settings records), not engine objects or framework types.</summary>
    private static bool IsRecord(Type t)
    {
        // The vector types and text are kept out by the namespace test and Color by name, so that
        // Convert passes them on to Constant with their short written forms.
        if (t.IsPrimitive || t.IsEnum || t.IsInterface || t.IsPointer || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
        if (t == typeof(Color)) return false;
        // A struct can be created without declaring a constructor, so it skips the test made for
        // classes below.
        if (t.IsValueType) return true;
        return t.IsClass && !t.IsAbstract && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    /// <summary>
    /// Writes type names the way C# source does, for use in messages: a List of Vector3 arrays
    /// becomes "List&lt;Vector3[]&gt;" and not the name reflection gives.
    /// </summary>
    internal static string Display(Type t)
    {
        if (t.IsArray) return Display(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            // Reflection names a generic type "List`1"; the part from the backtick on is cut and
            // the arguments are written out instead.
            string name = t.Name[..t.Name.IndexOf('`')];
            var args = new List<string>();
            foreach (Type a in t.GetGenericArguments()) args.Add(Display(a));
            return $"{name}<{string.Join(", ", args)}>";
        }
        // Components are known by their short name in files; nested records read better with their owner.
        return t.IsNested && !typeof(Component).IsAssignableFrom(t) ? Display(t.DeclaringType!) + "." + t.Name : t.Name;
    }

    /// <summary>
    /// Gives the start of the node in the file that _file names. For an aliased value that is where
    /// the anchor stands, since the alias and the anchor share one node.
    /// </summary>
    private SourceMark MarkOf(YamlNode node) => new(_file, ToInt(node.Start.Line), ToInt(node.Start.Column));

    private static int ToInt(long v) => TrackingParser.ToInt(v);

    /// <summary>
    /// Faults found before an object is known, such as those in includes or the root map, have no
    /// owner and get an empty path.
    /// </summary>
    private void AddError(SourceMark mark, ObjectNode? owner, string message)
    {
        if (_errors.Count >= MaxKeptErrors) Unlisted++;
        else _errors.Add(new SceneError(mark.File, mark.Line, mark.Column, owner?.Path ?? "", message));
    }
}
