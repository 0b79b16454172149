namespace Sundeck.Bot;

/// <summary>
/// How long a purchase took to pay for itself: from its time on, the earnings beyond what the minute before it was
/// earning (the rate before, carried on) add up, and the purchase has paid once they reach its price. Read off the
/// once-a-second samples of the cumulative earnings; a purchase whose extra never reaches its price within the run
/// has no figure ("never").
/// </summary>
public static class BotPayback
{
    /// <summary>Seconds before a purchase over which its baseline rate is taken (fewer at the start of the run).</summary>
    public const float BaselineSeconds = 60f;

    /// <summary>
    /// Minutes from <paramref name="at"/> until the extra earnings reached <paramref name="price"/>, or null when they
    /// never did in <paramref name="samples"/> (game time and cumulative earnings, in time order).
    /// </summary>
    public static float? Minutes(IReadOnlyList<(float Time, long Earned)> samples, float at, int price)
    {
        float from = MathF.Max(0f, at - BaselineSeconds);
        long atStart = EarnedAt(samples, from);
        long atPurchase = EarnedAt(samples, at);
        float span = at - from;
        float ratePerSecond = span > 0f ? (atPurchase - atStart) / span : 0f;
        foreach ((float t, long earned) in samples)
        {
            if (t <= at) continue;
            double extra = earned - atPurchase - (double)ratePerSecond * (t - at);
            if (extra >= price) return (t - at) / 60f;
        }
        return null;
    }

    /// <summary>The cumulative earnings of the last sample at or before <paramref name="time"/>; 0 before the first.</summary>
    public static long EarnedAt(IReadOnlyList<(float Time, long Earned)> samples, float time)
    {
        long earned = 0;
        foreach ((float t, long e) in samples)
        {
            if (t > time) break;
            earned = e;
        }
        return earned;
    }
}
