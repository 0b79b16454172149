using System.Globalization;

namespace Sundeck.Game;

/// <summary>
/// Numbered components of a level (purchase areas, staff centres) keep their progress under keys made from their id:
/// two with one id would share it (buying one would restore the other), so a level reusing an id is refused, the
/// later component naming the earlier one. Templates are not checked: their clones are not numbered by the level.
/// </summary>
internal static class UniqueIds
{
    /// <param name="context">The level being checked.</param>
    /// <param name="idOf">The component's id.</param>
    /// <param name="what">What the components are, as the message names them ("purchase area").</param>
    /// <param name="noun">The short word for one of them ("area").</param>
    public static void Check<T>(SceneCheckContext context, Func<T, int> idOf, string what, string noun) where T : Component
    {
        var first = new Dictionary<int, T>();
        foreach (T component in context.ComponentsOf<T>(includeTemplates: false))
        {
            int id = idOf(component);
            if (first.TryGetValue(id, out T? earlier))
            {
                SceneComponentInfo a = context.Locate(earlier);
                context.Error(component, string.Format(CultureInfo.InvariantCulture,
                    "{0} id {1} is already used by {2} (line {3}); every {4} needs its own id", what, id, a.ObjectPath, a.Line, noun));
            }
            else first.Add(id, component);
        }
    }
}
