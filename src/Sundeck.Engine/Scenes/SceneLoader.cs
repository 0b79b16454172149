using System.Reflection;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Scenes.Checking;
using Sundeck.Engine.Scenes.Events;
using Sundeck.Engine.Scenes.Fields;
using Sundeck.Engine.Scenes.Plans;
using Sundeck.Engine.Scenes.Reading;
using Sundeck.Engine.Scenes.Yaml;

namespace Sundeck.Engine.Scenes;

/// <summary>
/// Reads level files (YAML) into checked <see cref="SceneFile"/> models. Everything is checked before anything is
/// created: YAML syntax, unknown component types and fields, value types, references, event calls, duplicate
/// sibling names, then the gameplay <see cref="Rules"/> on a trial build. Every fault is collected and the file is
/// refused as a whole with a <see cref="SceneLoadException"/>; each message names the file, line, column and
/// object path. Scene text is untrusted: recursive aliases, alias bombs (past <see cref="AliasExpansion.MaxNodes"/>
/// values expanded) and nesting past <see cref="TrackingParser.MaxDepth"/> levels are refused before anything walks
/// them, and at most <see cref="MaxListedErrors"/> faults are listed.
/// <para>The format:</para>
/// <code>
/// include: [parts/ferry.yaml]     # other files of the scene, read first
/// templates:                      # object trees cloned at run time (Scene.CreateTemplate)
///   - name: Bill
///     components:
///       - MeshRenderer: { mesh: Box, material: { color: "#3c9a3c" } }
/// objects:                        # the live scene, in scene order
///   - name: Player
///     tag: Player                 # default "Untagged"
///     active: true                # default true
///     position: [0, 0.1, -2]      # local position
///     rotation: [0, 90, 0]        # local Euler degrees
///     scale: 1                    # a number or [x, y, z]
///     components:
///       - PlayerMovement: { speed: 3, _joystick: "@UI/Joystick:Joystick", _direction: "@CameraRig" }
///       - InteractBehaviour       # a bare type name: no fields
///     children:
///       - name: Interact
/// </code>
/// <para>Component types are found by short class name among the loader's assemblies (the full name, nested types
/// with '.', settles an ambiguity). Fields are bound by the <see cref="SceneFields"/> rules.</para>
/// <para>References are texts starting with '@' in fields of type GameObject, Transform, a component class or an
/// interface, and in lists of those:</para>
/// <list type="bullet">
/// <item><c>"@Ferry/Deck/Rail"</c> — in 'objects', an absolute path from a root of 'objects'; inside a template,
/// a path relative to the template root (<c>"@."</c> is the template root itself).</item>
/// <item><c>"@/UI/Joystick"</c> — always an absolute path among the live objects (a template reaching the scene).</item>
/// <item><c>"@Templates/Bill"</c> — a template root (or <c>"@Templates/Car/Wheel"</c> inside one), from anywhere.
/// "Templates" is therefore reserved as a root name in 'objects'.</item>
/// <item><c>":Type"</c> at the end picks a component by class name (<c>"@Player:CarryInstance"</c>); without it a
/// component field takes the one component of the field's type the object has (more than one is an error).</item>
/// </list>
/// <para>Values: numbers, true/false, texts, enum names (any case), vectors [x, y(, z(, w))] or { x: .., z: .. },
/// rotations as Euler degrees [x, y, z], colours "#RRGGBB", "#RRGGBBAA" (quoted: a bare # starts a comment) or
/// [r, g, b(, a)] in 0..1, lists and arrays of any of these, nested records as maps (a material, a settings
/// record), null (~) for references. An editor event (<see cref="SceneEvent"/>) is a list of
/// <c>{ target: "@Path:Type", method: Name, arg: value }</c>; the method must be public, with no parameter or one
/// (the arg, converted to its type). YAML anchors and aliases (&amp;a / *a) and merge keys (&lt;&lt;: *a) work;
/// top-level keys starting with "x-" are free space for anchors.</para>
/// <para>Includes: <c>include: [venue/templates.yaml, venue/stage0.yaml]</c> at the top of a file names other scene
/// files, relative to the including file's folder. Their templates and objects join the scene as if written
/// there: each included file's content (its own includes first) in include order, then the including file's own.
/// References reach across files; YAML anchors stay inside their file. A file included again joins only once,
/// where it was first included; an include cycle, a missing file, an absolute path, a name not ending in .yaml or
/// .yml, a folder, a path or link that leads outside the root file's folder, and includes nested deeper than
/// <see cref="SceneFileSet.MaxIncludeDepth"/> files are refused. Every fault names the
/// file it is in; faults are listed file by file in reading order (the root file first).</para>
/// </summary>
public sealed class SceneLoader
{
    /// <summary>The most faults listed for a refused file; a last entry counts the rest (<see cref="SceneError.Unlisted"/>).</summary>
    public const int MaxListedErrors = 50;

    /// <summary>The first path segment that names a template in a reference ("@Templates/Car").</summary>
    public const string TemplatesRoot = "Templates";

    private readonly ComponentTypes _types;
    private readonly List<Assembly> _assemblies;

    /// <summary>A loader for the engine's components and those of the game assembly when it is present.</summary>
    public SceneLoader() : this(DefaultAssemblies()) { }

    /// <summary>
    /// A loader for the component classes and scene rules of <paramref name="assemblies"/> (the engine's own
    /// assembly is always included).
    /// </summary>
    public SceneLoader(params IEnumerable<Assembly> assemblies)
    {
        _assemblies = [typeof(SceneLoader).Assembly];
        foreach (Assembly a in assemblies)
            if (!_assemblies.Contains(a)) _assemblies.Add(a);
        _types = new ComponentTypes(_assemblies);
        foreach (Assembly a in _assemblies) Rules.AddRange(FindRules(a));
    }

