using System.Collections.Concurrent;
using System.Reflection;

namespace Sundeck.Engine.Scenes.Fields;

/// <summary>
/// Which members of a type are scene data: public instance fields (not read-only), public properties with a
/// public getter and setter, and non-public ones marked <see cref="SceneFieldAttribute"/>; never those marked
/// <see cref="RuntimeStateAttribute"/>. Scene files bind these by name (the first letter's case is free, so
/// <c>radius</c> binds <c>Radius</c>) and cloning copies them. Cached per type.
/// </summary>
public static class SceneFields
{
    private static readonly ConcurrentDictionary<Type, SceneMember[]> Cache = new();

    public static IReadOnlyList<SceneMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>Finds a member by its code name, or by the name with its first letter in the other case.</summary>
    public static SceneMember? Find(Type type, string name)
    {
        SceneMember? loose = null;
        foreach (SceneMember m in Of(type))
        {
            if (m.Name == name) return m;
            if (loose == null && m.Name.Length == name.Length && name.Length > 0 &&
                char.ToLowerInvariant(m.Name[0]) == char.ToLowerInvariant(name[0]) &&
                string.CompareOrdinal(m.Name, 1, name, 1, name.Length - 1) == 0)
                loose = m;
        }
        return loose;
    }

    private static SceneMember[] Build(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var result = new List<SceneMember>();
        var seen = new HashSet<string>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(RuntimeStateAttribute))) continue;
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                bool marked = f.IsDefined(typeof(SceneFieldAttribute));
                if (!f.IsPublic && !marked) continue;
                if (seen.Add(f.Name)) result.Add(new SceneMember(f));
            }
            foreach (PropertyInfo p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(RuntimeStateAttribute))) continue;
                MethodInfo? get = p.GetGetMethod(true), set = p.GetSetMethod(true);
                if (get == null || set == null) continue;
                bool marked = p.IsDefined(typeof(SceneFieldAttribute));
                if (!(get.IsPublic && set.IsPublic) && !marked) continue;
                if (seen.Add(p.Name)) result.Add(new SceneMember(p));
            }
        }
        return [.. result];
    }
}
