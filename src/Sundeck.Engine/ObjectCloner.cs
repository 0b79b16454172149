/*
 * Cloning runs in two passes over state held in the instance. CopyTree first builds the whole
 * hierarchy with fresh components, recording each source and its copy in _map, and then Clone
 * fills the component members through CopyValue, which looks references up in that map. The map
 * and the component list are not emptied afterwards, so each clone needs its own instance.
 */
using System.Collections;
using System.Reflection;

namespace Sundeck.Engine;

/// <summary>
/// Deep copy of an object tree for cloning: new objects and fresh component instances (their field initialisers
/// run), then every scene-data member copied. References that point inside the copied tree are redirected to
/// the copies; lists, arrays and plain data records are copied; everything else is shared.
/// </summary>
internal sealed class ObjectCloner
{
    /// <summary>
    /// Keys compare by identity, so two records that are equal by value still get separate copies.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component source, Component copy)> _components = [];

    public GameObject Clone(Scene scene, GameObject source, Transform? parent)
    {
        GameObject root = CopyTree(scene, source, parent);
        // Waits for the full tree: a root component that refers to a grandchild finds the
        // grandchild's copy already mapped.
        foreach ((Component s, Component c) in _components)
            foreach (SceneMember m in SceneFields.Of(s.GetType()))
                m.SetValue(c, CopyValue(m.GetValue(s), m.Type));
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
            // A destroyed component gets no map entry, so references to it stay on the source's
            // instance.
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
        if (value == null) return null;
        Type type = value.GetType();
        if (value is GameObject or Transform or Component)
            return _map.TryGetValue(value, out object? mapped) ? mapped : value;
        // Structs are passed on whole, without looking at references in their fields.
        if (type.IsValueType || value is string || value is Delegate || value is Type) return value;
        // Arrays and lists are not put in _map: two members sharing one list end up with two
        // lists.
        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), element), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in (IList)value) list.Add(CopyValue(item, element));
            return list;
        }
        // A type without a namespace passes this test, while a Dictionary fails it and is shared.
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
            && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            if (_map.TryGetValue(value, out object? already)) return already;
            object copy = Activator.CreateInstance(type, nonPublic: true)!;
            // Recorded before the members are copied so that cycles end: with A.Next = B and
            // B.Next = A, copying B finds A's copy instead of recursing forever.
            _map[value] = copy;
            foreach (SceneMember m in SceneFields.Of(type)) m.SetValue(copy, CopyValue(m.GetValue(value), m.Type));
            return copy;
        }
        _ = declared;
        return value;
    }
}
