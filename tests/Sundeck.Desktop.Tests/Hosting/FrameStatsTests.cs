using Sundeck.Desktop.Hosting;

namespace Sundeck.Desktop.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void Average_and_99th_percentile_by_nearest_rank()
    {
        var stats = new FrameStats();
        for (int i = 1; i <= 5000; i++) stats.Add(i % 100 == 0 ? 40.0 : 10.0);
        Assert.Equal(5000, stats.Count);
        Assert.Equal(10.3, stats.Average, 6);
        Assert.Equal(40.0, stats.Percentile(99.5));
        Assert.Equal(10.0, stats.Percentile(99));
        Assert.Equal(40.0, stats.Max);
    }

    [Fact]
    public void No_frames_report_zero()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.Average);
        Assert.Equal(0, stats.Percentile(99));
    }
}
