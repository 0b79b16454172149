namespace Sundeck.Engine.Hosting;

/// <summary>
/// Frame steps for robustness runs: each drawn evenly between <see cref="Min"/> and <see cref="Max"/> seconds from a
/// source of its own, seeded like the run, so a run repeats exactly and the game's own random numbers are drawn as in
/// an even run.
/// </summary>
public sealed class UnevenFrameTimes
{
    /// <summary>The longest step a run may ask for: longer frames are a stall, not a frame.</summary>
    public const float Longest = 1f;

    private readonly GameRandom _random;

    public UnevenFrameTimes(float min, float max, int seed)
    {
        if (!(min > 0f) || !(max >= min) || !(max <= Longest))
            throw new ArgumentOutOfRangeException(nameof(max), $"Frame times need 0 < min <= max <= {Longest} s; got {min} to {max}.");
        Min = min;
        Max = max;
        _random = new GameRandom(seed);
    }

    public float Min { get; }

    public float Max { get; }

    /// <summary>The next frame's step, in seconds.</summary>
    public float Next() => Min + _random.Value * (Max - Min);
}
