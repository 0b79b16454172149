using System.Collections.Concurrent;
using System.Collections;
using System.Reflection;
using Sundeck.Engine.Scenes.Fields;

namespace Sundeck.Engine.Scenes.Building;

/// <summary>
/// Deep copy of an object tree for cloning: new objects and fresh component instances (their field initialisers
/// run), then every scene-data member copied. References that point inside the copied tree (objects,
/// transforms, components; also inside lists, arrays, dictionaries, data records and structs) are redirected to
/// the copies; lists, arrays, dictionaries and plain data records are copied; everything else is shared.
/// Members are copied after the whole tree exists and before anything of it wakes.
/// </summary>
internal sealed class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> DeepFields = new();

    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component source, Component copy)> _components = [];

    public GameObject Clone(Scene scene, GameObject source, Transform? parent)
    {
        GameObject root = CopyTree(scene, source, parent);
        foreach ((Component s, Component c) in _components)
            foreach (SceneMember m in SceneFields.Of(s.GetType()))
            {
                try { m.SetValue(c, CopyValue(m.GetValue(s), m.Type)); }
                catch (Exception e)
                {
                    Exception cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                    throw new InvalidOperationException($"Cannot clone '{source.Path}': copying {s.GetType().Name}.{m.Name} of '{s.GameObject.Path}' failed: {cause.Message}", cause);
                }
            }
        return root;
    }

    private GameObject CopyTree(Scene scene, GameObject source, Transform? parent)
    {
        GameObject copy = scene.CreateInBatch(source.Name, parent);
        copy.Tag = source.Tag;
        if (!source.ActiveSelf) copy.SetActive(false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        _map[source] = copy;
        _map[source.Transform] = copy.Transform;
        foreach (Component c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var fresh = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponent(fresh);
            _map[c] = fresh;
            _components.Add((c, fresh));
        }
        foreach (Transform child in source.Transform.Children)
            CopyTree(scene, child.GameObject, copy.Transform);
        return copy;
    }

    private object? CopyValue(object? value, Type declared)
    {
        _ = declared;
        if (value == null) return null;
        Type type = value.GetType();
        if (value is GameObject or Transform or Component)
            return _map.TryGetValue(value, out object? mapped) ? mapped : value;
        if (value is string or Delegate or Type) return value;
        if (type.IsValueType)
        {
            // The box is already a copy; only the references inside it need redirecting or copying.
            FieldInfo[] deep = DeepFieldsOf(type);
            foreach (FieldInfo f in deep) f.SetValue(value, CopyValue(f.GetValue(value), f.FieldType));
            return value;
        }
        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), element), i);
            return copy;
        }
        if (IsShared(type)) return value;
        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                Type element = type.GetGenericArguments()[0];
                var source = (IList)value;
                var list = (IList)Activator.CreateInstance(type, source.Count)!;
                foreach (object? item in source) list.Add(CopyValue(item, element));
                return list;
            }
            if (definition == typeof(Dictionary<,>))
            {
                var source = (IDictionary)value;
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                foreach (DictionaryEntry e in source) dict[CopyValue(e.Key, typeof(object))!] = CopyValue(e.Value, typeof(object));
                return dict;
            }
        }
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
            && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            if (_map.TryGetValue(value, out object? already)) return already;
            object copy = Activator.CreateInstance(type, nonPublic: true)!;
            _map[value] = copy;
            foreach (SceneMember m in SceneFields.Of(type)) m.SetValue(copy, CopyValue(m.GetValue(value), m.Type));
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Engine services and run-time handles are never data of a clone: a copied world, scene, tween or routine
    /// handle would be a stray object the engine does not know.
    /// </summary>
    private static bool IsShared(Type type) =>
        type == typeof(World) || type == typeof(Scene) || type.IsDefined(typeof(EngineHandleAttribute), inherit: false)
        || typeof(ISceneSource).IsAssignableFrom(type) || typeof(IPlatform).IsAssignableFrom(type);

    /// <summary>Fields of a struct that hold references (directly or in nested structs); cached per type.</summary>
    private static FieldInfo[] DeepFieldsOf(Type type) => DeepFields.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return [];
        var fields = new List<FieldInfo>();
        foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Type ft = f.FieldType;
            if (ft.IsPointer || ft == typeof(string)) continue;
            if (!ft.IsValueType || (ft != t && DeepFieldsOf(ft).Length > 0)) fields.Add(f);
        }
        return [.. fields];
    });
}
