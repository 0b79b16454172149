using Sundeck.Game.Tutorial;

namespace Sundeck.Game.Flow;

/// <summary>
/// Knows which stage is played: reads the stored stage at creation, holds the per-stage floor looks and starts
/// the stage's tutorial. Created after <see cref="GameManager"/> and before the other components.
/// </summary>
[ExecutionOrder(-10)]
public sealed class StageManager : SceneSingleton<StageManager>, IStageState
{
    /// <summary>A stage's floor look: a texture and a glow colour.</summary>
    public sealed class FloorMaterial
    {
        /// <summary>A texture name the drawer knows, or a file under content/textures.</summary>
        public string texture = "";

        public Color emission = Color.Black;
    }

    public TutorialManager? _tutorialManager;

    /// <summary>Kept with the scene data; no code reads it.</summary>
    public Material? floorMaterial;

    /// <summary>Per stage: the floor look.</summary>
    public FloorMaterial[] _floorVisual = [new(), new(), new(), new()];

    /// <summary>The stage being played, 0-based, read from the stored settings at creation.</summary>
    [RuntimeState] public int currentStage;

    protected override void OnCreated()
    {
        // A negative stored stage can only come from a damaged store: it plays as the first stage.
        currentStage = Math.Max(0, Settings.GetInt(StoredKeys.Stage));
        Sounds.MusicStage = currentStage;
        if (_tutorialManager != null && !_tutorialManager.IsDestroyed) _tutorialManager.StartExecute();
    }

    /// <summary>If <paramref name="stage"/> is the current stage: stores the next stage and stops the voyage.</summary>
    public void NewStage(int stage)
    {
        if (stage != currentStage) return;
        Settings.SetInt(StoredKeys.Stage, stage == int.MaxValue ? stage : stage + 1);
        GameManager.For(this)?.GameInterrupt();
    }

    int IStageState.CurrentStage => currentStage;
}
