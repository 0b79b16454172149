namespace Sundeck.Desktop.Audio;

/// <summary>
/// Writes the music as it plays, a sixteenth note at a time, from a <see cref="MusicStyle"/> and a seeded random
/// source: every eight bars it picks a new chord progression and a new arrangement (full band, a breakdown without
/// drums, a groove without the tune, the tune over pads), now and then a key a fourth up, and every bar a new
/// rhythm and line for the tune, walking the scale and landing on the chord's notes. So it never plays the same
/// minute twice. Moored (<see cref="Intensity"/> near 0) only the pads, the bass's first beat and a sparse tune
/// play; under way the band comes in. Allocates nothing.
/// </summary>
public sealed class MusicSequencer
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    private readonly INoteSink _sink;
    private MusicStyle _style;
    private uint _rng;
    private double _nextStep;
    private int _step;
    private int _bar;
    private int[] _progression;
    private int _section = -1;
    private Arrangement _arrangement;
    private int _transpose;
    private int _bassPattern, _chordPattern, _kickPattern, _snarePattern, _hatPattern, _rhythm;
    private int _leadDegree = 7;

    public MusicSequencer(INoteSink sink, MusicStyle style, uint seed)
    {
        _sink = sink;
        _style = style;
        _rng = seed == 0 ? 0x9E3779B9u : seed;
        _progression = style.Progressions[0];
    }

    /// <summary>What plays: 0 moored (pads and a sparse tune), 1 under way (the whole band). Read at every step.</summary>
    public float Intensity { get; set; }

    public MusicStyle Style => _style;

    /// <summary>The sample at which the next step sounds.</summary>
    public long NextStep => (long)Math.Ceiling(_nextStep);

    /// <summary>Bars played since the style was set.</summary>
    public int Bar => _bar;

    /// <summary>Changes the style; the new one starts with its next bar from the top of a section.</summary>
    public void SetStyle(MusicStyle style)
    {
        if (ReferenceEquals(style, _style)) return;
        _style = style;
        _step = 0;
        _bar = 0;
        _section = -1;
        _transpose = 0;
    }

    /// <summary>Plays the step due now (at <see cref="NextStep"/>; <paramref name="clock"/> later than that starts the grid again from it) and schedules the next one.</summary>
    public void Step(long clock)
    {
        // Steps are kept on an exact grid, so rounding never drifts the beat; a late call (the music was off) starts afresh.
        double at = clock - _nextStep > 1.0 ? clock : _nextStep;
        if (_step == 0) StartBar();
        PlayStep(_step);
        float stepSamples = Synth.SampleRate * 60f / _style.Bpm / 4f;
        // A swung style pushes every second eighth note late.
        int next = _step + 1;
        float swing = next % 4 == 2 ? _style.Swing : 0f;
        float back = _step % 4 == 2 ? _style.Swing : 0f;
        _nextStep = at + stepSamples * (1.0 + swing - back);
        _step = next % 16;
        if (_step == 0) _bar++;
    }

    private void StartBar()
    {
        if (_bar % 8 == 0 && _bar / 8 != _section) StartSection();
        if (_bar % 2 == 0) _bassPattern = Pick(_style.Bass.Length);
        _rhythm = Pick(_style.LeadRhythms.Length);
        if (_bar % 4 == 0)
        {
            _chordPattern = Pick(_style.Chords.Length);
            _hatPattern = Pick(_style.Hat.Length);
        }
        _kickPattern = _bar % 4 == 3 ? Pick(_style.Kick.Length) : 0;
        _snarePattern = _bar % 4 == 3 ? Pick(_style.Snare.Length) : 0;
    }

    private void StartSection()
    {
        _section = _bar / 8;
        int[] previous = _progression;
        do _progression = _style.Progressions[Pick(_style.Progressions.Length)];
        while (_style.Progressions.Length > 1 && ReferenceEquals(previous, _progression));
        Arrangement last = _arrangement;
        // The first section is always the whole band; after that, no arrangement twice running.
        if (_section == 0) _arrangement = Arrangement.Full;
        else
            do _arrangement = (Arrangement)Pick(4);
            while (_arrangement == last);
        // One section in three lifts a fourth; it comes back down after.
        _transpose = _section > 0 && _transpose == 0 && Pick(3) == 0 ? 5 : 0;
    }

    private void PlayStep(int s)
    {
        int bar = _bar % 4;
        int chord = _progression[bar];
        int nextChord = _progression[(bar + 1) % 4];
        bool band = Intensity > 0.5f;
        float drive = 0.35f + 0.65f * Intensity;
        int key = _style.Key + _transpose;

        // Pads (or the comp's held chord) always carry the harmony; moored they are all there is with the bass.
        char comp = _style.Chords[_chordPattern][s];
        bool held = _style.Comp == Instrument.Pad || comp == 'h';
        if (s == 0 && (held || !band || _arrangement == Arrangement.Breakdown))
            PlayChord(Instrument.Pad, key - 12, chord, 0.3f);
        else if (band && comp == 'x' && _style.Comp != Instrument.Pad && _arrangement != Arrangement.Breakdown)
            PlayChord(_style.Comp, key - 12, chord, 0.24f * drive);

        char bass = _style.Bass[_bassPattern][s];
        if (bass != '.' && (band || s == 0))
        {
            int root = key - 24 + Degree(chord);
            int note = bass switch
            {
                'F' => root + 7,
                'O' => root + 12,
                // A walking step: a semitone under or a tone over the next chord's root.
                'W' => key - 24 + Degree(nextChord) + (Pick(2) == 0 ? -1 : 2),
                _ => root,
            };
            _sink.Note(Instrument.Bass, note, (s == 0 ? 0.75f : 0.6f) * drive);
        }

        if (band && _arrangement != Arrangement.Breakdown && _arrangement != Arrangement.Tune)
        {
            if (_style.Kick[_kickPattern][s] == 'x') _sink.Note(Instrument.Kick, 0, 0.8f);
            if (_style.Snare[_snarePattern][s] == 'x') _sink.Note(Instrument.Snare, 0, 0.42f);
            if (_style.Hat[_hatPattern][s] == 'x') _sink.Note(_style.Bpm < 100f ? Instrument.Shaker : Instrument.Hat, 0, s % 4 == 0 ? 0.3f : 0.22f);
        }
        else if (band && _style.Hat[_hatPattern][s] == 'x' && s % 4 == 2)
            _sink.Note(Instrument.Shaker, 0, 0.18f);

        // The tune: in the groove it gives way to a few bell notes; moored it plays every other bar, softly.
        bool tune = _arrangement != Arrangement.Groove || !band;
        if (!band && _bar % 2 == 1) tune = false;
        if (_style.LeadRhythms[_rhythm][s] == 'x')
        {
            if (tune) PlayLead(key, chord, s, (band ? 0.5f : 0.32f) * (s % 4 == 0 ? 1f : 0.82f));
            else if (s % 8 == 0 && Pick(2) == 0) _sink.Note(_style.Colour, key + 12 + Degree(chord + 2 * Pick(3)), 0.28f);
        }
    }

    private void PlayLead(int key, int chord, int s, float gain)
    {
        if (s % 4 == 0 || (_bar % 4 == 3 && s >= 8))
        {
            // On the beat (and at a phrase's end) the tune lands on one of the chord's notes near where it is.
            int best = _leadDegree, bestDistance = int.MaxValue;
            int tone = Pick(3);
            for (int octave = 0; octave < 3; octave++)
            {
                int d = chord + 2 * tone + 7 * octave;
                int distance = Math.Abs(d - _leadDegree);
                if (distance < bestDistance) { best = d; bestDistance = distance; }
            }
            _leadDegree = best;
        }
        else
        {
            int move = Pick(5) - 2;
            _leadDegree += move == 0 ? 1 : move;
        }
        // Keep the tune in its range: it turns back at the ends.
        if (_leadDegree < 3) _leadDegree += 2;
        if (_leadDegree > 13) _leadDegree -= 3;
        _sink.Note(_style.Lead, key + Degree(_leadDegree), gain);
    }

    private void PlayChord(Instrument instrument, int key, int degree, float gain)
    {
        int tones = _style.Sevenths ? 4 : 3;
        for (int i = 0; i < tones; i++) _sink.Note(instrument, key + Degree(degree + 2 * i), gain / MathF.Sqrt(tones));
    }

    /// <summary>Semitones above the key of a scale degree (0 = the key note; 7 = an octave up).</summary>
    private static int Degree(int degree)
    {
        int octave = degree >= 0 ? degree / 7 : (degree - 6) / 7;
        return Major[degree - octave * 7] + 12 * octave;
    }

    /// <summary>A whole number in 0..<paramref name="n"/>−1 from the sequencer's own xorshift source.</summary>
    private int Pick(int n)
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return n <= 1 ? 0 : (int)(_rng % (uint)n);
    }

    private enum Arrangement
    {
        Full = 0,
        Breakdown = 1,
        Groove = 2,
        Tune = 3,
    }

    /// <summary>Where the sequencer's notes go (the mixer): an instrument, a MIDI note (ignored for drums) and a gain.</summary>
    public interface INoteSink
    {
        void Note(Instrument instrument, int midi, float gain);
    }
}
