namespace Sundeck.Desktop.Audio;

/// <summary>
/// The loudness of a sound sample by sample: a straight rise over the attack, then an exponential fall (one factor
/// of e per <c>decay</c> seconds; none when the decay is 0), and a 5 ms fade at the very end so nothing stops on a
/// click. The fall is a running product, so a long tone costs one multiplication a sample.
/// </summary>
internal struct Envelope
{
    private const float TailSeconds = 0.005f;

    private readonly int _attack;
    private readonly int _length;
    private readonly int _tail;
    private readonly float _fallStep;
    private float _fall;
    private int _i;

    public Envelope(float seconds, float attack, float decay)
    {
        _length = Synth.Samples(seconds);
        _attack = Synth.Samples(attack);
        _tail = Math.Max(1, Synth.Samples(TailSeconds));
        _fallStep = decay > 0f ? MathF.Exp(-1f / (decay * Synth.SampleRate)) : 1f;
        _fall = 1f;
        _i = 0;
    }

    public float Next()
    {
        int i = _i++;
        float rise = _attack > 0 ? Math.Min(1f, i / (float)_attack) : 1f;
        if (i > _attack) _fall *= _fallStep;
        float tail = Math.Clamp((_length - i) / (float)_tail, 0f, 1f);
        return rise * _fall * tail;
    }
}
