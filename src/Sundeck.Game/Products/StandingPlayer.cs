using Sundeck.Game.Player;

namespace Sundeck.Game.Products;

/// <summary>
/// The player's mover when it stands still, for the actor-side triggers: a place that appears under a standing
/// player (a grill built by the pad the player is paying on, a shelf switched on around it) serves it at once
/// instead of waiting for the player to walk off and stop again.
/// </summary>
internal static class StandingPlayer
{
    /// <summary>The mover that owns <paramref name="behaviour"/> as one of its behaviours, when the player is standing; else null.</summary>
    public static PlayerMovement? MoverOf(Component behaviour)
    {
        PlayerInstance? hub = PlayerInstance.For(behaviour);
        if (hub == null) return null;
        PlayerMovement? mover = hub._movement;
        if (mover == null || mover.IsDestroyed || !mover.IsActiveAndEnabled || mover.stickActivity) return null;
        PlayerMovement.Behaviours b = mover.behaviours;
        return b._interactBehaviour == behaviour || b._putBehaviour == behaviour ? mover : null;
    }
}
