namespace Sundeck.Engine.Audio;

/// <summary>
/// The sounds gameplay raised, waiting for the host to play them. Gameplay calls <see cref="Play"/> or
/// <see cref="PlayRising"/> at the event; a window host drains the queue with <see cref="TryDequeue"/> once per
/// frame. A headless host never drains it: the queue holds at most <see cref="Capacity"/> requests and a new one
/// pushes out the oldest, so nothing grows. Nothing here allocates after construction.
/// </summary>
public sealed class SoundCues
{
    /// <summary>Requests kept at most; about a second of the busiest play.</summary>
    public const int Capacity = 64;

    /// <summary>A cue raised again within this many seconds of game time continues its rising series.</summary>
    public const float SeriesWindow = 0.35f;

    /// <summary>Semitones a series climbs per step, and the most steps it climbs (an octave).</summary>
    public const int SeriesMaxSteps = 12;

    private static readonly int CueCount = Enum.GetValues<SoundCue>().Length;

    private readonly GameTime _time;
    private readonly SoundRequest[] _queue = new SoundRequest[Capacity];
    private readonly double[] _seriesLast;
    private readonly int[] _seriesStep;
    private int _head;
    private int _count;

    public SoundCues(GameTime time)
    {
        _time = time;
        _seriesLast = new double[CueCount];
        _seriesStep = new int[CueCount];
        ResetSeries();
    }

    /// <summary>Requests waiting to be played.</summary>
    public int Count => _count;

    /// <summary>Requests pushed out unplayed because the queue was full (a host that never drains it).</summary>
    public long Dropped { get; private set; }

    /// <summary>The background loop wanted now. Back to <see cref="AmbientMood.Calm"/> whenever a scene loads.</summary>
    public AmbientMood Ambience { get; set; }

    /// <summary>The stage whose music the host plays (each stage has its own); kept across scene loads until set again.</summary>
    public int MusicStage { get; set; }

    /// <summary>Raises <paramref name="cue"/> at <paramref name="pitch"/> (clamped to 0.25..4; not a number plays at 1).</summary>
    public void Play(SoundCue cue, float pitch = 1f)
    {
        if (!float.IsFinite(pitch)) pitch = 1f;
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        int tail = (_head + _count) % Capacity;
        if (_count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            Dropped++;
        }
        else _count++;
        _queue[tail] = new SoundRequest(cue, pitch);
    }

    /// <summary>
    /// Raises <paramref name="cue"/> one semitone above the last one when it follows it within
    /// <see cref="SeriesWindow"/> seconds of game time (up to an octave up); after a pause the series starts again at 1.
    /// </summary>
    public void PlayRising(SoundCue cue)
    {
        int i = (int)cue;
        if ((uint)i >= (uint)CueCount)
        {
            Play(cue);
            return;
        }
        double now = _time.TimeAsDouble;
        int step = now - _seriesLast[i] <= SeriesWindow ? Math.Min(_seriesStep[i] + 1, SeriesMaxSteps) : 0;
        _seriesStep[i] = step;
        _seriesLast[i] = now;
        Play(cue, MathF.Pow(2f, step / 12f));
    }

    /// <summary>Takes the oldest waiting request; false when none waits.</summary>
    public bool TryDequeue(out SoundRequest request)
    {
        if (_count == 0)
        {
            request = default;
            return false;
        }
        request = _queue[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    /// <summary>Forgets every waiting request (the host muted effects, or a scene started over).</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    /// <summary>A scene was loaded: the calm loop again and every series starts over.</summary>
    internal void SceneLoaded()
    {
        Ambience = AmbientMood.Calm;
        ResetSeries();
    }

    private void ResetSeries()
    {
        for (int i = 0; i < CueCount; i++)
        {
            _seriesLast[i] = double.NegativeInfinity;
            _seriesStep[i] = 0;
        }
    }
}
