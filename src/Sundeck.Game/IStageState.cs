namespace Sundeck.Game;

/// <summary>The stage being played, for the subsystems below the stage flow (found through <see cref="ScenePorts"/>).</summary>
public interface IStageState
{
    /// <summary>The 0-based stage of this scene.</summary>
    int CurrentStage { get; }
}
