using System.Globalization;

namespace Sundeck.Game.Money;

/// <summary>
/// Two purchase areas of one level with the same <see cref="PurchaseArea.id"/> would share their stored keys
/// (buying one would restore the other as bought), so such a level is refused, naming both areas.
/// Templates are not checked: their clones are not numbered by the level.
/// </summary>
public sealed class DuplicatePurchaseIdRule : ISceneRule
{
    public void Check(SceneCheckContext context)
    {
        var first = new Dictionary<int, PurchaseArea>();
        foreach (PurchaseArea area in context.ComponentsOf<PurchaseArea>(includeTemplates: false))
        {
            if (first.TryGetValue(area.id, out PurchaseArea? earlier))
            {
                SceneComponentInfo a = context.Locate(earlier);
                context.Error(area, string.Format(CultureInfo.InvariantCulture,
                    "purchase area id {0} is already used by {1} (line {2}); every area needs its own id", area.id, a.ObjectPath, a.Line));
            }
            else first.Add(area.id, area);
        }
    }
}
