namespace Sundeck.Desktop.Audio;

/// <summary>
/// A state-variable filter: one input sample in, its band-pass and low-pass parts out. The centre may change every
/// sample (for sweeps); it is kept below a sixth of the sample rate, where this filter stays stable.
/// </summary>
internal struct BandFilter
{
    private float _low;
    private float _band;
    private float _hz;
    private float _f;

    /// <summary>The low-pass part of the last sample.</summary>
    public readonly float Low => _low;

    /// <summary>Filters one sample; returns its band-pass part. <paramref name="damping"/> is 1/Q (2 is broad, 0.2 rings).</summary>
    public float Next(float input, float hz, float damping)
    {
        // Most filters hold their centre for thousands of samples: the coefficient is worked out only when it moves.
        if (hz != _hz)
        {
            _hz = hz;
            _f = 2f * MathF.Sin(MathF.PI * Math.Clamp(hz, 10f, Synth.SampleRate / 6f) / Synth.SampleRate);
        }
        float f = _f;
        _low += f * _band;
        float high = input - _low - damping * _band;
        _band += f * high;
        return _band;
    }
}
