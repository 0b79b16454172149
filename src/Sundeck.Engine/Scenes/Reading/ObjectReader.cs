/*
 * Builds the ObjectNode tree from YAML object lists. ReadObjectList and ReadObject call each other
 * to descend through children, and ReadComponents adds each object's component entries. A
 * component goes both into its object's list and into the context's Components list, with its
 * fields still unread. Faults are recorded in the context and reading goes on, so one run can
 * report many of them.
 */
using System.Numerics;
using System.Reflection;
using Sundeck.Engine.Scenes.Plans;
using YamlDotNet.RepresentationModel;
using static Sundeck.Engine.Scenes.Yaml.YamlScalars;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>
/// Reads object entries (name, tag, active, transform, components, children) into <see cref="ObjectNode"/> trees.
/// A component's fields are kept raw here and bound in a later pass (<see cref="FieldBinder"/>), once every object
/// exists, so references may point anywhere in the scene.
/// </summary>
internal sealed class ObjectReader(SceneReadContext ctx, ValueReader values)
{
    /// <summary>
    /// Used for suggestions and the error text; the switch in ReadObject decides what is accepted,
    /// so a new key belongs in both.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];

    private readonly SceneReadContext _ctx = ctx;
    private readonly ValueReader _values = values;

    /// <summary>
    /// Reads a list of objects into <paramref name="into"/>; sibling names must differ (<paramref name="byName"/>), and
    /// "Templates" is reserved as a root name among the live objects.
    /// </summary>
    public void ReadObjectList(YamlNode node, ObjectNode? parent, bool inTemplate, List<ObjectNode> into, Dictionary<string, ObjectNode> byName)
    {
        if (IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            _ctx.AddError(_ctx.MarkOf(node), parent, "expected a list of objects ('- name: ...')");
            return;
        }
        foreach (YamlNode item in seq.Children)
        {
            // The whole subtree is read before the name checks below, so faults inside a rejected
            // object are still reported. Its components are by then in _ctx.Components, although
            // the object itself joins no list.
            ObjectNode? obj = ReadObject(item, parent, inTemplate);
            if (obj == null) continue;
            if (byName.TryGetValue(obj.Name, out ObjectNode? first))
            {
                // The caller supplies byName, so the first object may come from another file; the
                // file name is shown only in that case.
                string where = first.Mark.File == obj.Mark.File ? $"line {first.Mark.Line}" : $"{first.Mark.File}:{first.Mark.Line}";
                _ctx.AddError(obj.Mark, obj, $"duplicate object name '{obj.Name}' (first at {where}): sibling names must differ so paths are unique");
                continue;
            }
            // Paths of template objects begin with this name, so a live root bearing it would make
            // paths such as "Templates/Car" ambiguous. Deeper objects may use it, since their
            // paths start with their parent's.
            if (parent == null && !inTemplate && obj.Name == SceneLoader.TemplatesRoot)
            {
                _ctx.AddError(obj.Mark, obj, $"'{SceneLoader.TemplatesRoot}' is reserved for references to templates; rename this object");
                continue;
            }
            byName[obj.Name] = obj;
            into.Add(obj);
        }
    }

