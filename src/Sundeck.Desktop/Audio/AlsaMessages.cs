using System.Runtime.InteropServices;

namespace Sundeck.Desktop.Audio;

/// <summary>
/// On Linux the sound library prints a screen of errors to stderr when a machine has no sound card. The game says
/// so itself in one log line, so those messages are turned off before the audio device is opened. Where the
/// library is missing (or not Linux) there is nothing to quieten.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Quieten()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Ignore);
    }

    // The library's handler takes a format and its arguments; ignoring them all is safe whatever follows.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
