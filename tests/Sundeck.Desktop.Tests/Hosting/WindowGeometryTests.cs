/*
 * Checks that a window's place and size survive saving and loading, and that Load returns null
 * when the file is missing or unusable. Each test has its own randomly named folder, deleted by
 * Dispose.
 */
using Sundeck.Desktop.Hosting;

namespace Sundeck.Desktop.Tests.Hosting;

public sealed class WindowGeometryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sundeck-geometry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { /* harmless */ }
    }

    [Fact]
    public void Saves_and_loads_the_size_and_place()
    {
        string file = Path.Combine(_dir, "state", "window.json");
        Assert.True(new WindowGeometry(100, 40, 600, 1000).Save(file));
        Assert.Equal(new WindowGeometry(100, 40, 600, 1000), WindowGeometry.Load(file));
        // A leftover .tmp file would mean the save had not been finished by moving or removing it.
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"x\": 1, \"y\": 2}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 0}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": \"wide\", \"height\": 900}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 99999999, \"height\": 900}")]
    public void A_missing_or_broken_file_gives_the_default_window(string text)
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "window.json");
        File.WriteAllText(file, text);
        // Valid JSON is not enough: a missing, zero, non-numeric or absurdly large size also gives
        // null, so no part of a broken file is used.
        Assert.Null(WindowGeometry.Load(file));
        Assert.Null(WindowGeometry.Load(Path.Combine(_dir, "missing.json")));
    }
}
