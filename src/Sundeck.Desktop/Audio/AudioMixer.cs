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
/// <item>The music is written as it plays by a <see cref="MusicSequencer"/> in the stage's <see cref="MusicStyle"/>
/// (at most <see cref="MaxMusicVoices"/> notes at once); it follows the sailing loop's fade from moored to under way.</item>
/// <item>A compressor (<see cref="GlueThreshold"/>, <see cref="GlueRatio"/>) evens the sum out and
/// <see cref="Makeup"/> lifts it to a full level (about −16 LUFS in play); a gentle high shelf (<see cref="Air"/>) opens its top.</item>
/// <item>A limiter with an instant attack and a slow release keeps the sum under <see cref="Ceiling"/>, so a pile-up
/// gets quieter for a moment instead of clipping.</item>
/// </list>
/// Rendering allocates nothing.
/// </summary>
public sealed class AudioMixer : MusicSequencer.INoteSink
{
    public const int MaxMusicVoices = 24;

    /// <summary>The music's level under the effects at full master volume.</summary>
    public const float SongGain = 0.85f;

    public const int MaxVoices = 12;
    public const int MaxVoicesPerCue = 4;

    /// <summary>Seconds between two starts of the same cue; a request sooner than that is dropped.</summary>
    public const float MinimumGap = 0.035f;

    /// <summary>The highest absolute sample the mixer puts out (−2.5 dBFS; the limiter, <see cref="PeakLimiter"/>, also watches the wave between the samples, so what a converter draws there stays under −1 dBFS).</summary>
    public const float Ceiling = 0.75f;

    /// <summary>Samples the output lags the mix: the limiter's look-ahead.</summary>
    public const int LookAhead = PeakLimiter.LookAhead;

    /// <summary>Level above which the compressor turns the sum down, and by how much (3: 3 dB over gives 1 dB more).</summary>
    public const float GlueThreshold = 0.25f;

    public const float GlueRatio = 3f;

    /// <summary>The gain after the compressor.</summary>
    public const float Makeup = 1.55f;

    // The compressor's level follower rises in 5 ms and falls in 120 ms.
    private readonly float _glueAttack = 1f - MathF.Exp(-1f / (0.005f * Synth.SampleRate));
    private readonly float _glueRelease = 1f - MathF.Exp(-1f / (0.12f * Synth.SampleRate));
    private float _glueLevel;
    private float _lastBus;
    private readonly PeakLimiter _limiter = new(ReleaseSeconds);

    /// <summary>How much the bus's high shelf adds of the change from one sample to the next (+2 dB at 8 kHz).</summary>
    public const float Air = 0.4f;

    /// <summary>Seconds a change of mood takes to cross-fade between the loops.</summary>
    public const float AmbienceFade = 2f;

    /// <summary>Every effect's level on top of its own loudness: the effects sit over the music, not under it.</summary>
    public const float EffectGain = 1.7f;

    /// <summary>The loops' level under the effects at full master volume.</summary>
    public const float MusicGain = 0.6f;

    // The limiter lets go of a reduction with this time constant.
    private const float ReleaseSeconds = 0.25f;

    private static readonly int CueCount = Enum.GetValues<SoundCue>().Length;

    private readonly SoundLibrary _library;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly long[] _lastStart;
    private readonly float[] _loopGain = new float[2];
    private readonly int[] _loopPosition = new int[2];
    private readonly float _fadeStep = 1f / (AmbienceFade * Synth.SampleRate);
    private long _clock;
    private long _order;

    private readonly Voice[] _music = new Voice[MaxMusicVoices];
    private readonly MusicSequencer _sequencer;

    public AudioMixer(SoundLibrary library, uint musicSeed = 1)
    {
        _library = library;
        _sequencer = new MusicSequencer(this, MusicStyles.For(0), musicSeed);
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

    /// <summary>Whether the ambient loop and the music play (the player's music switch).</summary>
    public bool MusicOn { get; set; } = true;

    /// <summary>Whether the compressor and its makeup gain work on the sum (off: the sum as mixed, only limited).</summary>
    public bool Mastering { get; set; } = true;

    /// <summary>Whether the stage's music plays over the loops when <see cref="MusicOn"/> (off: the sea alone).</summary>
    public bool SongOn { get; set; } = true;

    /// <summary>The master volume, 0..1 (clamped; not a number counts as full).</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _master = 1f;

    /// <summary>The loop being faded in.</summary>
    public AmbientMood Ambience { get; set; }

    /// <summary>The stage whose music plays (it changes at the next bar).</summary>
    public int MusicStage
    {
        get => _musicStage;
        set
        {
            _musicStage = value;
            _sequencer.SetStyle(MusicStyles.For(value));
        }
    }

    private int _musicStage;

    /// <summary>The style playing now.</summary>
    public MusicStyle Music => _sequencer.Style;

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
            Gain = SoundLibrary.Loudness(cue) * EffectGain,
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
            float mix = MixVoices(_voices);

            if (MusicOn && SongOn)
            {
                if (_clock >= _sequencer.NextStep)
                {
                    _sequencer.Intensity = _loopGain[(int)AmbientMood.Sailing];
                    _sequencer.Step(_clock);
                }
                mix += MixVoices(_music) * SongGain;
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

            output[i] = Master(mix * _master);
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

    /// <summary>
    /// The master bus: the compressor and its makeup gain (when <see cref="Mastering"/>), then the limiter. The
    /// master volume comes before it, as on a mixing desk: the default volume (0.8) already plays at the full level,
    /// and the compressor gives back part of a small cut, so the bottom of the slider does more than its top.
    /// </summary>
    private float Master(float x)
    {
        if (Mastering)
        {
            float a = MathF.Abs(x);
            _glueLevel += (a - _glueLevel) * (a > _glueLevel ? _glueAttack : _glueRelease);
            if (_glueLevel > GlueThreshold) x *= MathF.Pow(GlueThreshold / _glueLevel, 1f - 1f / GlueRatio);
            x *= Makeup;
            // A gentle high shelf over everything: the music's bass and pads would otherwise hold the mix's top down.
            float lifted = x + Air * (x - _lastBus);
            _lastBus = x;
            x = lifted;
        }
        return _limiter.Next(x, Ceiling);
    }

    /// <summary>The next sample of every sounding voice, summed; voices that ran out are freed.</summary>
    private static float MixVoices(Voice[] voices)
    {
        float mix = 0f;
        for (int v = 0; v < voices.Length; v++)
        {
            ref Voice voice = ref voices[v];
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
        return mix;
    }

    /// <summary>A note of the music: into a free music voice, else in place of the oldest.</summary>
    void MusicSequencer.INoteSink.Note(Instrument instrument, int midi, float gain)
    {
        int slot = 0;
        for (int v = 0; v < _music.Length; v++)
        {
            if (_music[v].Samples == null) { slot = v; break; }
            if (_music[v].Order < _music[slot].Order) slot = v;
        }
        float step = Instruments.Pitched(instrument) ? MathF.Pow(2f, (midi - Instruments.BaseMidi(instrument)) / 12f) : 1f;
        _music[slot] = new Voice
        {
            Samples = _library.Note(instrument),
            Cue = -1,
            Step = Math.Clamp(step, 0.25f, 4f),
            Gain = gain,
            Order = ++_order,
        };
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
