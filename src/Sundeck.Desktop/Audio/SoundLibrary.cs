using Sundeck.Engine.Audio;
using static Sundeck.Desktop.Audio.Synth;

namespace Sundeck.Desktop.Audio;

/// <summary>
/// Every sound of the game, synthesized once at start: one short effect per <see cref="SoundCue"/> and one loop per
/// <see cref="AmbientMood"/>. Each effect peaks at <see cref="EffectPeak"/> and each loop at <see cref="LoopPeak"/>,
/// so the mixer's gains alone decide how loud they play. Building all of them takes a few milliseconds.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>The loudest sample of every effect as synthesized.</summary>
    public const float EffectPeak = 0.8f;

    /// <summary>The loudest sample of every ambient loop as synthesized.</summary>
    public const float LoopPeak = 0.6f;

    private readonly float[][] _effects;
    private readonly float[][] _loops;
    private readonly float[][] _notes;

    public SoundLibrary()
    {
        SoundCue[] cues = Enum.GetValues<SoundCue>();
        _effects = new float[cues.Length][];
        _loops = new float[2][];
        Instrument[] instruments = Enum.GetValues<Instrument>();
        _notes = new float[instruments.Length][];
        // The loops are most of the work: they are made side by side with the effects (each on its own, so the
        // samples are the same whatever the order).
        Parallel.Invoke(
            () => _loops[0] = Normalize(AmbientLoops.Calm(), LoopPeak),
            () => _loops[1] = Normalize(AmbientLoops.Sailing(), LoopPeak),
            () =>
            {
                foreach (SoundCue cue in cues) _effects[(int)cue] = Normalize(Brighten(Build(cue)), EffectPeak);
                foreach (Instrument i in instruments) _notes[(int)i] = Instruments.Build(i);
            });
    }

    /// <summary>The samples of <paramref name="cue"/>'s effect (mono, <see cref="Synth.SampleRate"/>).</summary>
    public float[] Effect(SoundCue cue) => _effects[(int)cue];

    /// <summary>One note of <paramref name="instrument"/> at <see cref="Instruments.BaseMidi"/>, for the music.</summary>
    public float[] Note(Instrument instrument) => _notes[(int)instrument];

    /// <summary>The samples of <paramref name="mood"/>'s loop; its last sample runs straight into its first.</summary>
    public float[] Loop(AmbientMood mood) => _loops[(int)mood];

    /// <summary>How long each effect lasts, in seconds (what <see cref="Build"/> makes).</summary>
    public static float Length(SoundCue cue) => cue switch
    {
        SoundCue.ProductToArms => 0.10f,
        SoundCue.ProductToShelf => 0.12f,
        SoundCue.BillPickup => 0.16f,
        SoundCue.AreaBuilt => 0.60f,
        SoundCue.RegisterDing => 0.90f,
        SoundCue.CarArrival => 1.10f,
        SoundCue.StageComplete => 1.50f,
        SoundCue.ButtonClick => 0.05f,
        SoundCue.AreaFanfare => 1.0f,
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no sound for this cue"),
    };

    /// <summary>How loud each effect plays relative to the others (the mixer's gain per voice before the master volume).</summary>
    public static float Loudness(SoundCue cue) => cue switch
    {
        SoundCue.ButtonClick => 0.35f,
        SoundCue.BillPickup => 0.38f,
        SoundCue.ProductToArms or SoundCue.ProductToShelf => 0.5f,
        SoundCue.RegisterDing or SoundCue.CarArrival => 0.55f,
        _ => 0.65f,
    };

    /// <summary>
    /// Lifts the top of an effect: the sample's difference from the one before is added back (a first-order high
    /// shelf: +5 dB at 8 kHz, under 0.2 dB below 1 kHz), so clinks, pops and whooshes cut through the music.
    /// </summary>
    public static float[] Brighten(float[] b)
    {
        float previous = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float x = b[i];
            b[i] = x + BrightenAmount * (x - previous);
            previous = x;
        }
        return b;
    }

    /// <summary>How much of the sample-to-sample difference <see cref="Brighten"/> adds.</summary>
    public const float BrightenAmount = 0.9f;

    // A brass-like note: a soft square for the body and its bright second and third harmonics, a touch of vibrato.
    private static void Brass(float[] b, float at, float seconds, float hz, float gain)
    {
        Tone(b, at, seconds, hz, hz, Wave.SoftSquare, gain, 0.012f, seconds * 0.45f, vibratoHz: 5.5f);
        Tone(b, at, seconds, hz * 2f, hz * 2f, Wave.Sine, gain * 0.35f, 0.01f, seconds * 0.35f);
        Tone(b, at, seconds * 0.7f, hz * 3f, hz * 3f, Wave.Sine, gain * 0.18f, 0.008f, seconds * 0.25f);
    }

    private static float[] Build(SoundCue cue)
    {
        float[] b = Silence(Length(cue));
        switch (cue)
        {
            case SoundCue.ProductToArms:
                // A round, rising-then-falling pop: a sine dropping fast, with a breath of noise on the front.
                Tone(b, 0f, 0.10f, 880f, 330f, Wave.Sine, 1f, 0.003f, 0.03f);
                Tone(b, 0f, 0.06f, 1760f, 660f, Wave.Sine, 0.25f, 0.002f, 0.015f);
                Noise(b, 0f, 0.02f, 3000f, 1500f, 0.3f, 0.001f, 0.005f, 11);
                break;
            case SoundCue.ProductToShelf:
                // Lower and woodier than the arms' pop: something set down.
                Tone(b, 0f, 0.12f, 520f, 190f, Wave.Triangle, 0.9f, 0.002f, 0.035f);
                Tone(b, 0f, 0.05f, 1300f, 900f, Wave.Sine, 0.3f, 0.001f, 0.012f);
                Noise(b, 0f, 0.03f, 1800f, 900f, 0.35f, 0.001f, 0.008f, 12);
                break;
            case SoundCue.BillPickup:
                // A coin-like clink: two bright, inharmonic partials ringing briefly.
                Tone(b, 0f, 0.16f, 2093f, 2093f, Wave.Sine, 0.8f, 0.001f, 0.045f);
                Tone(b, 0f, 0.16f, 3136f, 3136f, Wave.Sine, 0.45f, 0.001f, 0.03f);
                Tone(b, 0f, 0.10f, 5020f, 5020f, Wave.Sine, 0.2f, 0.001f, 0.015f);
                break;
            case SoundCue.AreaBuilt:
                // A whoosh sweeping up into a pop as the area lands.
                Noise(b, 0f, 0.38f, 300f, 3500f, 1f, 0.25f, 0.08f, 13);
                Tone(b, 0.30f, 0.30f, 700f, 220f, Wave.Sine, 1.1f, 0.003f, 0.06f);
                Tone(b, 0.30f, 0.12f, 1400f, 500f, Wave.Triangle, 0.35f, 0.002f, 0.03f);
                break;
            case SoundCue.RegisterDing:
                // The register's drawer clack, then a bell: a fundamental with two higher partials.
                Noise(b, 0f, 0.04f, 2500f, 1200f, 0.5f, 0.001f, 0.01f, 14);
                Tone(b, 0.03f, 0.87f, 1319f, 1319f, Wave.Sine, 0.8f, 0.002f, 0.25f);
                Tone(b, 0.03f, 0.6f, 2638f, 2638f, Wave.Sine, 0.3f, 0.002f, 0.12f);
                Tone(b, 0.03f, 0.4f, 3560f, 3560f, Wave.Sine, 0.15f, 0.002f, 0.07f);
                break;
            case SoundCue.CarArrival:
                // A door shut (a low thud and a rattle), then two short toots of a two-note horn.
                Tone(b, 0f, 0.18f, 110f, 60f, Wave.Sine, 1f, 0.002f, 0.05f);
                Noise(b, 0f, 0.10f, 600f, 250f, 0.7f, 0.001f, 0.03f, 15);
                for (int toot = 0; toot < 2; toot++)
                {
                    float at = 0.40f + toot * 0.30f;
                    float length = toot == 0 ? 0.16f : 0.34f;
                    Tone(b, at, length, 440f, 440f, Wave.SoftSquare, 0.35f, 0.01f, 0f);
                    Tone(b, at, length, 554f, 554f, Wave.SoftSquare, 0.3f, 0.01f, 0f);
                }
                break;
            case SoundCue.StageComplete:
                // A bright fanfare: three rising notes and a held chord with a little vibrato.
                float[] run = [523.25f, 659.25f, 783.99f];
                for (int i = 0; i < run.Length; i++)
                {
                    Tone(b, i * 0.13f, 0.14f, run[i], run[i], Wave.Triangle, 0.7f, 0.005f, 0.2f);
                    Tone(b, i * 0.13f, 0.14f, run[i] * 2, run[i] * 2, Wave.Sine, 0.2f, 0.005f, 0.1f);
                }
                foreach (float hz in new[] { 1046.5f, 783.99f, 659.25f, 523.25f })
                    Tone(b, 0.39f, 1.11f, hz, hz, Wave.Triangle, 0.4f, 0.01f, 0.45f, vibratoHz: 5.5f);
                Noise(b, 0.39f, 0.3f, 5000f, 5000f, 0.15f, 0.002f, 0.08f, 16);
                break;
            case SoundCue.AreaFanfare:
                // A quick "ta-da" in brass: two pickup notes and a bright major chord that rings, over a sparkle.
                Brass(b, 0f, 0.09f, 783.99f, 0.55f);
                Brass(b, 0.1f, 0.09f, 1046.5f, 0.6f);
                foreach (float hz in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
                    Brass(b, 0.2f, 0.8f, hz, 0.42f);
                Tone(b, 0.2f, 0.6f, 2093f, 2093f, Wave.Sine, 0.18f, 0.002f, 0.2f);
                Noise(b, 0.2f, 0.5f, 7000f, 9000f, 0.2f, 0.002f, 0.15f, 18);
                break;
            case SoundCue.ButtonClick:
                // A soft tick: short and gentle, it plays on every press.
                Tone(b, 0f, 0.05f, 1800f, 1100f, Wave.Sine, 0.8f, 0.001f, 0.012f);
                Noise(b, 0f, 0.015f, 4000f, 3000f, 0.25f, 0.0005f, 0.003f, 17);
                break;
        }
        return b;
    }
}
