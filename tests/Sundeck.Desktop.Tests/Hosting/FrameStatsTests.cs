/*
 * Feeds known frame times to FrameStats and checks the average, percentiles, maximum and
 * allocation totals it reports. The small cases have results worked out by hand; the long one
 * keeps its own list and compares. Warm-up frames are part of Count but not of the times or
 * allocations, unless the run is no longer than the warm-up.
 */
using Sundeck.Desktop.Hosting;

namespace Sundeck.Desktop.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void Average_and_99th_percentile_by_nearest_rank()
    {
        var stats = new FrameStats(warmupFrames: 0);
        // Every hundredth frame is slow: 4950 at 10 and 50 at 40, so the average is (49500 + 2000)
        // / 5000 = 10.3. The 99th percentile is rank 4950, the last fast frame, while 99.5 falls
        // on rank 4975, a slow one.
        for (int i = 1; i <= 5000; i++) stats.Add(i % 100 == 0 ? 40.0 : 10.0);
        Assert.Equal(5000, stats.Count);
        Assert.Equal(10.3, stats.Average, 6);
        Assert.Equal(40.0, stats.Percentile(99.5));
        Assert.Equal(10.0, stats.Percentile(99));
        Assert.Equal(40.0, stats.Max);
    }

    [Fact]
    public void The_warm_up_frames_count_in_neither_times_nor_allocations()
    {
        var stats = new FrameStats(warmupFrames: 3);
        stats.Add(500.0, 1_000_000);
        stats.Add(40.0, 5_000);
        stats.Add(20.0, 5_000);
        for (int i = 0; i < 10; i++) stats.Add(8.0, 16);
        Assert.Equal(13, stats.Count);
        Assert.Equal(10, stats.TimedFrames);
        Assert.Equal(8.0, stats.Average, 6);
        Assert.Equal(8.0, stats.Percentile(99));
        Assert.Equal(8.0, stats.Max);
        Assert.Equal(10, stats.AllocationFrames);
        Assert.Equal(160, stats.AllocatedBytes);
    }

    [Fact]
    public void A_run_no_longer_than_the_warm_up_is_timed_whole()
    {
        var stats = new FrameStats(warmupFrames: 5);
        stats.Add(30.0);
        stats.Add(10.0);
        // Two frames don't fill a warm-up of five, so neither is skipped and the average is (30 +
        // 10) / 2 = 20.
        Assert.Equal(0, stats.SkippedFrames);
        Assert.Equal(20.0, stats.Average, 6);
        Assert.Equal(30.0, stats.Max);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void A_long_varied_run_keeps_every_percentile_within_one_percent_above_the_exact_one(int warmup)
    {
        var stats = new FrameStats(warmup);
        var random = new Random(7);
        var all = new List<double>();
        for (int i = 0; i < 200_000; i++)
        {
            // Mostly 2-20 ms, some tiny, some long stalls, and a zero.
            double ms = i == 500 ? 0 : i % 997 == 0 ? 250 + random.NextDouble() * 4000 : i % 13 == 0 ? random.NextDouble() * 0.01 : 2 + random.NextDouble() * 18;
            stats.Add(ms, 8);
            all.Add(ms);
        }
        List<double> timed = all.Skip(warmup).Order().ToList();
        foreach (double p in (double[])[1, 50, 90, 99, 99.9, 100])
        {
            // Nearest rank counts from 1, hence the minus one: for 50 percent of 200,000 values,
            // rank 100,000 is index 99,999.
            double exact = timed[Math.Clamp((int)Math.Ceiling(p / 100 * timed.Count) - 1, 0, timed.Count - 1)];
            double reported = stats.Percentile(p);
            // The reported value may lie up to 1 percent above the exact one but not below it;
            // near zero, anything up to 0.001 passes.
            Assert.InRange(reported, exact, Math.Max(exact * 1.01, 0.001));
        }
        Assert.Equal(timed[^1], stats.Max);
        Assert.Equal(timed.Average(), stats.Average, 6);
        Assert.Equal(200_000 - warmup, stats.AllocationFrames);
    }

    [Fact]
    public void No_frames_report_zero()
    {
        // With nothing recorded, both figures must be a plain 0, not the result of a division by
        // zero.
        var stats = new FrameStats();
        Assert.Equal(0, stats.Average);
        Assert.Equal(0, stats.Percentile(99));
    }
}
