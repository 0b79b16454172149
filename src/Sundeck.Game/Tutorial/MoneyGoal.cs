namespace Sundeck.Game.Tutorial;

// The money goal panel between tutorial steps; filled in by the tutorial work. Only what the wallet calls is here yet.
public sealed class MoneyGoal : SceneSingleton<MoneyGoal>
{
    /// <summary>Recomputes the missing sum; called on every change of the wallet.</summary>
    public void Refresh() { }
}
