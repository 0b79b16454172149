using System.Diagnostics;
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Tests.Support;

namespace Sundeck.Desktop.Tests.Hosting;

/// <summary>
/// The real window on an X server of its own, which then goes away under it: the server is killed, the game's
/// connection is killed, or its window is destroyed by another client. Each closes normally: the final save, one
/// log line, and the exit code that says the display was lost. Skipped where there is no Xvfb.
/// </summary>
public sealed class DisplayLossTests : IDisposable
{
    // A display number of this suite's own; a server already on it (another run) skips the test rather than share it.
    private const int DisplayNumber = 259;
    private readonly TempFolder _temp = new("display-loss", create: true);

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("server ends", "the X server ended or closed the connection")]
    [InlineData("connection killed", "the X server ended or closed the connection")]
    [InlineData("window destroyed", "the window was destroyed")]
    public async Task Losing_the_display_closes_normally_with_the_final_save(string how, string said)
    {
        if (!OnPath("Xvfb") || !OnPath("xdotool") || DisplayTaken()) return;
        using Process server = Start("Xvfb", [$":{DisplayNumber}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]);
        try
        {
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{DisplayNumber}"); i++) await Task.Delay(50);
            await LoseTheDisplay(server, how, said);
        }
        finally
        {
            // Ended as a person would (SIGTERM), so the server removes its lock and the next case can have the display.
            if (!server.HasExited) await Terminate(server);
            await server.WaitForExitAsync();
        }
    }

    private static async Task Terminate(Process process)
    {
        using Process kill = Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        await kill.WaitForExitAsync();
    }

    /// <summary>A live server holds the display (a lock left by one that was killed outright does not count).</summary>
    private static bool DisplayTaken()
    {
        string lockFile = $"/tmp/.X{DisplayNumber}-lock";
        if (!File.Exists(lockFile)) return false;
        return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
    }

    private async Task LoseTheDisplay(Process server, string how, string said)
    {
        string settings = Path.Combine(_temp.Path, "settings.json");
        using Process game = Start(Environment.ProcessPath!,
            [Path.Combine(AppContext.BaseDirectory, "sundeck.dll"), "--bot", "--data-dir", _temp.Path], display: true);
        try
        {
            Task<string> errors = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            // The player's place is stored a second into play: frames are running in the window.
            for (int i = 0; i < 600 && !(File.Exists(settings) && File.ReadAllText(settings).Contains("position_x")) && !game.HasExited; i++)
                await Task.Delay(100);
            Assert.False(game.HasExited, await Finished(game, errors));

            if (how == "server ends") await Terminate(server);
            else
            {
                string command = how == "connection killed" ? "windowkill" : "windowclose";
                using Process tool = Start("xdotool", ["search", "--name", "^Sundeck$", command], display: true);
                await tool.WaitForExitAsync();
            }
            using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await game.WaitForExitAsync(patience.Token);

            string log = await errors;
            Assert.True(game.ExitCode == ExitCodes.DisplayLost, $"exit {game.ExitCode}: {log}");
            Assert.Single(log.Split('\n'), l => l.Contains($"went away ({said}): closing normally with a final save"));
            Assert.Contains("went away", File.ReadAllText(Path.Combine(_temp.Path, "sundeck.log")));
            Assert.Contains("position_x", File.ReadAllText(settings));
            Assert.False(File.Exists(settings + ".tmp"));
            Assert.StartsWith("| stage |", File.ReadAllText(Path.Combine(_temp.Path, "bot-report.md")));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    private static async Task<string> Finished(Process game, Task<string> errors) =>
        game.HasExited ? $"the game ended early ({game.ExitCode}): {await errors}" : "";

    private static Process Start(string file, string[] args, bool display = false)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        if (display) start.Environment["DISPLAY"] = $":{DisplayNumber}";
        return Process.Start(start)!;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}
