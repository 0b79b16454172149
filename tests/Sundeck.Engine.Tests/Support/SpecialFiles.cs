using System.Diagnostics;

namespace Sundeck.Engine.Tests.Support;

/// <summary>Makes the odd things a path can lead to: a FIFO, a link to an endless device, a folder.</summary>
public static class SpecialFiles
{
    public const string Fifo = "a FIFO";
    public const string EndlessDevice = "a link to /dev/zero";
    public const string Folder = "a folder";

    public static readonly string[] All = [Fifo, EndlessDevice, Folder];

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case Fifo:
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    if (p.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
                }
                break;
            case EndlessDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="action"/> and fails (rather than hang the run) if it has not returned in a minute.</summary>
    public static T WithinAMinute<T>(Func<T> action)
    {
        Task<T> task = Task.Run(action);
        if (!task.Wait(TimeSpan.FromMinutes(1))) throw new TimeoutException("the call did not return: it waits on the file");
        return task.Result;
    }
}
