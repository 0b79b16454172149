using System.Runtime.InteropServices;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// Turns SIGTERM, SIGHUP and SIGINT (Ctrl+C, also in the window) into a normal close: the loops see
/// <see cref="Requested"/> and leave at the end of the frame, so the session stores the player's place, writes its
/// settings and removes its temporary files as it does when the window is closed. Without this the runtime ends
/// the process on the spot and the last save is lost.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;

    private QuitSignals() { }

    /// <summary>True once a quit signal came in.</summary>
    public bool Requested => _requested;

    /// <summary>The signal that asked to quit, for the log; null until one came.</summary>
    public PosixSignal? Signal { get; private set; }

    /// <summary>Starts listening; <see cref="Dispose"/> gives the signals back to the runtime.</summary>
    public static QuitSignals Listen()
    {
        HearInterrupts();
        var quit = new QuitSignals();
        foreach (PosixSignal signal in Handled)
        {
            try { quit._registrations.Add(PosixSignalRegistration.Create(signal, quit.OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { /* not on this system: its default stays */ }
        }
        return quit;
    }

    /// <summary>The log line of a close a signal asked for ("SIGINT received: closing normally."); null while none came.</summary>
    public string? ClosingNote => _requested ? $"{Signal} received: closing normally." : null;

    /// <summary>Asks the loops to close, as a signal would (tests; the window's own quit paths).</summary>
    public void Request(PosixSignal signal)
    {
        Signal ??= signal;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations) r.Dispose();
        _registrations.Clear();
    }

    /// <summary>
    /// A game started in the background by a shell script inherits SIGINT (and SIGQUIT) ignored, and the runtime then
    /// leaves them ignored: Ctrl+C or <c>kill -INT</c> did nothing. The game is not a shell's background job that must
    /// outlive an interrupt, so it takes the default back before listening, and the registration below catches it.
    /// Only while the disposition is "ignore" is it changed: a handler somebody installed stays.
    /// </summary>
    private static void HearInterrupts()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        const int SigInt = 2;
        try
        {
            nint previous = signal(SigInt, SigDefault);
            if (previous != SigIgnore) signal(SigInt, previous);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no libc: the default stays */ }
    }

    private const nint SigDefault = 0;
    private const nint SigIgnore = 1;

    [DllImport("libc", SetLastError = false)]
    private static extern nint signal(int signum, nint handler);

    private void OnSignal(PosixSignalContext context)
    {
        // Keep the process alive: the loop closes it the normal way. A second signal while closing changes nothing.
        context.Cancel = true;
        Request(context.Signal);
    }
}
