namespace Sundeck.Engine;

/// <summary>
/// The clocks components read. All advance at step 1 of every frame and hold still for the rest of it.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds the current frame advanced the game by.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time in seconds since the application started; survives scene reloads.</summary>
    public float Time { get; private set; }

    /// <summary>Game time as a double, for long sessions.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Seconds of game time since the active scene was loaded.</summary>
    public float TimeSinceLevelLoad { get; private set; }

    /// <summary>Number of frames ticked since the application started.</summary>
    public long FrameCount { get; private set; }

    // Kept as a double so the time since the scene loaded does not drift from the game time over a long session.
    private double _levelLoadTime;

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        TimeAsDouble += dt;
        Time = (float)TimeAsDouble;
        TimeSinceLevelLoad = (float)(TimeAsDouble - _levelLoadTime);
        FrameCount++;
    }

    /// <summary>A scene was loaded: the time since the scene loaded starts again from zero (game time goes on).</summary>
    internal void SceneLoaded()
    {
        _levelLoadTime = TimeAsDouble;
        TimeSinceLevelLoad = 0f;
    }
}
