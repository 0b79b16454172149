/*
 * Checks the calls written for an editor event and turns them into an EventPlan that can be built
 * repeatedly. Event walks the list and hands each entry to Call, which picks out the keys,
 * resolves the target object, settles on one component and method, and converts the argument to
 * that method's parameter type. A call that fails yields null, and one null call voids the whole
 * event. Targets stay ComponentNode instances, which EventPlan looks up per build in
 * BuildState.Components. The component lists of the target objects must be filled before events
 * are bound, since Choose searches them.
 */
using System.Reflection;
using Sundeck.Engine.Scenes.Events;
using Sundeck.Engine.Scenes.Plans;
using YamlDotNet.RepresentationModel;
using static Sundeck.Engine.Scenes.Fields.SceneValueTypes;
using static Sundeck.Engine.Scenes.Yaml.YamlScalars;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>
/// Binds editor events (<see cref="SceneEvent"/>): each call names a target component and one of its public methods
/// with no argument or one constant argument, chosen the way <see cref="SceneCall"/> chooses it at run time.
/// </summary>
internal sealed class EventBinder(SceneReadContext ctx, ReferenceResolver references, ValueReader values)
{
    /// <summary>
    /// Used for spelling suggestions only; the switch in ReadCall and its "expected" text name the
    /// same keys, so a new key has to be added in all three places.
    /// </summary>
    private static readonly string[] CallKeys = ["target", "method", "arg"];

    private readonly SceneReadContext _ctx = ctx;
    private readonly ReferenceResolver _references = references;
    private readonly ValueReader _values = values;

