namespace Sundeck.Game;

/// <summary>The tutorial as the subsystems below it see it (found through <see cref="ScenePorts"/>).</summary>
public interface ITutorialGuide
{
    /// <summary>A step of the stage is still to be done: the stage cannot complete and the purchase guide stays quiet.</summary>
    bool InProcess { get; }

    /// <summary>Shows a free hint, after the hint delay when <paramref name="delay"/> is set.</summary>
    void ShowHint(TutorialContent content, bool delay);
}