    /// <summary>
    /// Returns null for an entry that is not a map or has no usable name; the caller then skips it
    /// without a further error.
    /// </summary>
    private ObjectNode? ReadObject(YamlNode node, ObjectNode? parent, bool inTemplate)
    {
        if (node is not YamlMappingNode map)
        {
            _ctx.AddError(_ctx.MarkOf(node), parent, "an object is a map ('- name: ...')");
            return null;
        }
        // Errors up to the creation of the node are reported against the parent, as there is no
        // object yet to name.
        List<(YamlScalarNode key, YamlNode value)> entries = _ctx.Entries(map, parent);
        YamlNode? nameNode = null;
        // The name is looked up ahead of the other keys because the node's path is fixed at
        // construction and later errors refer to it, wherever 'name' stands in the map.
        foreach ((YamlScalarNode key, YamlNode value) in entries)
            if (key.Value == "name") nameNode = value;
        // A nameless object is still read, so the faults inside it are reported too; it joins no tree.
        string name = "(unnamed)";
        bool named = false;
        if (nameNode is YamlScalarNode { Value: { Length: > 0 } n } && !IsNull(nameNode))
        {
            // These characters have a meaning in references: '/' joins path steps, ':' sets off
            // the component type, and a leading '@' marks the text as a reference.
            if (n.Contains('/') || n.Contains(':') || n.StartsWith('@') || n == "." || n == "..")
                _ctx.AddError(_ctx.MarkOf(nameNode), parent, $"object name '{n}' cannot hold '/' or ':', start with '@', or be '.' or '..'");
            else (name, named) = (n, true);
        }
        else _ctx.AddError(_ctx.MarkOf(nameNode ?? map), parent, "an object needs a 'name'");
        string path = parent != null ? parent.Path + "/" + name : inTemplate ? SceneLoader.TemplatesRoot + "/" + name : name;
        var obj = new ObjectNode(name, path, parent, inTemplate, _ctx.MarkOf(map));
        YamlNode? children = null;
        foreach ((YamlScalarNode key, YamlNode value) in entries)
        {
            switch (key.Value)
            {
                // Already handled above; without this case the name would be reported as an
                // unknown key.
                case "name":
                    break;
                case "tag":
                    if (value is YamlScalarNode tag && !IsNull(tag) && tag.Value!.Length > 0)
                    {
                        obj.Tag = tag.Value;
                        obj.TagMark = _ctx.MarkOf(value);
                    }
                    else _ctx.AddError(_ctx.MarkOf(value), obj, "'tag' expects a text");
                    break;
                case "active":
                    // When the value does not convert to a bool, the pattern fails and the object
                    // keeps its default, true. Position and rotation work the same way.
                    if (_values.Constant(value, typeof(bool), obj, "'active'") is bool active) obj.Active = active;
                    break;
                case "position":
                    if (_values.Constant(value, typeof(Vector3), obj, "'position'") is Vector3 p) obj.Position = p;
                    break;
                case "rotation":
                    if (_values.Constant(value, typeof(Quaternion), obj, "'rotation'") is Quaternion r) obj.Rotation = r;
                    break;
                case "scale":
                    // A single number scales all axes alike: 2 becomes (2, 2, 2). Other values,
                    // including text that is not a number, go through the vector conversion.
                    Vector3? scale = value is YamlScalarNode && TryFloat(value, out float uniform)
                        ? new Vector3(uniform)
                        : _values.Constant(value, typeof(Vector3), obj, "'scale' (a number or [x, y, z])") as Vector3?;
                    if (scale is not Vector3 sc) break;
                    // The largest axis, written as NaN-proof comparisons: NaN fails every test and is refused too.
                    if (!(MathF.Abs(sc.X) <= SceneLimits.MaxScale && MathF.Abs(sc.Y) <= SceneLimits.MaxScale && MathF.Abs(sc.Z) <= SceneLimits.MaxScale))
                        _ctx.AddError(_ctx.MarkOf(value), obj, $"'scale': an object is scaled at most {SceneLimits.MaxScale:0} times either way on each axis");
                    else obj.Scale = sc;
                    break;
                case "components":
                    ReadComponents(value, obj);
                    break;
                case "children":
                    // Held back until the loop ends, so an object's own components precede those
                    // of its children in _ctx.Components whatever order the keys were written in.
                    children = value;
                    break;
                default:
                    _ctx.AddError(_ctx.MarkOf(key), obj, Spelling.Suggest($"unknown key '{key.Value}' on an object", key.Value!, ObjectKeys) + " (expected " + string.Join(", ", ObjectKeys) + ")");
                    break;
            }
        }
        if (children != null) ReadObjectList(children, obj, inTemplate, obj.Children, obj.ChildByName);
        return named ? obj : null;
    }

    /// <summary>
    /// Accepts a bare type name or a one-entry map from type name to fields. A faulty entry is
    /// skipped and the rest of the list is still read.
    /// </summary>
    private void ReadComponents(YamlNode node, ObjectNode obj)
    {
        if (IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            _ctx.AddError(_ctx.MarkOf(node), obj, "'components' expects a list ('- TypeName: { field: value }')");
            return;
        }
        foreach (YamlNode item in seq.Children)
        {
            YamlScalarNode? typeNode;
            YamlNode? fields = null;
            if (item is YamlScalarNode s && !IsNull(s)) typeNode = s;
            else if (item is YamlMappingNode m && m.Children.Count == 1)
            {
                KeyValuePair<YamlNode, YamlNode> only = m.Children.First();
                typeNode = only.Key as YamlScalarNode;
                fields = only.Value;
            }
            else
            {
                // Typical cause: fields written level with the type name become further keys of
                // the same map, so its count is no longer 1.
                _ctx.AddError(_ctx.MarkOf(item), obj, "a component entry is one 'TypeName: { field: value, ... }' (indent the fields under the type name)");
                continue;
            }
            if (typeNode == null)
            {
                _ctx.AddError(_ctx.MarkOf(item), obj, "a component entry starts with its type name");
                continue;
            }
            Type? type = _ctx.Types.Find(typeNode.Value!, out string? error);
            if (type == null)
            {
                _ctx.AddError(_ctx.MarkOf(typeNode), obj, error!);
                continue;
            }
            // Find also returns abstract classes, because references may name them, so creatable
            // types are sorted out here. A non-public parameterless constructor is enough.
            if (type.IsAbstract || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            {
                _ctx.AddError(_ctx.MarkOf(typeNode), obj, $"{type.Name} cannot be added to an object (it is abstract or has no parameterless constructor)");
                continue;
            }
            // Stays null for a bare type name or an empty value. FieldBinder then binds no fields
            // but still checks the required members.
            YamlMappingNode? fieldMap = null;
            if (fields != null && !IsNull(fields))
            {
                fieldMap = fields as YamlMappingNode;
                if (fieldMap == null)
                {
                    _ctx.AddError(_ctx.MarkOf(fields), obj, $"the fields of {type.Name} are a map ('{{ field: value }}')");
                    continue;
                }
            }
            // The same instance must go into both lists, because BuildState finds components by
            // reference, not by content.
            var component = new ComponentNode(type, obj, _ctx.MarkOf(typeNode), fieldMap);
            obj.Components.Add(component);
            _ctx.Components.Add(component);
        }
    }
}
