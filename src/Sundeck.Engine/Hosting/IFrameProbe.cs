namespace Sundeck.Engine.Hosting;

/// <summary>
/// Watches frames step by step (set as <see cref="World.FrameProbe"/>): <see cref="World.Tick"/> calls it as a frame
/// starts and as each step ends, and, when <see cref="EachComponent"/> is set, after every component's Update and
/// LateUpdate. The probe measures what it likes between two calls; the engine itself reads no clock.
/// </summary>
public interface IFrameProbe
{
    /// <summary>Also report each component's Update and LateUpdate (their step's end then covers the rest of the step).</summary>
    bool EachComponent { get; }

    void FrameStarted();

    void StepEnded(FrameStep step);

    void ComponentEnded(FrameStep step, Component component);
}
