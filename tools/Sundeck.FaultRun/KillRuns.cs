using System.Diagnostics;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Storage;

namespace Sundeck.FaultRun;

/// <summary>
/// The real game killed outright (SIGKILL) at random moments while the bot plays and saves, then started again:
/// every restart must open cleanly, with no file filed away as damaged and the progress of the killed run kept.
/// </summary>
public static class KillRuns
{
    public static IEnumerable<string> Run(string work, int count, int seed)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "sundeck.exe" : "sundeck");
        string data = Path.Combine(work, "kills");
        var random = new Random(seed);
        var faults = new List<string>();
        int lastStage = 0, tmpLeft = 0;
        for (int n = 0; n < count; n++)
        {
            using Process game = Start(exe, "--headless", "--bot", "--seconds", "100000", "--seed", n.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data);
            // Killed at a random moment once the session runs (it holds the folder's lock), during play and saves.
            string lockFile = Path.Combine(data, DataDirectoryLock.FileName);
            for (int wait = 0; wait < 600 && !File.Exists(lockFile) && !game.HasExited; wait++) Thread.Sleep(50);
            Thread.Sleep(random.Next(3000));
            game.Kill();
            game.WaitForExit();
            if (File.Exists(Path.Combine(data, "settings.json.tmp"))) tmpLeft++;

            var log = new Log();
            using (SettingsStore store = SettingsStore.Open(Path.Combine(data, "settings.json"), log))
            {
                int stage = store.GetInt("stage");
                if (stage < lastStage) faults.Add($"kill {n}: the stage went back from {lastStage} to {stage}");
                lastStage = Math.Max(lastStage, stage);
                if (log.Recent.Count > 0) faults.Add($"kill {n}: {string.Join(" | ", log.Recent)}");
            }
            if (!Directory.Exists(data)) continue;
            foreach (string f in Directory.GetFiles(data, "*.corrupt-*")) faults.Add($"kill {n}: a file was filed as damaged: {Path.GetFileName(f)}");
            using Process again = Start(exe, "--headless", "--frames", "1", "--data-dir", data);
            again.WaitForExit();
            if (again.ExitCode != 0) faults.Add($"kill {n}: the restart exited with {again.ExitCode}");
        }
        Console.WriteLine($"kills: {count} runs killed at random moments, reached stage {lastStage}, {tmpLeft} left a temporary file (harmless), {faults.Count} faults");
        return faults;
    }

    private static Process Start(string exe, params string[] args)
    {
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
