using static Sundeck.Desktop.Audio.Synth;

namespace Sundeck.Desktop.Audio;

/// <summary>
/// One note of every <see cref="Instrument"/>, synthesized at <see cref="BaseMidi"/> (the drums at their own pitch)
/// and normalised to <see cref="Peak"/>: the mixer plays it faster or slower for other notes.
/// </summary>
internal static class Instruments
{
    /// <summary>The loudest sample of every instrument's note.</summary>
    public const float Peak = 0.8f;

    /// <summary>The note every pitched instrument is made at (C4; the bass at C2).</summary>
    public static int BaseMidi(Instrument i) => i == Instrument.Bass ? 36 : 60;

    public static bool Pitched(Instrument i) => i < Instrument.Kick;

    public static float[] Build(Instrument instrument)
    {
        const float c4 = 261.63f;
        float[] b;
        switch (instrument)
        {
            case Instrument.Marimba:
                // A mallet on a wooden bar: the fundamental and the bar's bright fourth partial, a click on the front.
                b = Silence(0.7f);
                Tone(b, 0f, 0.7f, c4, c4, Wave.Sine, 1f, 0.002f, 0.17f);
                Tone(b, 0f, 0.18f, c4 * 3.93f, c4 * 3.93f, Wave.Sine, 0.35f, 0.001f, 0.035f);
                Tone(b, 0f, 0.06f, c4 * 9.2f, c4 * 9.2f, Wave.Sine, 0.12f, 0.0005f, 0.01f);
                break;
            case Instrument.Keys:
                // An electric piano: a sine with a bell-like tine an octave and a fifth up that fades first.
                b = Silence(1.2f);
                Tone(b, 0f, 1.2f, c4, c4, Wave.Sine, 1f, 0.003f, 0.45f);
                Tone(b, 0f, 0.5f, c4 * 2f, c4 * 2f, Wave.Triangle, 0.3f, 0.002f, 0.2f);
                Tone(b, 0f, 0.25f, c4 * 7f, c4 * 7f, Wave.Sine, 0.14f, 0.001f, 0.05f);
                break;
            case Instrument.Steel:
                // A steel pan: a strong fundamental, its octave and a slightly sharp twelfth, with a soft strike.
                b = Silence(0.9f);
                Tone(b, 0f, 0.9f, c4, c4, Wave.Sine, 1f, 0.004f, 0.3f);
                Tone(b, 0f, 0.6f, c4 * 2.01f, c4 * 2.01f, Wave.Sine, 0.55f, 0.003f, 0.18f);
                Tone(b, 0f, 0.35f, c4 * 3.02f, c4 * 3.02f, Wave.Sine, 0.25f, 0.002f, 0.08f);
                Noise(b, 0f, 0.02f, 4000f, 3000f, 0.15f, 0.0005f, 0.005f, 41);
                break;
            case Instrument.Pluck:
                // A bright plucked synth: a soft square and its octave, quick to fall, with a glassy top.
                b = Silence(0.6f);
                Tone(b, 0f, 0.6f, c4, c4, Wave.SoftSquare, 0.7f, 0.002f, 0.14f);
                Tone(b, 0f, 0.4f, c4 * 2f, c4 * 2f, Wave.Triangle, 0.4f, 0.002f, 0.1f);
                Tone(b, 0f, 0.12f, c4 * 6f, c4 * 6f, Wave.Sine, 0.2f, 0.001f, 0.03f);
                break;
            case Instrument.Bass:
                // A round bass at C2: a sine with a little of its second and third harmonics for small speakers.
                b = Silence(0.8f);
                float c2 = c4 / 4f;
                Tone(b, 0f, 0.8f, c2, c2, Wave.Sine, 1f, 0.005f, 0.35f);
                Tone(b, 0f, 0.6f, c2 * 2f, c2 * 2f, Wave.Sine, 0.45f, 0.004f, 0.22f);
                Tone(b, 0f, 0.3f, c2 * 3f, c2 * 3f, Wave.SoftSquare, 0.18f, 0.003f, 0.1f);
                break;
            case Instrument.Pad:
                // A soft pad: two triangles a hair apart, slow to rise and to fade, with a gentle vibrato.
                b = Silence(2.6f);
                Tone(b, 0f, 2.6f, c4, c4, Wave.Triangle, 0.6f, 0.5f, 1.4f, vibratoHz: 4.5f);
                Tone(b, 0f, 2.6f, c4 * 1.004f, c4 * 1.004f, Wave.Triangle, 0.5f, 0.6f, 1.3f);
                Tone(b, 0f, 2.4f, c4 * 2f, c4 * 2f, Wave.Sine, 0.2f, 0.4f, 1f);
                break;
            case Instrument.Bell:
                // A glockenspiel: inharmonic partials ringing high above the note.
                b = Silence(1.4f);
                Tone(b, 0f, 1.4f, c4 * 2f, c4 * 2f, Wave.Sine, 1f, 0.001f, 0.5f);
                Tone(b, 0f, 0.8f, c4 * 5.4f, c4 * 5.4f, Wave.Sine, 0.4f, 0.001f, 0.2f);
                Tone(b, 0f, 0.4f, c4 * 8.9f, c4 * 8.9f, Wave.Sine, 0.2f, 0.001f, 0.08f);
                break;
            case Instrument.Kick:
                b = Silence(0.35f);
                Tone(b, 0f, 0.35f, 150f, 45f, Wave.Sine, 1f, 0.001f, 0.09f);
                Noise(b, 0f, 0.015f, 3000f, 1500f, 0.25f, 0.0005f, 0.004f, 42);
                break;
            case Instrument.Snare:
                // A clap-like snare: a short tone body and bright noise.
                b = Silence(0.25f);
                Tone(b, 0f, 0.1f, 220f, 160f, Wave.Triangle, 0.5f, 0.001f, 0.03f);
                Noise(b, 0f, 0.25f, 5000f, 3000f, 1f, 0.001f, 0.06f, 43);
                break;
            case Instrument.Hat:
                b = Silence(0.08f);
                Noise(b, 0f, 0.08f, 9000f, 9000f, 1f, 0.0005f, 0.018f, 44);
                break;
            case Instrument.Shaker:
                b = Silence(0.1f);
                Noise(b, 0f, 0.1f, 7000f, 6000f, 1f, 0.02f, 0.025f, 45);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(instrument), instrument, "no such instrument");
        }
        return Normalize(b, Peak);
    }
}
