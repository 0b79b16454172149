namespace Sundeck.Engine.Routines;

/// <summary>Yield to resume at the end of this frame, after drawing, before deferred destroys.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
