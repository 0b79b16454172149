namespace Sundeck.Desktop.Cli;

/// <summary>What the <c>sundeck</c> process returns: scripts and CI read these.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The scene did not load or check, or the run failed.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong; the usage was printed.</summary>
    public const int Usage = 2;

    /// <summary>
    /// The display went away under the window (the X server ended or dropped the connection, or the window was
    /// destroyed): the game closed normally, with its final save, and says so in the log.
    /// </summary>
    public const int DisplayLost = 3;
}
