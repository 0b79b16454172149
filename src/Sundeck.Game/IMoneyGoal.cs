namespace Sundeck.Game;

/// <summary>The money goal panel, worked out again on every change of the wallet (found through <see cref="ScenePorts"/>).</summary>
public interface IMoneyGoal
{
    /// <summary>Recomputes the missing sum; ends the goal once nothing is missing.</summary>
    void Refresh();
}
