namespace Sundeck.Game;

/// <summary>
/// The animation parameters gameplay sets and the desktop's character poser reads: one name each, so that the
/// two sides cannot drift apart.
/// </summary>
public static class AnimationParameters
{
    /// <summary>Bool: legs and arms swing.</summary>
    public const string Walk = "Walk";

    /// <summary>Bool: arms held forward round a carried stack.</summary>
    public const string Carry = "Carry";

    /// <summary>Trigger: a client hops out of its car.</summary>
    public const string Car = "Car";
}
