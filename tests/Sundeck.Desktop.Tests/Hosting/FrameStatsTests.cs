using Sundeck.Desktop.Hosting;

namespace Sundeck.Desktop.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void Average_and_99th_percentile_by_nearest_rank()
    {
        var stats = new FrameStats(warmupFrames: 0);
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
        Assert.Equal(0, stats.SkippedFrames);
        Assert.Equal(20.0, stats.Average, 6);
        Assert.Equal(30.0, stats.Max);
    }

    [Fact]
    public void No_frames_report_zero()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.Average);
        Assert.Equal(0, stats.Percentile(99));
    }
}
