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
        if (c.FieldsNode != null) BindMembers(c.FieldsNode, c.Type, c.Owner, c.Bindings);
        CheckRequired(c);
    }

    /// <summary>Every [SceneRequired] member of the component must be set to something.</summary>
    private void CheckRequired(ComponentNode c)
    {
        foreach (SceneMember member in SceneFields.Of(c.Type))
        {
            if (member.Member.GetCustomAttribute<SceneRequiredAttribute>() is not { } required) continue;
            bool set = false;
            foreach (FieldBinding b in c.Bindings)
                if (b.Member == member) set = b.Plan is not ConstantPlan { Value: null };
            // A field written but refused has its own error already; only one left out or set to nothing is said here.
            if (!set && !Written(c, member.Name))
                _ctx.AddError(c.Mark, c.Owner, $"{Display(c.Type)} needs '{member.Name}' ({required.Purpose}); it is not set");
            else if (!set && Entry(c, member.Name) is { } written && Yaml.YamlScalars.IsNull(written))
                _ctx.AddError(_ctx.MarkOf(written), c.Owner, $"{Display(c.Type)} needs '{member.Name}' ({required.Purpose}); it is set to nothing");
        }
    }

    private bool Written(ComponentNode c, string name) => Entry(c, name) != null;

    private YamlNode? Entry(ComponentNode c, string name)
    {
        if (c.FieldsNode == null) return null;
        foreach ((YamlScalarNode key, YamlNode value) in _ctx.Entries(c.FieldsNode, c.Owner))
            if (key.Value == name) return value;
        return null;
    }

    /// <summary>A number (or a number of a list) outside the range its member's [SceneRange] allows.</summary>
    private void CheckRange(SceneMember member, ValuePlan plan, YamlNode value, ObjectNode owner, string what)
    {
        if (member.Member.GetCustomAttribute<SceneRangeAttribute>() is not { } range) return;
        if (plan is ListPlan list && value is YamlSequenceNode seq)
        {
            for (int i = 0; i < list.Items.Count && i < seq.Children.Count; i++)
                CheckRange(range.Limit, list.Items[i], seq.Children[i], owner, $"{what}, item {i + 1}");
        }
        else CheckRange(range.Limit, plan, value, owner, what);
    }

    private void CheckRange(SceneLimit limit, ValuePlan plan, YamlNode value, ObjectNode owner, string what)
    {
        if (plan is not ConstantPlan { Value: { } v }) return;
        double number = v switch
        {
            float f => f,
            double d => d,
            int i => i,
            long l => l,
            _ => double.NaN,
        };
        if (double.IsNaN(number) && v is not (float or double)) return;
        if (!SceneLimits.Allows(limit, number))
            _ctx.AddError(_ctx.MarkOf(value), owner, $"{what}: {((YamlScalarNode)value).Value} is out of range: it is {SceneLimits.Describe(limit)}");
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
            if (plan == null) continue;
            CheckRange(member, plan, value, owner, $"field '{key.Value}' on {Display(type)}");
            into.Add(new FieldBinding(member, plan, _ctx.MarkOf(value)));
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
