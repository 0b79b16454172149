namespace Sundeck.Game;

/// <summary>The stage's progress as the subsystems below the stage flow see it (found through <see cref="ScenePorts"/>).</summary>
public interface IStageProgress
{
    /// <summary>The stage is complete and its voyage stopped; nothing more is guided or counted.</summary>
    bool IsFinished { get; }

    /// <summary>Counts a purchase of <paramref name="stage"/> (bought or restored).</summary>
    void AddPurchase(int stage);
}
