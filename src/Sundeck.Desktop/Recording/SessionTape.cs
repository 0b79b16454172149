using Sundeck.Engine;

namespace Sundeck.Desktop.Recording;

/// <summary>
/// A record being made or played beside a session. The host calls <see cref="BeforeFrame"/> once the frame's input
/// is set (devices read, the bot's choices made) and just before the tick, and <see cref="AfterFrame"/> after it;
/// <see cref="ProgressReset"/> when the settings card clears the progress between frames.
/// </summary>
public abstract class SessionTape : IDisposable
{
    /// <summary>True once the run must stop: a replay played its last frame or found a difference.</summary>
    public abstract bool Over { get; }

    /// <summary>The frame time to tick with: the host's own when recording, the recorded one when replaying.</summary>
    public abstract float BeforeFrame(World world, float dt);

    public abstract void AfterFrame(World world);

    public virtual void ProgressReset() { }

    /// <summary>Ends the record or the replay: says how it went and returns the exit code for it.</summary>
    public abstract int Finish(World world, TextWriter output, TextWriter error);

    public abstract void Dispose();
}
