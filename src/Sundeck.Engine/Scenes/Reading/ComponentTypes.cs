using System.Reflection;

namespace Sundeck.Engine.Scenes.Reading;

/// <summary>
/// Component classes of the loader's assemblies by short class name (and by full name, nested types written with
/// '.' or '+'). A short name shared by two classes is ambiguous: the file must then use the full name.
/// </summary>
internal sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly asm in assemblies)
        {
            foreach (Type t in LoadableTypes(asm))
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters) continue;
                if (!_byName.TryGetValue(t.Name, out List<Type>? list)) _byName[t.Name] = list = [];
                if (!list.Contains(t)) list.Add(t);
                if (t.FullName != null)
                {
                    _byFullName[t.FullName] = t;
                    _byFullName[t.FullName.Replace('+', '.')] = t;
                }
            }
        }
    }

    /// <summary>Finds a component class (abstract ones too: a reference may name a base class). Null with a reason when none fits.</summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        if (_byFullName.TryGetValue(name, out Type? full)) return full;
        if (_byName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1) return list[0];
            var names = new List<string>();
            foreach (Type t in list) names.Add(t.FullName!.Replace('+', '.'));
            error = $"component type '{name}' is ambiguous ({string.Join(", ", names)}): write its full name";
            return null;
        }
        string? near = Spelling.Nearest(name, _byName.Keys);
        error = near == null ? $"unknown component type '{name}'" : $"unknown component type '{name}' (did you mean '{near}'?)";
        return null;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(static t => t != null)!; }
    }
}
