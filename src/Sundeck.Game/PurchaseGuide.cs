namespace Sundeck.Game;

/// <summary>
/// The purchase guide as the player hub holds it: whatever changes what the player can afford (a finished payment,
/// a tutorial step done) asks it to look again. The guide itself lives with the purchase areas.
/// </summary>
public abstract class PurchaseGuide : Component
{
    /// <summary>Re-evaluates the areas and points at the cheapest affordable one.</summary>
    public abstract void Refresh();
}
