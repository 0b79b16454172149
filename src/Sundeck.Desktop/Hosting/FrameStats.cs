namespace Sundeck.Desktop.Hosting;

/// <summary>
/// Frame times of a run, for the report printed on exit: average, 99th percentile and worst frame in
/// milliseconds, and the bytes the game thread allocated per frame, all over the frames after the first
/// <see cref="WarmupFrames"/> (they load textures, compile code, fill caches and grow pools). A run no longer
/// than the warm-up is timed whole.
/// </summary>
public sealed class FrameStats(int warmupFrames = FrameStats.WarmupFrames)
{
    /// <summary>Frames left out of the figures by default.</summary>
    public const int WarmupFrames = 120;

    private double[] _samples = new double[4096];

    public int Count { get; private set; }

    /// <summary>Frames left out of the times (the warm-up, or none when the run is no longer than it).</summary>
    public int SkippedFrames => Count > warmupFrames ? warmupFrames : 0;

    /// <summary>Frames the times are taken over.</summary>
    public int TimedFrames => Count - SkippedFrames;

    /// <summary>Bytes allocated by the counted frames (those after the warm-up).</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Frames after the warm-up whose allocations were counted.</summary>
    public int AllocationFrames { get; private set; }

    /// <summary>Adds the time of a frame and what it allocated on the game thread.</summary>
    public void Add(double milliseconds, long allocatedBytes)
    {
        if (Count >= warmupFrames)
        {
            AllocatedBytes += allocatedBytes;
            AllocationFrames++;
        }
        Add(milliseconds);
    }

    public void Add(double milliseconds)
    {
        if (Count == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[Count++] = milliseconds;
    }

    public double Average
    {
        get
        {
            if (TimedFrames == 0) return 0;
            double sum = 0;
            for (int i = SkippedFrames; i < Count; i++) sum += _samples[i];
            return sum / TimedFrames;
        }
    }

    /// <summary>The time that <paramref name="percent"/>% of the timed frames stay at or under (nearest rank).</summary>
    public double Percentile(double percent)
    {
        int n = TimedFrames;
        if (n == 0) return 0;
        var sorted = new double[n];
        Array.Copy(_samples, SkippedFrames, sorted, 0, n);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }

    public double Max
    {
        get
        {
            double m = 0;
            for (int i = SkippedFrames; i < Count; i++) m = Math.Max(m, _samples[i]);
            return m;
        }
    }
}
