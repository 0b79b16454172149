namespace Sundeck.Engine.Routines;

/// <summary>
/// Yield to wait this many seconds of game time. Read when yielded, so one instance can be kept and reused.
/// Zero or less resumes next frame.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
