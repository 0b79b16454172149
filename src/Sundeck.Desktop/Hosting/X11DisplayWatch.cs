using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// Keeps the quit path when the display goes away. Without it the X library ends the process on the spot with
/// exit code 1 when the X server ends or drops the connection (its default handler calls exit), and the same when
/// another client destroys the window (a "BadWindow" or "BadDrawable" error; left to play on, the GL driver then
/// crashes drawing into the window that is gone): no final save, no log line. With it, either runs
/// <see cref="Install"/>'s close action (the log line and the final save) right where the X library found it,
/// and the process ends with <see cref="Cli.ExitCodes.DisplayLost"/>. Any other X error is said once and play goes on.
/// </summary>
public static unsafe class X11DisplayWatch
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static Action<string>? _close;
    private static int _reported;

    /// <summary>
    /// Installs the handlers. <paramref name="close"/> gets what happened ("the X server ended or closed the
    /// connection", "the window was destroyed") and runs on the game thread, inside the X call that found it: it
    /// must save and close without the display; the process then exits. False where there is no X library.
    /// </summary>
    public static bool Install(Action<string> close)
    {
        if (!OperatingSystem.IsLinux()) return false;
        _close = close;
        try
        {
            XSetIOErrorHandler(&OnConnectionLost);
            XSetErrorHandler(&OnError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        // The X library exits as soon as this returns, so the close happens here and the process ends with its code.
        CloseAndExit("the X server ended or closed the connection");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        // The game draws into one window only: an error saying a window or drawable does not exist is that window.
        if (error->ErrorCode is BadWindow or BadDrawable) CloseAndExit("the window was destroyed");
        else if (Interlocked.Exchange(ref _reported, 1) == 0)
            Console.Error.WriteLine($"sundeck: X error {error->ErrorCode} (request {error->RequestCode}.{error->MinorCode}); playing on");
        return 0;
    }

    private static void CloseAndExit(string what)
    {
        Action<string>? close = Interlocked.Exchange(ref _close, null);
        if (close == null) return;
        try { close(what); }
        catch (Exception e) { Console.Error.WriteLine($"sundeck: closing after the display went away failed: {e.Message}"); }
        Environment.Exit(Cli.ExitCodes.DisplayLost);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport("libX11.so.6")] private static extern nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);
    [DllImport("libX11.so.6")] private static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);
}
