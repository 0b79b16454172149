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

    /// <summary>Under way: quicker waves, the hiss of the bow wave, a low engine pulse and a light marimba tune at 120 beats a minute.</summary>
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
        Marimba(tune);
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

    // Two bars of eighth notes on a major pentatonic scale over a walking bass, repeated to fill the loop.
    private static void Marimba(float[] b)
    {
        // Semitones above C5; -1 is a rest.
        int[] melody = [0, 4, 7, 9, 7, 4, 2, 4, 0, 2, 4, 7, 9, 12, 9, 7];
        int[] bass = [0, 0, 5, 7];
        const float eighth = 0.25f;
        int steps = (int)(LoopSeconds / eighth);
        for (int s = 0; s < steps; s++)
        {
            int note = melody[s % melody.Length];
            // Every fourth bar turns the tune a fourth higher, so the loop does not repeat too soon.
            if ((s / 32) % 4 == 3) note += 5;
            if (note >= 0 && (s % 8 != 7)) Pluck(b, s * eighth, 523.25f * MathF.Pow(2f, note / 12f), s % 2 == 0 ? 0.22f : 0.16f);
            if (s % 4 == 0) Pluck(b, s * eighth, 130.81f * MathF.Pow(2f, bass[(s / 4) % bass.Length] / 12f), 0.3f);
        }
    }

    // A mallet on a wooden bar: the fundamental and the bar's bright fourth partial, both dying quickly.
    private static void Pluck(float[] b, float at, float hz, float gain)
    {
        Tone(b, at, 0.6f, hz, hz, Wave.Sine, gain, 0.002f, 0.16f);
        Tone(b, at, 0.15f, hz * 3.93f, hz * 3.93f, Wave.Sine, gain * 0.3f, 0.001f, 0.03f);
    }

    /// <summary>Adds a rhythmic layer to the loop, folding whatever rings past the loop's end back onto its start.</summary>
    private static void Fold(float[] layer, float[] loop, float gain)
    {
        for (int i = 0; i < layer.Length; i++) loop[i % loop.Length] += layer[i] * gain;
    }
}
