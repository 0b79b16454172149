/*
 * Makes sure that loading window geometry or preferences does not hang on a path that is no
 * ordinary small file. Each case puts a named pipe, a link to /dev/zero or an oversized file at
 * the path, then loads it on a worker task raced against a delay. It needs a Unix-like system for
 * mkfifo and /dev/zero.
 */
using System.Diagnostics;
using Sundeck.Desktop.Preferences;
using Sundeck.Desktop.Tests.Support;

namespace Sundeck.Desktop.Tests.Preferences;

public sealed class JsonFileTests : IDisposable
{
    private readonly TempFolder _temp = new("jsonfile", create: true);

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("fifo", "window")]
    [InlineData("fifo", "preferences")]
    [InlineData("zero", "window")]
    [InlineData("zero", "preferences")]
    [InlineData("huge", "window")]
    public async Task A_file_that_is_a_fifo_a_device_or_huge_reads_as_missing_at_once(string kind, string which)
    {
        string file = Path.Combine(_temp.Path, which + ".json");
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [file]) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "zero":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            default:
                // Valid JSON, padded with spaces far past anything a window file holds.
                File.WriteAllText(file, "{\"x\": 10, \"y\": 10, \"width\": 540, \"height\": 960}" + new string(' ', 1 << 20));
                break;
        }

        // Both loaders are reduced to a bool that is false for a missing file: no geometry, or
        // fullscreen at its default.
        Task<bool> read = Task.Run(() => which == "window" ? WindowGeometry.Load(file) != null : PlayerPreferences.Load(file).Fullscreen);

        // A load that blocks, as opening a pipe without a writer does, loses to the one-minute
        // delay and fails here instead of stalling the run.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromMinutes(1))));
        Assert.False(await read);
    }
}
