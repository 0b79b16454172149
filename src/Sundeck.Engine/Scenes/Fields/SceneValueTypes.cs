using System.Reflection;

namespace Sundeck.Engine.Scenes.Fields;

/// <summary>The kinds of member types a scene file can write (numbers, references, data records) and their names in messages.</summary>
internal static class SceneValueTypes
{
    public static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    public static bool IsReferenceType(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) ||
        (t.IsInterface && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    /// <summary>Plain data records bound by the scene-field rules (materials, settings records), not engine objects or framework types.</summary>
    public static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsInterface || t.IsPointer || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
        if (t == typeof(Color)) return false;
        if (t.IsValueType) return true;
        return t.IsClass && !t.IsAbstract && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    public static string Display(Type t)
    {
        if (t.IsArray) return Display(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            string name = t.Name[..t.Name.IndexOf('`')];
            var args = new List<string>();
            foreach (Type a in t.GetGenericArguments()) args.Add(Display(a));
            return $"{name}<{string.Join(", ", args)}>";
        }
        // Components are known by their short name in files; nested records read better with their owner.
        return t.IsNested && !typeof(Component).IsAssignableFrom(t) ? Display(t.DeclaringType!) + "." + t.Name : t.Name;
    }
}
