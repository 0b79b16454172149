namespace Sundeck.Desktop.Hosting;

/// <summary>
/// Frame times of a run, for the report printed on exit: average and 99th percentile in milliseconds; and the
/// bytes the game thread allocated per frame once the first <see cref="AllocationWarmupFrames"/> frames are over
/// (they load textures, fill caches and grow pools).
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames whose allocations are not counted.</summary>
    public const int AllocationWarmupFrames = 120;

    private double[] _samples = new double[4096];

    public int Count { get; private set; }

    /// <summary>Bytes allocated by the counted frames (those after the warm-up).</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Frames after the warm-up whose allocations were counted.</summary>
    public int AllocationFrames { get; private set; }

    /// <summary>Adds the time of a frame and what it allocated on the game thread.</summary>
    public void Add(double milliseconds, long allocatedBytes)
    {
        if (Count >= AllocationWarmupFrames)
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
            if (Count == 0) return 0;
            double sum = 0;
            for (int i = 0; i < Count; i++) sum += _samples[i];
            return sum / Count;
        }
    }

    /// <summary>The time that <paramref name="percent"/>% of the frames stay at or under (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        var sorted = new double[Count];
        Array.Copy(_samples, sorted, Count);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * Count);
        return sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }

    public double Max
    {
        get
        {
            double m = 0;
            for (int i = 0; i < Count; i++) m = Math.Max(m, _samples[i]);
            return m;
        }
    }
}