    /// <summary>The gameplay checks run on every file; add more before loading.</summary>
    public List<ISceneRule> Rules { get; } = [];

    /// <summary>Reads and checks a file. Throws <see cref="SceneLoadException"/> listing every fault; creates nothing.</summary>
    public SceneFile Load(string path)
    {
        if (!TryLoad(path, out SceneFile? file, out IReadOnlyList<SceneError> errors)) throw new SceneLoadException(path, errors);
        return file!;
    }

    /// <summary>Checks scene text as if read from <paramref name="path"/> (used in messages). Throws like <see cref="Load"/>.</summary>
    public SceneFile Parse(string text, string path)
    {
        if (!TryParse(text, path, out SceneFile? file, out IReadOnlyList<SceneError> errors)) throw new SceneLoadException(path, errors);
        return file!;
    }

    /// <summary>Reads and checks a file; false with every fault (in file order) when it is refused.</summary>
    public bool TryLoad(string path, out SceneFile? file, out IReadOnlyList<SceneError> errors)
    {
        if (!SceneFileReader.TryRead(path, out string text, out string error))
        {
            file = null;
            bool missing = !File.Exists(path) && !Directory.Exists(path);
            errors = [new SceneError(path, 1, 1, "", missing ? "no such scene file" : $"cannot read the file: {error}")];
            return false;
        }
        return TryParse(text, path, out file, out errors);
    }

    /// <summary>Checks scene text; false with every fault (in file order) when it is refused.</summary>
    public bool TryParse(string text, string path, out SceneFile? file, out IReadOnlyList<SceneError> errors)
    {
        var list = new List<SceneError>();
        SceneParser parsed = SceneParser.Parse(path, text, _types, list);
        file = null;
        if (list.Count == 0)
        {
            var candidate = new SceneFile(path, parsed.Files, parsed.Templates, parsed.Objects);
            RunTrial(candidate, path, list);
            if (list.Count == 0) file = candidate;
        }
        // File by file in the order they were read, then by place. Stable: faults on one line keep the order
        // they were found in.
        List<string> files = parsed.Files;
        List<SceneError> sorted = [.. list.OrderBy(e => Math.Max(0, files.IndexOf(e.File))).ThenBy(static e => e.Line).ThenBy(static e => e.Column)];
        errors = Listed(sorted, parsed.Unlisted, path);
        return file != null;
    }

    /// <summary>
    /// The first <see cref="MaxListedErrors"/> faults; when there are more, one closing entry counts the rest, so a
    /// file with a million faults prints a page, not a million lines.
    /// </summary>
    private static List<SceneError> Listed(List<SceneError> sorted, int unlisted, string path)
    {
        int rest = unlisted + Math.Max(0, sorted.Count - MaxListedErrors);
        if (rest == 0) return sorted;
        List<SceneError> listed = sorted.GetRange(0, Math.Min(sorted.Count, MaxListedErrors));
        listed.Add(new SceneError(path, 0, 0, "", $"and {rest} more error(s), not listed") { Unlisted = rest });
        return listed;
    }

    /// <summary>Builds the file in a scratch world (nothing wakes) and runs the setters and the rules over it.</summary>
    private void RunTrial(SceneFile candidate, string path, List<SceneError> errors)
    {
        var scratch = new Scene(new World(), candidate.Name);
        SceneInstantiator trial = candidate.TrialBuild(scratch);
        foreach ((ComponentNode node, FieldBinding binding, Exception error) in trial.Failures)
            errors.Add(new SceneError(binding.Mark.File, binding.Mark.Line, binding.Mark.Column, node.Owner.Path,
                $"setting '{binding.Member.Name}' on {node.Type.Name} failed: {error.Message}"));
        if (errors.Count > 0 || Rules.Count == 0) return;
        var infos = new List<SceneComponentInfo>(trial.Created.Count);
        foreach ((Component component, ComponentNode node) in trial.Created)
            infos.Add(new SceneComponentInfo(component, node.Mark.File, node.Mark.Line, node.Mark.Column, node.Owner.Path) { TagMark = node.Owner.TagMark });
        var context = new SceneCheckContext(path, infos, errors);
        foreach (ISceneRule rule in Rules)
        {
            try { rule.Check(context); }
            catch (Exception e)
            {
                errors.Add(new SceneError(path, 1, 1, "", $"scene rule {rule.GetType().Name} failed: {e.GetType().Name}: {e.Message}"));
            }
        }
    }

    private static List<ISceneRule> FindRules(Assembly assembly)
    {
        var rules = new List<ISceneRule>();
        Type[] types;
        try { types = assembly.GetExportedTypes(); }
        catch (Exception e) when (e is ReflectionTypeLoadException or NotSupportedException) { return rules; }
        foreach (Type t in types)
        {
            if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || !typeof(ISceneRule).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            rules.Add((ISceneRule)Activator.CreateInstance(t)!);
        }
        return rules;
    }

    private static List<Assembly> DefaultAssemblies()
    {
        var list = new List<Assembly>();
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetName().Name?.StartsWith("Sundeck.Game", StringComparison.Ordinal) == true) list.Add(a);
        if (list.Count == 0)
        {
            try { list.Add(Assembly.Load("Sundeck.Game")); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { /* engine-only tools */ }
        }
        return list;
    }
}
