namespace Sundeck.Desktop.Audio;

/// <summary>
/// The last stage of the mix: keeps the wave under a ceiling between the samples as well as on them. A player's
/// converter draws a smooth wave through the samples, and where the sound is bright (clinks, noise, a hard gain
/// change) that wave swings up to 2 dB past the samples; so the limiter looks <see cref="LookAhead"/> samples ahead,
/// works out the wave at each quarter sample with a Lanczos kernel over <see cref="Taps"/> samples, turns down at
/// once whatever would pass and lets go slowly. Allocates nothing.
/// </summary>
internal sealed class PeakLimiter
{
    public const int Taps = 8;

    /// <summary>Samples the output lags the input.</summary>
    public const int LookAhead = Taps / 2;

    // The wave at quarter, half and three-quarter sample past the one going out.
    private static readonly float[][] Kernel = [Weights(0.25f), Weights(0.5f), Weights(0.75f)];

    private readonly float[] _history = new float[Taps];
    private readonly float _release;
    private float _limit = 1f;
    private float _lastSegment;

    /// <param name="releaseSeconds">Time constant of letting go of a reduction.</param>
    public PeakLimiter(float releaseSeconds) => _release = 1f - MathF.Exp(-1f / (releaseSeconds * Synth.SampleRate));

    /// <summary>Takes the next sample in and gives the one <see cref="LookAhead"/> samples back, limited to <paramref name="ceiling"/>.</summary>
    public float Next(float x, float ceiling)
    {
        float[] h = _history;
        for (int i = 0; i < Taps - 1; i++) h[i] = h[i + 1];
        h[Taps - 1] = x;
        float current = h[LookAhead - 1];
        // The highest the wave goes from the sample going out to the next one.
        float segment = MathF.Max(MathF.Abs(current), MathF.Abs(h[LookAhead]));
        foreach (float[] w in Kernel)
        {
            float v = 0f;
            for (int k = 0; k < Taps; k++) v += h[k] * w[k];
            segment = MathF.Max(segment, MathF.Abs(v));
        }
        float peak = MathF.Max(segment, _lastSegment);
        _lastSegment = segment;
        if (peak * _limit > ceiling) _limit = ceiling / peak;
        else _limit += (1f - _limit) * _release;
        return Math.Clamp(current * _limit, -ceiling, ceiling);
    }

    // Lanczos weights (a = 4) for the wave at fraction f past sample LookAhead − 1 of the window.
    private static float[] Weights(float f)
    {
        var w = new float[Taps];
        float sum = 0f;
        for (int k = 0; k < Taps; k++)
        {
            float t = LookAhead - 1 + f - k;
            w[k] = Sinc(t) * Sinc(t / (Taps / 2f));
            sum += w[k];
        }
        for (int k = 0; k < Taps; k++) w[k] /= sum;
        return w;
    }

    private static float Sinc(float t) => MathF.Abs(t) < 1e-6f ? 1f : MathF.Sin(MathF.PI * t) / (MathF.PI * t);
}
