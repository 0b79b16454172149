/*
 * Covers the remembered window place and size: saving and loading them, rejecting unusable files,
 * and fitting the result to a monitor. Load answers null for a file it cannot use, which stands
 * for the default window. FitTo takes the monitor's left, top, width and height; it first limits
 * the size, then shifts the window so that it lies on that monitor.
 */
using Sundeck.Desktop.Preferences;
using Sundeck.Desktop.Tests.Support;

namespace Sundeck.Desktop.Tests.Preferences;

public sealed class WindowGeometryTests : IDisposable
{
    private readonly TempFolder _temp = new("geometry");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Saves_and_loads_the_size_and_place()
    {
        string file = Path.Combine(_temp.Path, "state", "window.json");
        Assert.True(new WindowGeometry(100, 40, 600, 1000).Save(file));
        Assert.Equal(new WindowGeometry(100, 40, 600, 1000), WindowGeometry.Load(file));
        // No temporary file may be left beside the saved one.
        Assert.False(File.Exists(file + ".tmp"));
    }

    /// <summary>
    /// Values that parse are still checked: a missing or zero size, a width that is text and one of
    /// 99999999 all make the whole file count as unusable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"x\": 1, \"y\": 2}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 0}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": \"wide\", \"height\": 900}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 99999999, \"height\": 900}")]
    public void A_missing_or_broken_file_gives_the_default_window(string text)
    {
        Directory.CreateDirectory(_temp.Path);
        string file = Path.Combine(_temp.Path, "window.json");
        File.WriteAllText(file, text);
        Assert.Null(WindowGeometry.Load(file));
        Assert.Null(WindowGeometry.Load(Path.Combine(_temp.Path, "missing.json")));
    }

    /// <summary>
    /// The monitor is 1280 by 1024 at the origin. A 540 by 960 window at (1000, 900) can start no
    /// further than 1280 - 540 = 740 and 1024 - 960 = 64, so it moves there.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 600, 900, 100, 40, 600, 900)]         // fits: unchanged
    [InlineData(100, 40, 600, 1000, 100, 24, 600, 1000)]       // a little low: moved up
    [InlineData(0, 0, 16384, 16384, 0, 0, 1280, 1024)]         // a hand-edited giant: the whole monitor
    [InlineData(1000, 900, 540, 960, 740, 64, 540, 960)]       // hanging off the bottom right: moved back on
    [InlineData(-5000, -5000, 540, 960, 0, 0, 540, 960)]       // far off the top left
    [InlineData(50, 50, 270, 2000, 50, 0, 270, 1024)]          // too tall only
    public void Remembered_geometry_is_fitted_to_the_monitor(int x, int y, int w, int h, int fx, int fy, int fw, int fh)
    {
        Assert.Equal(new WindowGeometry(fx, fy, fw, fh), new WindowGeometry(x, y, w, h).FitTo(0, 0, 1280, 1024));
    }

    [Fact]
    public void A_second_monitor_keeps_its_offset_and_a_tiny_one_keeps_the_minimum_size()
    {
        // This monitor spans x from 1920 to 3840, so a remembered x of 100 is pulled to 1920. The
        // y of 40 stays, since 40 + 960 fits in 1080.
        Assert.Equal(new WindowGeometry(1920, 40, 540, 960), new WindowGeometry(100, 40, 540, 960).FitTo(1920, 0, 1920, 1080));
        // On a 200 by 300 monitor the minimum size wins over the monitor's, so the window may be
        // larger than the screen.
        Assert.Equal(new WindowGeometry(0, 0, WindowGeometry.MinWidth, WindowGeometry.MinHeight),
            new WindowGeometry(0, 0, 540, 960).FitTo(0, 0, 200, 300));
    }
}
