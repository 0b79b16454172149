namespace Sundeck.Desktop.Hosting;

/// <summary>
/// Frame times of a run, for the report printed on exit: average, 99th percentile and worst frame in
/// milliseconds, and the bytes the game thread allocated per frame, all over the frames after the first
/// <see cref="WarmupFrames"/> (they load textures, compile code, fill caches and grow pools). A run no longer
/// than the warm-up is timed whole.
/// <para>
/// The memory is fixed whatever the length of the run (a headless run of 43 million frames once held 1.25 GB of
/// samples): the warm-up frames are kept as they are, later frames go into a histogram of logarithmic buckets
/// 1% wide, each remembering the slowest frame it holds. A percentile is the slowest frame of the bucket the rank
/// falls in, so it is never below the exact nearest-rank value and at most 1% above it; the average and the worst
/// frame are exact.
/// </para>
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames left out of the figures by default.</summary>
    public const int WarmupFrames = 120;

    /// <summary>Times under this (1 µs) share the first bucket.</summary>
    private const double SmallestMs = 0.001;

    /// <summary>Buckets per factor e of time: consecutive bucket edges are 1% apart.</summary>
    private static readonly double BucketsPerE = 1.0 / Math.Log(1.01);

    /// <summary>From 1 µs up to about 17 minutes; anything slower shares the last bucket (whose slowest frame stays exact).</summary>
    private const int BucketCount = 2100;

    private readonly int _warmupFrames;
    private readonly double[] _warmup;
    private readonly long[] _counts = new long[BucketCount];
    private readonly double[] _slowest = new double[BucketCount];
    private double _histogramSum;
    private double _histogramMax;

    public FrameStats(int warmupFrames = WarmupFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmupFrames);
        _warmupFrames = warmupFrames;
        _warmup = new double[warmupFrames];
    }

    public long Count { get; private set; }

    /// <summary>Frames left out of the times (the warm-up, or none when the run is no longer than it).</summary>
    public long SkippedFrames => Count > _warmupFrames ? _warmupFrames : 0;

    /// <summary>Frames the times are taken over.</summary>
    public long TimedFrames => Count - SkippedFrames;

    /// <summary>Bytes allocated by the counted frames (those after the warm-up).</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Frames after the warm-up whose allocations were counted.</summary>
    public long AllocationFrames { get; private set; }

    /// <summary>Adds the time of a frame and what it allocated on the game thread.</summary>
    public void Add(double milliseconds, long allocatedBytes)
    {
        if (Count >= _warmupFrames)
        {
            AllocatedBytes += allocatedBytes;
            AllocationFrames++;
        }
        Add(milliseconds);
    }

    public void Add(double milliseconds)
    {
        if (!(milliseconds >= 0)) milliseconds = 0; // a clock step backwards (or NaN) is no frame time
        if (Count < _warmupFrames) _warmup[Count] = milliseconds;
        else
        {
            int b = Bucket(milliseconds);
            _counts[b]++;
            if (milliseconds > _slowest[b]) _slowest[b] = milliseconds;
            _histogramSum += milliseconds;
            if (milliseconds > _histogramMax) _histogramMax = milliseconds;
        }
        Count++;
    }

    public double Average
    {
        get
        {
            if (Count == 0) return 0;
            if (SkippedFrames == 0 && Count <= _warmupFrames)
            {
                double sum = 0;
                for (int i = 0; i < Count; i++) sum += _warmup[i];
                return sum / Count;
            }
            return _histogramSum / TimedFrames;
        }
    }

    /// <summary>The time that <paramref name="percent"/>% of the timed frames stay at or under (nearest rank, see the class notes).</summary>
    public double Percentile(double percent)
    {
        long n = TimedFrames;
        if (n == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(percent / 100.0 * n), 1, n);
        if (Count <= _warmupFrames)
        {
            // A short run: its frames are all kept, so the answer is exact.
            double[] sorted = _warmup[..(int)Count];
            Array.Sort(sorted);
            return sorted[rank - 1];
        }
        long seen = 0;
        for (int b = 0; b < BucketCount; b++)
        {
            seen += _counts[b];
            if (seen >= rank) return _slowest[b];
        }
        return _histogramMax;
    }

    public double Max
    {
        get
        {
            if (Count == 0) return 0;
            if (Count > _warmupFrames) return _histogramMax;
            double m = 0;
            for (int i = 0; i < Count; i++) m = Math.Max(m, _warmup[i]);
            return m;
        }
    }

    private static int Bucket(double milliseconds)
    {
        if (milliseconds < SmallestMs) return 0;
        double b = 1 + Math.Floor(Math.Log(milliseconds / SmallestMs) * BucketsPerE);
        return b >= BucketCount - 1 ? BucketCount - 1 : (int)b;
    }
}
