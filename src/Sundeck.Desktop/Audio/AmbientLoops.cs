using static Sundeck.Desktop.Audio.Synth;

namespace Sundeck.Desktop.Audio;

/// <summary>
/// The two background loops, <see cref="LoopSeconds"/> long each. Noise layers (sea, wind, bow wave) are made a
/// second longer and their tail faded into their start; rhythmic layers (the swell, the tune) repeat exactly every
/// loop and their ringing past the end is folded back onto the start, so both loop without a seam.
/// </summary>
internal static class AmbientLoops
{
    public const float LoopSeconds = 16f;
    private const float Overlap = 1f;

    /// <summary>Moored: slow waves every four seconds, their foam, and a soft wind that wanders in pitch.</summary>
    public static float[] Calm()
    {
        float[] raw = Silence(LoopSeconds + Overlap);
        var sea = new NoiseSource(21);
        var wind = new NoiseSource(22);
        var seaFilter = new BandFilter();
        var foamFilter = new BandFilter();
        var windFilter = new BandFilter();
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SampleRate;
            float swell = Swell(t, 4f);
            float n = sea.Next();
            seaFilter.Next(n, 380f, 1.4f);
            float foam = foamFilter.Next(n, 1600f, 1.6f);
            float w = windFilter.Next(wind.Next(), 650f + 220f * MathF.Sin(2 * MathF.PI * t / LoopSeconds), 0.35f);
            float gust = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * t * 2f / LoopSeconds + 1f);
            raw[i] = seaFilter.Low * (0.35f + 0.65f * swell) * 1.6f + foam * swell * swell * swell * 0.35f + w * gust * 0.12f;
        }
        return CloseLoop(raw, Overlap);
    }

    /// <summary>Under way: quicker waves, the hiss of the bow wave and a low engine pulse (the music is played over it by <see cref="MusicSequencer"/>).</summary>
    public static float[] Sailing()
    {
        float[] raw = Silence(LoopSeconds + Overlap);
        var sea = new NoiseSource(31);
        var air = new NoiseSource(32);
        var seaFilter = new BandFilter();
        var bowFilter = new BandFilter();
        var windFilter = new BandFilter();
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SampleRate;
            float swell = Swell(t, 2f);
            float n = sea.Next();
            seaFilter.Next(n, 450f, 1.3f);
            float bow = bowFilter.Next(n, 2200f, 1.8f);
            float w = windFilter.Next(air.Next(), 900f + 300f * MathF.Sin(2 * MathF.PI * t * 3f / LoopSeconds), 0.4f);
            raw[i] = seaFilter.Low * (0.45f + 0.55f * swell) * 1.4f + bow * (0.5f + 0.5f * swell) * 0.25f + w * 0.14f;
        }
        float[] loop = CloseLoop(raw, Overlap);
        float scale = Synth.Peak(loop);
        if (scale > 0f) for (int i = 0; i < loop.Length; i++) loop[i] *= 0.55f / scale;

        float[] tune = Silence(LoopSeconds + Overlap);
        Engine(tune);
        Fold(tune, loop, 0.9f);
        return loop;
    }

    /// <summary>A wave's rise and fall, 0..1, once every <paramref name="period"/> seconds (which divides the loop).</summary>
    private static float Swell(float t, float period)
    {
        float s = MathF.Sin(MathF.PI * t / period);
        return s * s;
    }

    // A two-stroke putter far below: 55 Hz, pulsing four times a second.
    private static void Engine(float[] b)
    {
        for (int i = 0; i < Samples(LoopSeconds); i++)
        {
            float t = i / (float)SampleRate;
            float pulse = 0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 4f * t);
            b[i] += 0.10f * pulse * (MathF.Sin(2 * MathF.PI * 55f * t) + 0.4f * MathF.Sin(2 * MathF.PI * 110f * t));
        }
    }

    /// <summary>Adds a rhythmic layer to the loop, folding whatever rings past the loop's end back onto its start.</summary>
    private static void Fold(float[] layer, float[] loop, float gain)
    {
        for (int i = 0; i < layer.Length; i++) loop[i % loop.Length] += layer[i] * gain;
    }
}
