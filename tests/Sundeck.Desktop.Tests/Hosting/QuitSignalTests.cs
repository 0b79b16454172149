using System.Diagnostics;
using Sundeck.Desktop.Tests.Support;

namespace Sundeck.Desktop.Tests.Hosting;

/// <summary>The real executable, ended by a signal as a desktop session or a service manager ends it.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly TempFolder _temp = new("signal");

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("TERM", false)]
    [InlineData("HUP", false)]
    [InlineData("INT", false)]
    // Started in the background by a shell script, the game inherits SIGINT ignored: it must still hear it.
    [InlineData("INT", true)]
    public async Task A_quit_signal_closes_normally_with_the_final_save(string signal, bool interruptIgnoredAtStart)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "sundeck.dll");
        var start = new ProcessStartInfo(interruptIgnoredAtStart ? "/bin/sh" : Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // "trap '' INT" ignores the signal, and exec hands that on to the game as a background job's start would.
        if (interruptIgnoredAtStart)
            foreach (string a in (string[])["-c", "trap '' INT; exec \"$0\" \"$@\"", Environment.ProcessPath!])
                start.ArgumentList.Add(a);
        // The venue stores the player's place every second of game time, so a settings file soon shows the frames run.
        foreach (string a in (string[])[exe, "--headless", "--seconds", "1000000", "--data-dir", _temp.Path])
            start.ArgumentList.Add(a);
        using Process game = Process.Start(start)!;
        try
        {
            await SignalAndCheck(game, signal);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    private async Task SignalAndCheck(Process game, string signal)
    {
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> errors = game.StandardError.ReadToEndAsync();
        string settings = Path.Combine(_temp.Path, "settings.json");
        // Running frames: the first stored value is on disk.
        for (int i = 0; i < 600 && !File.Exists(settings) && !game.HasExited; i++) await Task.Delay(100);
        Assert.True(File.Exists(settings), "no frame ran");

        using (Process kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await game.WaitForExitAsync(patience.Token);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await errors}");
        Assert.Contains("frames:", await output);
        Assert.Contains($"SIG{signal} received: closing normally", await errors);
        Assert.False(File.Exists(settings + ".tmp"));
        Assert.False(File.Exists(Path.Combine(_temp.Path, "window.json.tmp")));
    }
}
