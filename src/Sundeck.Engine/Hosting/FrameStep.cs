namespace Sundeck.Engine.Hosting;

/// <summary>The steps of one <see cref="World.Tick"/>, in the order they run.</summary>
public enum FrameStep
{
    Time,
    Starts,
    Triggers,
    Updates,
    Navigation,
    Routines,
    Tweens,
    LateUpdates,
    Draw,
    EndOfFrameRoutines,
    Destroys,
    SceneLoad,
    Settings,
}
