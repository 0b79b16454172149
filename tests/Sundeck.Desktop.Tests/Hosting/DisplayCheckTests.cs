/*
 * Checks when DisplayCheck.Problem lets a window be tried and what it reports otherwise, with
 * environment and socket lookups replaced by lambdas so the machine's own display doesn't matter.
 */
using Sundeck.Desktop.Hosting;

namespace Sundeck.Desktop.Tests.Hosting;

public sealed class DisplayCheckTests
{
    /// <summary>
    /// An empty variable counts as unset. ":0.1" looks for the socket X0, without the screen
    /// number; another host or a Wayland display passes although no socket exists.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData("", "", null, "DISPLAY and WAYLAND_DISPLAY are not set")]
    [InlineData(":99", null, null, "no X server answers on DISPLAY=:99")]
    [InlineData(":99.0", null, null, "no X server answers on DISPLAY=:99.0")]
    [InlineData(":99", null, "/tmp/.X11-unix/X99", null)]
    [InlineData(":0.1", null, "/tmp/.X11-unix/X0", null)]
    [InlineData("otherhost:0", null, null, null)]
    [InlineData(null, "wayland-0", null, null)]
    public void A_window_is_only_tried_where_a_display_can_answer(string? display, string? wayland, string? socket, string? problem)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // A null socket matches no path, so no local X server seems to run.
        string? found = DisplayCheck.Problem(k => environment.GetValueOrDefault(k), p => p == socket);
        if (problem == null) Assert.Null(found);
        else
        {
            Assert.NotNull(found);
            Assert.Contains(problem, found);
            Assert.Contains("xvfb-run", found);
            Assert.Contains("--headless", found);
        }
    }
}
