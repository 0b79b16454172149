namespace Sundeck.Game.Money;

/// <summary>
/// Two purchase areas of one level with the same <see cref="PurchaseArea.id"/> would share their stored keys
/// (buying one would restore the other as bought), so such a level is refused, naming both areas.
/// Templates are not checked: their clones are not numbered by the level.
/// </summary>
public sealed class DuplicatePurchaseIdRule : ISceneRule
{
    public void Check(SceneCheckContext context) => UniqueIds.Check<PurchaseArea>(context, a => a.id, "purchase area", "area");
}
