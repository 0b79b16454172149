using System.Reflection;

namespace Sundeck.Engine;

/// <summary>
/// One entry of a <see cref="SceneEvent"/>: a public method of a component, with no argument or one constant argument.
/// </summary>
public sealed class SceneCall
{
    private MethodInfo? _method;

    public Component? Target { get; set; }

    public string Method { get; set; } = "";

    /// <summary>The constant argument (already converted to the parameter's type), or null for a parameterless method.</summary>
    public object? Arg { get; set; }

    /// <summary>Finds the public instance method on a type that an event entry can call, or null.</summary>
    public static MethodInfo? Resolve(Type type, string name, bool withArgument)
    {
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            int n = m.GetParameters().Length;
            if (withArgument ? n == 1 : n == 0 || (n == 1 && m.GetParameters()[0].IsOptional)) return m;
        }
        return null;
    }

    public void Invoke()
    {
        if (Target == null || Target.IsDestroyed) return;
        _method ??= Resolve(Target.GetType(), Method, Arg != null)
            ?? throw new InvalidOperationException($"{Target.GetType().Name} has no public method {Method} for a scene event.");
        ParameterInfo[] ps = _method.GetParameters();
        _method.Invoke(Target, ps.Length == 0 ? null : [Arg ?? ps[0].DefaultValue]);
    }
}
