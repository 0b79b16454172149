namespace Sundeck.Desktop.Audio;

/// <summary>
/// The building blocks of the game's sounds: oscillators with a pitch glide, filtered noise and envelopes, all
/// adding into mono float buffers at <see cref="SampleRate"/>. Pure arithmetic with a seeded noise source, so the
/// same call always gives the same samples and tests can measure them without an audio device.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The shapes an oscillator can have.</summary>
    public enum Wave
    {
        Sine,
        Triangle,

        /// <summary>A square with its corners rounded off (a sine pushed through a soft clip), so it buzzes without aliasing.</summary>
        SoftSquare,
    }

    /// <summary>A buffer of <paramref name="seconds"/> of silence.</summary>
    public static float[] Silence(float seconds) => new float[Samples(seconds)];

    /// <summary>Whole samples in <paramref name="seconds"/>.</summary>
    public static int Samples(float seconds) => (int)MathF.Round(Math.Max(0f, seconds) * SampleRate);

    /// <summary>
    /// Adds a tone starting at <paramref name="at"/> seconds for <paramref name="seconds"/>: its frequency glides
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>; it rises over <paramref name="attack"/>
    /// seconds and then falls exponentially, <paramref name="decay"/> seconds per factor of e (the last 5 ms fade to
    /// nothing so no tone ends in a click). <paramref name="vibratoHz"/> wobbles the pitch by ±0.6%.
    /// </summary>
    public static void Tone(float[] buffer, float at, float seconds, float fromHz, float toHz, Wave wave, float gain,
        float attack, float decay, float vibratoHz = 0f)
    {
        int start = Samples(at), n = Math.Min(Samples(seconds), buffer.Length - start);
        double phase = 0;
        bool glide = toHz != fromHz;
        double logRatio = glide ? Math.Log(toHz / (double)fromHz) : 0.0;
        var envelope = new Envelope(seconds, attack, decay);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            double hz = fromHz;
            if (glide) hz *= Math.Exp(logRatio * (n > 1 ? i / (double)(n - 1) : 0.0));
            if (vibratoHz > 0f) hz *= 1.0 + 0.006 * Math.Sin(2 * Math.PI * vibratoHz * t);
            phase += hz / SampleRate;
            if (phase >= 1.0) phase -= Math.Floor(phase);
            buffer[start + i] += gain * envelope.Next() * Shape(wave, phase);
        }
    }

    /// <summary>
    /// Adds noise through a two-pole band filter whose centre glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, shaped by a rise of <paramref name="attack"/> seconds and a fall of
    /// <paramref name="decay"/> seconds per factor of e. The same <paramref name="seed"/> gives the same noise.
    /// </summary>
    public static void Noise(float[] buffer, float at, float seconds, float fromHz, float toHz, float gain,
        float attack, float decay, uint seed)
    {
        int start = Samples(at), n = Math.Min(Samples(seconds), buffer.Length - start);
        var noise = new NoiseSource(seed);
        var filter = new BandFilter();
        var envelope = new Envelope(seconds, attack, decay);
        for (int i = 0; i < n; i++)
        {
            float k = n > 1 ? i / (float)(n - 1) : 0f;
            float hz = fromHz == toHz ? fromHz : fromHz * MathF.Pow(toHz / fromHz, k);
            buffer[start + i] += gain * envelope.Next() * filter.Next(noise.Next(), hz, 1.2f);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        float max = Peak(buffer);
        if (max <= 0f) return buffer;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>The root mean square of the samples.</summary>
    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in buffer) sum += s * (double)s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>
    /// Makes a buffer loop without a seam: the last <paramref name="overlap"/> seconds are faded into the start and
    /// cut off, so the end runs straight into the beginning. Returns the shorter buffer.
    /// </summary>
    public static float[] CloseLoop(float[] buffer, float overlap)
    {
        int f = Math.Min(Samples(overlap), buffer.Length / 2);
        int length = buffer.Length - f;
        var loop = new float[length];
        Array.Copy(buffer, loop, length);
        for (int i = 0; i < f; i++)
        {
            // Equal-power fade: uncorrelated noise keeps its loudness through the join.
            float k = i / (float)f;
            loop[i] = loop[i] * MathF.Sin(k * MathF.PI / 2) + buffer[length + i] * MathF.Cos(k * MathF.PI / 2);
        }
        return loop;
    }

    private static float Shape(Wave wave, double phase)
    {
        float s = MathF.Sin((float)(phase * 2 * Math.PI));
        return wave switch
        {
            Wave.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
            Wave.SoftSquare => MathF.Tanh(3f * s) / MathF.Tanh(3f),
            _ => s,
        };
    }
}
