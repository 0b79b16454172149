/*
 * Turns a reference text into a ReferencePlan that names its target object and, for component
 * fields, the one matching component. Reference checks the node and the field's type, TryResolve
 * splits off the type name, and ResolvePath chooses a starting point and walks down the children
 * by name. The lookups read the root tables and child maps filled by the first pass, so this must
 * run only once the objects of every file have been read. Each failure records one error in the
 * shared context and comes back as null or false, so callers just stop.
 */
using Sundeck.Engine.Scenes.Plans;
using YamlDotNet.RepresentationModel;
using static Sundeck.Engine.Scenes.Fields.SceneValueTypes;
using static Sundeck.Engine.Scenes.Yaml.YamlScalars;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>
/// Resolves "@Path/To/Object(:Type)" references against the scene's object trees: absolute among the live objects,
/// relative to the template root inside a template, "@/..." to the live objects from anywhere, "@Templates/..." to a
/// template; ":Type" picks a component, else a component field takes the one component of its type.
/// </summary>
internal sealed class ReferenceResolver(SceneReadContext ctx)
{
    private readonly SceneReadContext _ctx = ctx;

    /// <summary>A reference field (an object, a transform, a component or an interface); null (error recorded) when it does not resolve.</summary>
    public ValuePlan? Reference(YamlNode node, Type type, ObjectNode owner, string what)
    {
        // An explicit null is a valid value and gets a plan of its own; returning plain null here
        // would mean failure.
        if (IsNull(node)) return new ConstantPlan(null);
        if (node is not YamlScalarNode s || !s.Value!.StartsWith('@'))
        {
            _ctx.Fail(node, owner, what, "a reference \"@Path/To/Object\" or \"@Path:Type\"");
            return null;
        }
        if (!TryResolve(s, owner, what, out ObjectNode? target, out Type? named)) return null;
        if (type == typeof(GameObject) || type == typeof(Transform))
        {
            if (named != null)
            {
                _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: the field holds a {type.Name}, not a component: drop ':{named.Name}'");
                return null;
            }
            // No component is stored: the plan stands for the object itself, and the last argument
            // tells a Transform field from a GameObject one.
            return new ReferencePlan(target!, null, type == typeof(Transform));
        }
        // The named type may be narrower or wider than the field's type; it is refused only when
        // neither can be assigned to the other.
        if (named != null && !type.IsAssignableFrom(named) && !named.IsAssignableFrom(type))
        {
            _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: {Display(named)} is not a {Display(type)}");
            return null;
        }
        ComponentNode? found = null;
        int count = 0;
        foreach (ComponentNode c in target!.Components)
        {
            // A component must fit both the field and the named type. The loop runs on after the
            // first match, because the count decides whether the reference is ambiguous.
            if (!type.IsAssignableFrom(c.Type) || (named != null && !named.IsAssignableFrom(c.Type))) continue;
            found ??= c;
            count++;
        }
        // Messages show the narrower of the two types, the one that really limited the search.
        string wanted = Display(named != null && type.IsAssignableFrom(named) ? named : type);
        if (count == 0)
        {
            _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: '{target.Path}' has no {wanted}");
            return null;
        }
        if (count > 1)
        {
            _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: '{target.Path}' has {count} {wanted} components: a reference needs exactly one (name the type with ':Type')");
            return null;
        }
        return new ReferencePlan(target, found, false);
    }

    /// <summary>Splits "@Path:Type" and finds the object (and the named component type, if any).</summary>
    public bool TryResolve(YamlScalarNode node, ObjectNode owner, string what, out ObjectNode? target, out Type? named)
    {
        target = null;
        named = null;
        // The first character is dropped unchecked, so callers must have made sure that the text
        // starts with '@'; an empty text would throw here.
        string body = node.Value![1..];
        int colon = body.LastIndexOf(':');
        string path = colon < 0 ? body : body[..colon];
        if (colon >= 0)
        {
            named = _ctx.Types.Find(body[(colon + 1)..], out string? typeError);
            if (named == null)
            {
                _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: {typeError}");
                return false;
            }
        }
        target = ResolvePath(path, node.Value, owner, out string? error);
        if (target == null)
        {
            _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: {error}");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The order of the cases matters: a leading '/' wins, then the templates prefix, then the
    /// owner's template, then the live objects. Null comes with the error set, and the caller
    /// records it.
    /// </summary>
    private ObjectNode? ResolvePath(string path, string reference, ObjectNode owner, out string? error)
    {
        error = null;
        ObjectNode? templateRoot = owner.InTemplate ? owner.Root : null;
        Dictionary<string, ObjectNode> roots;
        ObjectNode? start = null;
        string rest;
        string shown;
        // Both "@" and "@:Type" end up here, since the type is already cut off.
        if (path.Length == 0)
        {
            error = "empty reference '@'";
            return null;
        }
        if (path.StartsWith('/'))
        {
            roots = _ctx.ObjectRoots;
            rest = path[1..];
            shown = "the scene's objects";
        }
        else if (path == SceneLoader.TemplatesRoot || path.StartsWith(SceneLoader.TemplatesRoot + "/", StringComparison.Ordinal))
        {
            roots = _ctx.TemplateRoots;
            // The prefix alone leaves nothing to look up and fails below as naming no object.
            // Inside a template, a child with the same name as the prefix is reached with "./" in
            // front.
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
            // With a start object set, the root lookup is skipped, so the table and the shown text
            // only satisfy the compiler here.
            roots = _ctx.ObjectRoots;
            start = templateRoot;
            // "./Arm/Hand" and "Arm/Hand" walk the same way from the template root; "." leaves no
            // parts, so the root itself is the result.
            rest = path == "." ? "" : path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;
            shown = $"template '{templateRoot.Name}'";
        }
        else
        {
            roots = _ctx.ObjectRoots;
            rest = path;
            shown = "the scene's objects";
        }
        // Splitting an empty text would give one empty name instead of none, hence the separate
        // case.
        string[] parts = rest.Length == 0 ? [] : rest.Split('/');
        int i = 0;
        ObjectNode? current = start;
        if (current == null)
        {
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
            // The first part was used up by the root lookup; from a template root the walk starts
            // at part 0.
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
}
