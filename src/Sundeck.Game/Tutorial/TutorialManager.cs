namespace Sundeck.Game.Tutorial;

// The tutorial of each stage; filled in by the tutorial work. Only what the stage flow calls is here yet.
// Created after the game manager (its finished flag is consulted) and before the stage manager, which starts it.
[ExecutionOrder(-15)]
public sealed class TutorialManager : SceneSingleton<TutorialManager>
{
    /// <summary>The hint shown when the stage is complete.</summary>
    public TutorialContent? onEndContent;

    /// <summary>True while a step of the stage is still to be done; the stage cannot complete meanwhile.</summary>
    [RuntimeState] public bool process = true;

    protected override void OnCreated()
    {
        process = true;
    }

    /// <summary>Starts the tutorial of the current stage. Without steps there is nothing to wait for.</summary>
    public void StartExecute() => process = false;

    /// <summary>The single entry of everything the tutorial is told: a completed step, a hint to show, the reporting trigger.</summary>
    public void Trigger(int? targetStep, TutorialContent? content, TutorialTrigger? _triggerInstance, bool delay)
    {
        _ = targetStep;
        _ = content;
        _ = _triggerInstance;
        _ = delay;
    }
}
