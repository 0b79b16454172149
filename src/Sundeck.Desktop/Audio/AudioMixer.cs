using Sundeck.Engine.Audio;

namespace Sundeck.Desktop.Audio;

/// <summary>
/// Mixes the game's effects and the ambient loop into mono samples. Pure arithmetic with no device behind it, so
/// the window's player, an offline recording and the tests all hear the same thing.
/// <list type="bullet">
/// <item>At most <see cref="MaxVoices"/> effects sound at once, and at most <see cref="MaxVoicesPerCue"/> of one cue; a
/// new one takes the place of the oldest. A cue asked for again within <see cref="MinimumGap"/> of its last start is
/// thinned out: a burst of bills becomes a quick run of clinks rather than a wall of them.</item>
/// <item>Each effect plays at its own loudness times the master volume; the loops cross-fade over
/// <see cref="AmbienceFade"/> seconds when the mood changes.</item>
/// <item>A limiter with an instant attack and a slow release keeps the sum under <see cref="Ceiling"/>, so a pile-up
/// gets quieter for a moment instead of clipping.</item>
/// </list>
/// Rendering allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxVoices = 12;
    public const int MaxVoicesPerCue = 4;

    /// <summary>Seconds between two starts of the same cue; a request sooner than that is dropped.</summary>
    public const float MinimumGap = 0.035f;

    /// <summary>The highest absolute sample the mixer puts out (about −1 dBFS).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Seconds a change of mood takes to cross-fade between the loops.</summary>
    public const float AmbienceFade = 2f;

    /// <summary>The loops' level under the effects at full master volume.</summary>
    public const float MusicGain = 0.45f;

    // The limiter lets go of a reduction with this time constant.
    private const float ReleaseSeconds = 0.25f;

    private static readonly int CueCount = Enum.GetValues<SoundCue>().Length;

    private readonly SoundLibrary _library;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly long[] _lastStart;
    private readonly float[] _loopGain = new float[2];
    private readonly int[] _loopPosition = new int[2];
    private readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Synth.SampleRate));
    private readonly float _fadeStep = 1f / (AmbienceFade * Synth.SampleRate);
    private long _clock;
    private long _order;
    private float _limit = 1f;

    public AudioMixer(SoundLibrary library)
    {
        _library = library;
        _lastStart = new long[CueCount];
        Array.Fill(_lastStart, long.MinValue / 2);
        _loopGain[(int)AmbientMood.Calm] = 1f;
    }

    /// <summary>Whether effects play; turning them off silences the ones sounding and ignores new ones.</summary>
    public bool EffectsOn
    {
        get => _effectsOn;
        set
        {
            _effectsOn = value;
            if (!value) Array.Clear(_voices);
        }
    }

    private bool _effectsOn = true;

    /// <summary>Whether the ambient loop plays.</summary>
    public bool MusicOn { get; set; } = true;

    /// <summary>The master volume, 0..1 (clamped; not a number counts as full).</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _master = 1f;

    /// <summary>The loop being faded in.</summary>
    public AmbientMood Ambience { get; set; }

    /// <summary>Effects sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (Voice v in _voices) if (v.Samples != null) n++;
            return n;
        }
    }

    /// <summary>Requests dropped because their cue had just started (thinned bursts).</summary>
    public long Thinned { get; private set; }

    /// <summary>Starts <paramref name="cue"/>'s effect at the next rendered sample, <paramref name="pitch"/> times faster and higher.</summary>
    public void Play(SoundCue cue, float pitch = 1f)
    {
        int c = (int)cue;
        if (!EffectsOn || (uint)c >= (uint)CueCount) return;
        if (_clock - _lastStart[c] < (long)(MinimumGap * Synth.SampleRate))
        {
            Thinned++;
            return;
        }
        _lastStart[c] = _clock;
        int slot = FreeSlot(c);
        _voices[slot] = new Voice
        {
            Samples = _library.Effect(cue),
            Cue = c,
            Step = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f,
            Gain = SoundLibrary.Loudness(cue),
            Order = ++_order,
        };
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples.</summary>
    public void Render(Span<float> output)
    {
        float[] calm = _library.Loop(AmbientMood.Calm), sailing = _library.Loop(AmbientMood.Sailing);
        int target = (int)Ambience;
        for (int i = 0; i < output.Length; i++)
        {
            float mix = 0f;
            for (int v = 0; v < _voices.Length; v++)
            {
                ref Voice voice = ref _voices[v];
                float[]? s = voice.Samples;
                if (s == null) continue;
                int at = (int)voice.Position;
                if (at + 1 >= s.Length)
                {
                    voice = default;
                    continue;
                }
                float frac = (float)(voice.Position - at);
                mix += (s[at] + (s[at + 1] - s[at]) * frac) * voice.Gain;
                voice.Position += voice.Step;
            }

            for (int m = 0; m < 2; m++)
            {
                float g = _loopGain[m];
                g = m == target ? MathF.Min(1f, g + _fadeStep) : MathF.Max(0f, g - _fadeStep);
                _loopGain[m] = g;
                float[] loop = m == 0 ? calm : sailing;
                int p = _loopPosition[m];
                if (MusicOn && g > 0f) mix += loop[p] * g * MusicGain;
                _loopPosition[m] = p + 1 == loop.Length ? 0 : p + 1;
            }

            float x = mix * _master;
            float level = MathF.Abs(x) * _limit;
            if (level > Ceiling) _limit = Ceiling / MathF.Abs(x);
            else _limit += (1f - _limit) * _release;
            output[i] = Math.Clamp(x * _limit, -Ceiling, Ceiling);
            _clock++;
        }
    }

    /// <summary>Mixes the next samples as signed 16-bit values (what the audio device and a WAV file take).</summary>
    public void Render(Span<float> scratch, Span<short> output)
    {
        Span<float> mix = scratch[..output.Length];
        Render(mix);
        for (int i = 0; i < output.Length; i++) output[i] = (short)MathF.Round(mix[i] * short.MaxValue);
    }

    // A free voice; else the oldest of this cue once it has its share; else the oldest of all.
    private int FreeSlot(int cue)
    {
        int free = -1, oldestOfCue = -1, oldest = 0, ofCue = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            Voice voice = _voices[v];
            if (voice.Samples == null)
            {
                if (free < 0) free = v;
                continue;
            }
            if (voice.Order < _voices[oldest].Order || _voices[oldest].Samples == null) oldest = v;
            if (voice.Cue != cue) continue;
            ofCue++;
            if (oldestOfCue < 0 || voice.Order < _voices[oldestOfCue].Order) oldestOfCue = v;
        }
        if (ofCue >= MaxVoicesPerCue) return oldestOfCue;
        return free >= 0 ? free : oldest;
    }

    private struct Voice
    {
        public float[]? Samples;
        public int Cue;
        public double Position;
        public float Step;
        public float Gain;
        public long Order;
    }
}
