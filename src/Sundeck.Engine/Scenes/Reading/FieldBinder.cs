using System.Reflection;
using Sundeck.Engine.Scenes.Fields;
using Sundeck.Engine.Scenes.Plans;
using YamlDotNet.RepresentationModel;
using static Sundeck.Engine.Scenes.Fields.SceneValueTypes;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>
/// Binds the fields written for a component or a data record to its members by the <see cref="SceneFields"/> rules,
/// and explains a name that does not bind (a slip, run-time state, a private or read-only member).
/// </summary>
internal sealed class FieldBinder(SceneReadContext ctx, ValueReader values)
{
    private readonly SceneReadContext _ctx = ctx;
    private readonly ValueReader _values = values;

    /// <summary>Binds the fields written for a component (none for a bare type name).</summary>
    public void BindComponent(ComponentNode c)
    {
        if (c.FieldsNode == null) return;
        BindMembers(c.FieldsNode, c.Type, c.Owner, c.Bindings);
    }

    /// <summary>Binds each entry of <paramref name="map"/> to a member of <paramref name="type"/>; faults are recorded and skipped.</summary>
    public void BindMembers(YamlMappingNode map, Type type, ObjectNode owner, List<FieldBinding> into)
    {
        foreach ((YamlScalarNode key, YamlNode value) in _ctx.Entries(map, owner))
        {
            SceneMember? member = SceneFields.Find(type, key.Value!);
            if (member == null)
            {
                _ctx.AddError(_ctx.MarkOf(key), owner, UnknownField(type, key.Value!));
                continue;
            }
            ValuePlan? plan = _values.Convert(value, member.Type, owner, $"field '{key.Value}' on {Display(type)}");
            if (plan != null) into.Add(new FieldBinding(member, plan, _ctx.MarkOf(value)));
        }
    }

    private static string UnknownField(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MemberInfo m in t.GetMember(name.Length > 0 ? char.ToUpperInvariant(name[0]) + name[1..] : name, flags)
                         .Concat(t.GetMember(name.Length > 0 ? char.ToLowerInvariant(name[0]) + name[1..] : name, flags)))
            {
                if (m is not (FieldInfo or PropertyInfo)) continue;
                if (m.IsDefined(typeof(RuntimeStateAttribute))) return $"'{m.Name}' on {Display(type)} is run-time state, not scene data";
                bool isPublic = m is FieldInfo f ? f.IsPublic : ((PropertyInfo)m).GetGetMethod() != null;
                if (!isPublic) return $"'{m.Name}' on {Display(type)} is not public (mark it [SceneField] to make it scene data)";
                return $"'{m.Name}' on {Display(type)} is read-only";
            }
        }
        var names = new List<string>();
        foreach (SceneMember m in SceneFields.Of(type)) names.Add(m.Name);
        return Spelling.Suggest($"unknown field '{name}' on {Display(type)}", name, names);
    }
}
