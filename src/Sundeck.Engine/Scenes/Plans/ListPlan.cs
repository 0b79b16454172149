using System.Collections;

namespace Sundeck.Engine.Scenes.Plans;

/// <summary>A list or array of values, made fresh for each build.</summary>
internal sealed class ListPlan(Type type, Type element, IReadOnlyList<ValuePlan> items) : ValuePlan
{
    /// <summary>The items' plans, in order.</summary>
    public IReadOnlyList<ValuePlan> Items => items;

    public override object? Create(BuildState state, object? existing)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i].Create(state, null), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (ValuePlan item in items) list.Add(item.Create(state, null));
        return list;
    }
}
