namespace Sundeck.Game;

/// <summary>The object tags gameplay, the drawing and the bot look for; the scene files write the same words.</summary>
public static class Tags
{
    /// <summary>The player's body.</summary>
    public const string Player = "Player";
}
