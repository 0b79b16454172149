namespace Sundeck.Engine.Tweening;

/// <summary>The easing curves: each maps the share of a tween's time (0..1) to the share of its way.</summary>
public static class Easing
{
    /// <summary>
    /// The eased share for <paramref name="t"/> in 0..1 (clamped). Every curve gives exactly 0 at 0 and
    /// exactly 1 at 1, so a finished tween lands on its end value.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        float u = 1f - t;
        return ease switch
        {
            Ease.Linear => t,
            Ease.OutCubic => 1f - u * u * u,
            // The classic back curve (overshoot constant 1.70158): 1 + c3·(t−1)³ + c1·(t−1)².
            Ease.OutBack => 1f - 2.70158f * u * u * u + 1.70158f * u * u,
            _ => 1f - u * u,
        };
    }
}
