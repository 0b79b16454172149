namespace Sundeck.Engine;

/// <summary>The one seedable source of random numbers, so tests and the bot are repeatable.</summary>
/// <remarks>The one place System.Random is used: everywhere else it is banned (src/BannedSymbols.txt).</remarks>
#pragma warning disable RS0030
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float from <paramref name="min"/> up to <paramref name="max"/> (max itself is never drawn).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();
}
#pragma warning restore RS0030
