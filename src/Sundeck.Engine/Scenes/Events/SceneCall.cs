using System.Reflection;

namespace Sundeck.Engine.Scenes.Events;

/// <summary>
/// One entry of a <see cref="SceneEvent"/>: a public method of a component, with no argument or one constant
/// argument. Calls on a missing or destroyed target do nothing.
/// </summary>
public sealed class SceneCall
{
    private MethodInfo? _method;
    private Type? _methodType;
    private string? _methodName;
    private bool _methodWithArgument;
    // The resolved method's argument list, filled again at every call: GetParameters copies its array each time,
    // and a fresh argument array per call is garbage for every button press and every beat of a looping point.
    private object?[]? _args;
    private object? _defaultArg;

    public Component? Target { get; set; }

    public string Method { get; set; } = "";

    /// <summary>The constant argument (already converted to the parameter's type), or null for a parameterless method.</summary>
    public object? Arg { get; set; }

    /// <summary>
    /// Finds the public instance method on a type that an event entry can call, or null: with an argument, a
    /// one-parameter method; without, a parameterless one, else a one-parameter method whose parameter is optional.
    /// </summary>
    public static MethodInfo? Resolve(Type type, string name, bool withArgument)
    {
        MethodInfo? optional = null;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            ParameterInfo[] ps = m.GetParameters();
            if (withArgument)
            {
                if (ps.Length == 1) return m;
            }
            else if (ps.Length == 0) return m;
            else if (ps.Length == 1 && ps[0].IsOptional) optional ??= m;
        }
        return optional;
    }

    /// <summary>Calls the method; throws when the target has no such method or the call fails.</summary>
    public void Invoke()
    {
        Component? target = Target;
        if (target == null || target.IsDestroyed) return;
        Type type = target.GetType();
        bool withArgument = Arg != null;
        // The resolved method is kept for the target's type; a call re-pointed elsewhere resolves again.
        if (_method == null || _methodType != type || _methodName != Method || _methodWithArgument != withArgument)
        {
            _method = Resolve(type, Method, withArgument)
                ?? throw new InvalidOperationException($"{type.Name} has no public method {Method}{(withArgument ? $"({Arg!.GetType().Name})" : "()")} for a scene event.");
            _methodType = type;
            _methodName = Method;
            _methodWithArgument = withArgument;
            ParameterInfo[] ps = _method.GetParameters();
            _args = ps.Length == 0 ? null : new object?[1];
            _defaultArg = ps.Length == 0 ? null : ps[0].DefaultValue;
        }
        object?[]? args = _args;
        if (args != null) args[0] = Arg ?? _defaultArg;
        _method.Invoke(target, args);
    }

    public override string ToString() => $"{Target?.ToString() ?? "(none)"}.{Method}({Arg})";
}
