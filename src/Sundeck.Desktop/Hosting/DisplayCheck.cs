namespace Sundeck.Desktop.Hosting;

/// <summary>
/// Tells, before the window library is touched, whether there is a display to open the window on. Without one the
/// library only warns and then crashes the process (a segmentation fault is all a newcomer on a headless box would
/// see), so the game says what to do instead and exits with 1.
/// </summary>
public static class DisplayCheck
{
    /// <summary>What to run instead, in every message.</summary>
    public const string Advice =
        "Run it under a virtual display (xvfb-run -a dotnet run --project src/Sundeck.Desktop) or without a window (add --headless).";

    /// <summary>
    /// Null when a window can be tried; otherwise the message for the player. Only Linux and the BSDs are checked
    /// (elsewhere the system always has a display to offer).
    /// </summary>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="exists">Whether a path exists (the local X server's socket).</param>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(exists);
        string? wayland = environment("WAYLAND_DISPLAY");
        string? x = environment("DISPLAY");
        if (!string.IsNullOrEmpty(wayland)) return null;
        if (string.IsNullOrEmpty(x)) return $"no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set). {Advice}";
        // A local display ":N" or ":N.S" answers on /tmp/.X11-unix/XN; a remote one (host:N) cannot be checked here.
        if (x[0] == ':')
        {
            string number = x[1..].Split('.')[0];
            if (number.Length > 0 && number.All(char.IsAsciiDigit) && !exists($"/tmp/.X11-unix/X{number}"))
                return $"no X server answers on DISPLAY={x}. {Advice}";
        }
        return null;
    }

    /// <summary>The check against this process's environment and file system.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Problem(Environment.GetEnvironmentVariable, Path.Exists)
            : null;
}
