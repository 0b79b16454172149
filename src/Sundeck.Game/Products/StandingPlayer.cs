using Sundeck.Game.Player;

namespace Sundeck.Game.Products;

/// <summary>
/// The player's mover when it stands still, for the actor-side triggers: a place that appears under a standing
/// player (a grill built by the pad the player is paying on, a shelf switched on around it) serves it without
/// waiting for the player to walk off and stop again, but only once the place has settled with the player still
/// inside its volume. A volume that merely passes over a standing player (growing across it in a pop-in, sliding
/// by) starts nothing: the player never asked for it.
/// </summary>
internal static class StandingPlayer
{
    /// <summary>The longest a place is watched for settling (a volume that keeps moving is judged after that).</summary>
    public const int MaxSettleFrames = 600;

    /// <summary>Waits until <paramref name="place"/> has kept its place, size and turn for a whole frame (its pop-in or slide is over).</summary>
    public static IEnumerator Settled(Component place)
    {
        Matrix4x4 seen = place.Transform.LocalToWorld;
        for (int frame = 0; frame < MaxSettleFrames; frame++)
        {
            yield return null;
            if (place.IsDestroyed) yield break;
            Matrix4x4 now = place.Transform.LocalToWorld;
            if (now == seen) yield break;
            seen = now;
        }
    }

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
