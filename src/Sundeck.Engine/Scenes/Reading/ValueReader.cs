/*
 * Turns YAML nodes into value plans by looking at the declared type of the member that receives
 * them. Convert is the entry point and recurses through List for elements, while Record goes
 * through the FieldBinder for its members; Constant handles the plain values that have no parts to
 * plan. A null result means that the value was refused and its error is already in the shared
 * context, so callers pass it on without reporting again. A null that the scene may legally hold
 * travels as a ConstantPlan instead. References can only be resolved after all object trees are
 * read, which is why components are bound in a later pass.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Sundeck.Engine.Scenes.Events;
using Sundeck.Engine.Scenes.Plans;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using static Sundeck.Engine.Scenes.Fields.SceneValueTypes;
using static Sundeck.Engine.Scenes.Yaml.YamlScalars;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>
/// Converts YAML nodes to the values of a member's type: plain values (texts, numbers, enums, vectors, rotations,
/// colours), lists and arrays, nested data records; references and editor events go to their own readers. Every
/// value that does not fit is an error naming what was expected and what was found.
/// </summary>
internal sealed class ValueReader
{
    private readonly SceneReadContext _ctx;
    private readonly ReferenceResolver _references;
    private readonly EventBinder _events;
    private readonly FieldBinder _fields;

    public ValueReader(SceneReadContext ctx)
    {
        _ctx = ctx;
        _references = new ReferenceResolver(ctx);
        // The resolver must exist before the EventBinder receives it. Both binders are handed this
        // reader while it is still half built, so their constructors must not convert anything
        // through it.
        _events = new EventBinder(ctx, _references, this);
        _fields = new FieldBinder(ctx, this);
    }

    /// <summary>Binds the fields of a component, once every object of the scene has been read.</summary>
    public void BindComponent(ComponentNode c) => _fields.BindComponent(c);

    /// <summary>Converts a node to a value of <paramref name="type"/>; null (with the error recorded) when it does not fit.</summary>
    public ValuePlan? Convert(YamlNode node, Type type, ObjectNode owner, string what)
    {
        // Nullable types are unwrapped first, as the tests below compare the bare type: for an
        // int? field, null becomes a null plan and 5 is converted as an int.
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return IsNull(node) ? new ConstantPlan(null) : Convert(node, underlying, owner, what);
        if (IsReferenceType(type)) return _references.Reference(node, type, owner, what);
        if (type == typeof(SceneEvent)) return _events.Event(node, owner, what);
        // Only one-dimensional arrays and exactly List<T> count as lists; a field declared as
        // IList<T> does not match here.
        if (type.IsArray && type.GetArrayRank() == 1) return List(node, type, type.GetElementType()!, owner, what);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return List(node, type, type.GetGenericArguments()[0], owner, what);
        if (IsRecord(type)) return Record(node, type, owner, what);
        object? value = Constant(node, type, owner, what);
        // Constant gives null only on failure, since a null text becomes "", so null needs no
        // second meaning here.
        return value == null ? null : new ConstantPlan(value);
    }

    /// <summary>Plain values: text, bool, numbers, enums, vectors, rotations, colours. Null when it does not fit (error recorded).</summary>
    public object? Constant(YamlNode node, Type type, ObjectNode owner, string what)
    {
        if (type == typeof(string))
        {
            // Any scalar will do, quoted or not: 12 and true are kept as the text written.
            if (node is YamlScalarNode s) return IsNull(s) ? "" : s.Value ?? "";
            return _ctx.Fail(node, owner, what, "a text");
        }
        if (type == typeof(bool))
        {
            // Only unquoted words count, so "true" in quotes is refused, as are yes and no.
            if (node is YamlScalarNode { Style: ScalarStyle.Plain } b)
            {
                if (string.Equals(b.Value, "true", StringComparison.OrdinalIgnoreCase)) return true;
                if (string.Equals(b.Value, "false", StringComparison.OrdinalIgnoreCase)) return false;
            }
            return _ctx.Fail(node, owner, what, "true or false");
        }
        if (type.IsEnum) return EnumValue(node, type, owner, what);
        if (IsNumber(type)) return Number(node, type, owner, what);
        // Floats has recorded the error when it returns null, so the vector cases only pass the
        // null on.
        if (type == typeof(Vector2)) return Floats(node, 2, owner, what, "a 2-vector [x, y]") is float[] v2 ? new Vector2(v2[0], v2[1]) : null;
        if (type == typeof(Vector3)) return Floats(node, 3, owner, what, "a 3-vector [x, y, z]") is float[] v3 ? new Vector3(v3[0], v3[1], v3[2]) : null;
        if (type == typeof(Vector4)) return Floats(node, 4, owner, what, "a 4-vector [x, y, z, w]") is float[] v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : null;
        if (type == typeof(Quaternion))
            return Floats(node, 3, owner, what, "Euler angles in degrees [x, y, z]") is float[] e ? VectorMath.Euler(e[0], e[1], e[2]) : null;
        if (type == typeof(Color)) return ColorValue(node, owner, what);
        _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: a {Display(type)} cannot be written in a scene file");
        return null;
    }

    /// <summary>
    /// Reads an unquoted scalar as the field's numeric type, in the invariant culture, so that 1.5
    /// means the same on every machine. Quoted digits are refused.
    /// </summary>
    private object? Number(YamlNode node, Type type, ObjectNode owner, string what)
    {
        if (node is YamlScalarNode { Style: ScalarStyle.Plain } s && !IsNull(s))
        {
            string text = s.Value!;
            try
            {
                // The parse accepts NaN and turns 1e39 into infinity instead of failing, so
                // finiteness needs its own test.
                if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                    return float.IsFinite(f) ? f : NotFinite(node, owner, what, text);
                if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                    return double.IsFinite(d) ? d : NotFinite(node, owner, what, text);
                if (type == typeof(decimal) && decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal m)) return m;
                if (type != typeof(float) && type != typeof(double) && type != typeof(decimal))
                {
                    // Whole numbers are parsed wide and then narrowed: 300 for a byte parses as a
                    // long, and ChangeType throws the OverflowException caught below. The ulong
                    // attempt covers values above long.MaxValue. Forms such as 2.0 or 1e3 fail
                    // both and are refused.
                    if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) return System.Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
                    if (ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong u)) return System.Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
                    if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                        return _ctx.Fail(node, owner, what, $"a whole number ({Display(type)})");
                }
            }
            catch (OverflowException)
            {
                _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: {text} is out of range for {Display(type)}");
                return null;
            }
        }
        return _ctx.Fail(node, owner, what, type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? "a number" : $"a whole number ({Display(type)})");
    }

    /// <summary>NaN, infinity, or a number too large for its type (1e39 is minus infinity as a float): nothing plays with it.</summary>
    private object? NotFinite(YamlNode node, ObjectNode owner, string what, string text)
    {
        _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: {text} is not a finite number this field can hold");
        return null;
    }

    /// <summary>One axis of a vector: a finite number within the world's bounds; false with the error recorded.</summary>
    private bool Axis(YamlNode node, ObjectNode owner, string what, out float f)
    {
        if (!TryFloat(node, out f))
        {
            _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: expected a number, got {Describe(node)}");
            return false;
        }
        // This must come before the bounds test: a comparison with NaN is false, so NaN would pass
        // as being within bounds. The casts to a scalar here and below rely on TryFloat succeeding
        // for scalars only.
        if (!float.IsFinite(f))
        {
            NotFinite(node, owner, what, ((YamlScalarNode)node).Value!);
            return false;
        }
        // The limit itself is still allowed; only values beyond it are refused.
        if (MathF.Abs(f) > SceneLimits.WorldExtent)
        {
            _ctx.AddError(_ctx.MarkOf(node), owner, string.Create(CultureInfo.InvariantCulture,
                $"{what}: {((YamlScalarNode)node).Value} lies beyond the world's bounds (-{SceneLimits.WorldExtent:0} to {SceneLimits.WorldExtent:0} on every axis)"));
            return false;
        }
        return true;
    }

    /// <summary>
    /// Tries the names first, ignoring case, then a plain number, then a comma-separated list of
    /// flags.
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
                object value = Enum.ToObject(type, number);
                // ToObject accepts numbers that no member has, so only defined values are let
                // through.
                if (Enum.IsDefined(type, value)) return value;
            }
            // Combines texts such as "A, B" for flags enums. The comma is required because
            // TryParse also takes a lone number, which would get round the IsDefined test above.
            if (type.IsDefined(typeof(FlagsAttribute)) && text.Contains(',') && Enum.TryParse(type, text, true, out object? flags)) return flags;
        }
        return _ctx.Fail(node, owner, what, $"one of {string.Join(", ", names)}");
    }

    /// <summary>
    /// Reads a fixed number of axes from a list or a map. Every axis is checked even after one has
    /// failed, so that one reading reports all the bad ones.
    /// </summary>
    private float[]? Floats(YamlNode node, int count, ObjectNode owner, string what, string expected)
    {
        // The array starts out as zeros, which the map form relies on for axes that are not given.
        var result = new float[count];
        if (node is YamlSequenceNode seq && seq.Children.Count == count)
        {
            bool ok = true;
            for (int i = 0; i < count; i++)
            {
                if (Axis(seq.Children[i], owner, what, out float f)) result[i] = f;
                else ok = false;
            }
            return ok ? result : null;
        }
        if (node is YamlMappingNode map)
        {
            // { x: 1, z: 2 }: the axes left out are zero.
            string axes = "xyzw"[..count];
            bool ok = true;
            foreach ((YamlScalarNode key, YamlNode value) in _ctx.Entries(map, owner))
            {
                // With a count of 2 the axes are "xy", so z gives -1 and is reported as unknown,
                // while X is taken as x. Keys that are not exactly one character long are unknown
                // too.
                int axis = key.Value!.Length == 1 ? axes.IndexOf(char.ToLowerInvariant(key.Value[0])) : -1;
                if (axis < 0)
                {
                    _ctx.AddError(_ctx.MarkOf(key), owner, $"{what}: unknown axis '{key.Value}' (expected {string.Join(", ", axes.ToCharArray())})");
                    ok = false;
                }
                else if (Axis(value, owner, what, out float f)) result[axis] = f;
                else ok = false;
            }
            return ok ? result : null;
        }
        // Reached by scalars, null included, and by lists of the wrong length.
        _ctx.Fail(node, owner, what, expected);
        return null;
    }

    private object? ColorValue(YamlNode node, ObjectNode owner, string what)
    {
        const string expected = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1";
        if (node is YamlScalarNode s)
        {
            // Tested before the hex parse so that an unquoted colour, which YAML reads as nothing,
            // gets the advice to quote it.
            if (IsNull(s))
            {
                _ctx.AddError(_ctx.MarkOf(node), owner, $"{what}: expected {expected}, got nothing (quote hex colours: a bare # starts a comment)");
                return null;
            }
            if (Color.TryParseHex(s.Value!, out Color c)) return c;
            return _ctx.Fail(node, owner, what, expected);
        }
        if (node is YamlSequenceNode { Children.Count: 3 or 4 } seq)
        {
            float[]? f = Floats(node, seq.Children.Count, owner, what, expected);
            if (f == null) return null;
            // Alpha is optional and defaults to opaque: [1, 0.5, 0] gives an alpha of 1.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        return _ctx.Fail(node, owner, what, expected);
    }

    /// <summary>
    /// Converts each element on its own and gives up the whole list if one fails, after reporting
    /// the faults of the others. An empty list is valid; a null node is not.
    /// </summary>
    private ListPlan? List(YamlNode node, Type type, Type element, ObjectNode owner, string what)
    {
        if (node is not YamlSequenceNode seq)
        {
            _ctx.Fail(node, owner, what, $"a list of {Display(element)} ('[a, b]' or '- a' lines)");
            return null;
        }
        var items = new List<ValuePlan>(seq.Children.Count);
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            // Items are numbered from 1 in messages, and nested lists add to the text, as in
            // "what, item 2, item 1".
            ValuePlan? item = Convert(seq.Children[i], element, owner, $"{what}, item {i + 1}");
            // Null here means a failed item; a null element that its type allows arrives as a plan
            // and is kept.
            if (item == null) ok = false;
            else items.Add(item);
        }
        return ok ? new ListPlan(type, element, items) : null;
    }

    private DataPlan? Record(YamlNode node, Type type, ObjectNode owner, string what)
    {
        if (node is not YamlMappingNode map)
        {
            _ctx.Fail(node, owner, what, $"a map of {Display(type)} fields");
            return null;
        }
        var members = new List<FieldBinding>();
        // BindMembers reports its faults only to the context, so success is judged by whether the
        // error count moved. ErrorCount includes faults that were counted but not kept, so this
        // still works once the list of kept errors is full. A fault in a nested record fails the
        // outer one as well.
        int before = _ctx.ErrorCount;
        _fields.BindMembers(map, type, owner, members);
        return _ctx.ErrorCount == before ? new DataPlan(type, members) : null;
    }
}