    /// <summary>An editor event: a list of calls; null (error recorded) when any call does not bind.</summary>
    public ValuePlan? Event(YamlNode node, ObjectNode owner, string what)
    {
        // An event written with no value is valid and means no calls: the empty plan's Create
        // replaces the calls of an existing SceneEvent with an empty list.
        if (IsNull(node)) return new EventPlan([]);
        if (node is not YamlSequenceNode seq)
        {
            _ctx.Fail(node, owner, what, "a list of calls ('- { target: \"@Path:Type\", method: Name, arg: value }')");
            return null;
        }
        var calls = new List<EventCallPlan>();
        // A flag instead of an early return, so a faulty call does not hide the errors of the
        // calls after it.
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
    /// Binds one entry. The order matters: the argument can only be converted once Choose has found
    /// the method, because the parameter type decides how the text is read.
    /// </summary>
    private EventCallPlan? Call(YamlNode node, ObjectNode owner, string what)
    {
        if (node is not YamlMappingNode map)
        {
            _ctx.Fail(node, owner, what, "a map { target: \"@Path:Type\", method: Name, arg: value }");
            return null;
        }
        if (!ReadCall(map, owner, what, out YamlScalarNode? target, out YamlScalarNode? method, out YamlNode? argNode, out bool ok)) return null;
        if (!_references.TryResolve(target!, owner, what, out ObjectNode? obj, out Type? named)) return null;
        string name = method!.Value!;
        // Choose is told only whether 'arg' was written, not its value, so overloads are told
        // apart by parameter count and never by the argument's type.
        ComponentNode? chosen = Choose(obj!, named, name, argNode != null, target!, method, owner, what, out MethodInfo? chosenMethod);
        if (chosen == null) return null;
        ValuePlan? arg = null;
        if (argNode != null)
        {
            // A written but empty 'arg' already counted as an argument in Choose, so it is refused
            // here and not passed on as null.
            if (IsNull(argNode))
            {
                _ctx.AddError(_ctx.MarkOf(argNode), owner, $"{what}: 'arg' is empty (leave it out for a method without argument)");
                return null;
            }
            // Index 0 exists: with an argument present, EventMethod returns only methods that have
            // exactly one parameter.
            Type paramType = chosenMethod!.GetParameters()[0].ParameterType;
            arg = _values.Convert(argNode, paramType, owner, $"{what}, arg of {Display(chosen.Type)}.{name}");
            if (arg == null) return null;
        }
        // An unknown key takes effect only here, after target, method and argument were checked,
        // so one reading reports those faults as well.
        return ok ? new EventCallPlan(chosen, name, arg) : null;
    }

    /// <summary>
    /// The keys of a call. False when the target or the method is missing (error recorded); <paramref name="ok"/> is
    /// false when an unknown key was found, though the rest is still checked.
    /// </summary>
    private bool ReadCall(YamlMappingNode map, ObjectNode owner, string what,
        out YamlScalarNode? target, out YamlScalarNode? method, out YamlNode? argNode, out bool ok)
    {
        YamlNode? targetNode = null, methodNode = null;
        target = method = null;
        argNode = null;
        ok = true;
        foreach ((YamlScalarNode key, YamlNode value) in _ctx.Entries(map, owner))
        {
            switch (key.Value)
            {
                case "target": targetNode = value; break;
                case "method": methodNode = value; break;
                case "arg": argNode = value; break;
                default:
                    _ctx.AddError(_ctx.MarkOf(key), owner, Spelling.Suggest($"{what}: unknown key '{key.Value}'", key.Value!, CallKeys) + " (expected target, method, arg)");
                    ok = false;
                    break;
            }
        }
        // A missing, empty, non-scalar or '@'-less target gets the same message. The mark points
        // at the written value, or at the whole call when the key is absent.
        if (targetNode is not YamlScalarNode t || IsNull(t) || !t.Value!.StartsWith('@'))
        {
            _ctx.AddError(_ctx.MarkOf(targetNode ?? map), owner, $"{what}: needs a 'target: \"@Path:Type\"'");
            return false;
        }
        if (methodNode is not YamlScalarNode m || IsNull(m) || m.Value!.Length == 0)
        {
            _ctx.AddError(_ctx.MarkOf(methodNode ?? map), owner, $"{what}: needs a 'method: Name'");
            return false;
        }
        (target, method) = (t, m);
        return true;
    }

    /// <summary>
    /// The one component of the target a call runs on, and its method: the components of the named type, or,
    /// without a type, those that have a public method of that name. Null (error recorded) unless exactly one fits.
    /// </summary>
    private ComponentNode? Choose(ObjectNode obj, Type? named, string name, bool withArg, YamlScalarNode target, YamlScalarNode method,
        ObjectNode owner, string what, out MethodInfo? chosenMethod)
    {
        ComponentNode? chosen = null;
        chosenMethod = null;
        int count = 0;
        string? problem = null;
        foreach (ComponentNode c in obj.Components)
        {
            // A named base class also fits components derived from it, so one type name can match
            // several components of the object.
            if (named != null && !named.IsAssignableFrom(c.Type)) continue;
            // Without a type, only the method name counts, not its parameters. If two components
            // both have a public Open, one with and one without an argument, count becomes 2 and
            // the call is refused even though 'arg' would suit just one.
            if (named == null && !HasMethodNamed(c.Type, name)) continue;
            count++;
            chosen ??= c;
            // The method is looked up for the first fitting component only. Later ones merely
            // raise count, and a count above 1 is refused before chosenMethod or problem is read,
            // so both belong to the chosen component.
            if (ReferenceEquals(chosen, c)) chosenMethod = EventMethod(c.Type, name, withArg, out problem);
        }
        if (count == 0)
        {
            _ctx.AddError(_ctx.MarkOf(target), owner, named != null
                ? $"{what}: '{obj.Path}' has no {Display(named)}"
                : $"{what}: no component of '{obj.Path}' has a public method '{name}'");
            return null;
        }
        if (count > 1)
        {
            _ctx.AddError(_ctx.MarkOf(target), owner, $"{what}: '{obj.Path}' has {count} components that fit: name one with \"@Path:Type\"");
            return null;
        }
        if (chosenMethod == null)
        {
            _ctx.AddError(_ctx.MarkOf(method), owner, $"{what}: {problem}");
            return null;
        }
        return chosen;
    }

    /// <summary>
    /// Skips generic methods exactly as EventMethod does, so a component accepted here is not
    /// reported there as lacking the name. Keep the two filters alike.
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
        // Parameter count of the last overload that did not fit; it only selects the message when
        // no overload fits.
        int otherArity = -1;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            anyByName = true;
            ParameterInfo[] ps = m.GetParameters();
            // With an argument, exactly one parameter is needed; without one, none or a single
            // optional one. Open(int speed = 1) fits both ways, while Open(int a, int b) fits
            // neither and sets otherArity to 2.
            bool fit = withArg ? ps.Length == 1 : ps.Length == 0 || (ps.Length == 1 && ps[0].IsOptional);
            if (fit) fits.Add(m);
            else otherArity = ps.Length;
        }
        if (!anyByName)
        {
            var names = new List<string>();
            // Suggestions come from methods the type itself declares, leaving inherited ones out,
            // though the search above accepts inherited methods too. The special-name test drops
            // property and event accessors.
            foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!m.IsSpecialName) names.Add(m.Name);
            problem = Spelling.Suggest($"{Display(type)} has no public method '{name}'", name, names);
            return null;
        }
        if (fits.Count == 0)
        {
            problem = otherArity > 1 ? $"{Display(type)}.{name} takes {otherArity} arguments: an event call passes none or one"
                : withArg ? $"{Display(type)}.{name} takes no argument: remove 'arg'"
                : $"{Display(type)}.{name} takes an argument: add 'arg: value'";
            return null;
        }
        // Several one-argument overloads would leave the parameter type undecided. Without an
        // argument, Open() and Open(int x = 0) may both fit: the plan then stores only the name,
        // so which of them is returned does not alter it.
        if (withArg && fits.Count > 1)
        {
            problem = $"{Display(type)}.{name} has {fits.Count} one-argument overloads: an event call needs a method with one";
            return null;
        }
        return fits[0];
    }
}
