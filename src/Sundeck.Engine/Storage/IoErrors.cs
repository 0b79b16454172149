namespace Sundeck.Engine.Storage;

/// <summary>
/// What a failed file operation says about the disk. The runtime raises one <see cref="IOException"/> for most
/// system errors and carries the system's code in <see cref="Exception.HResult"/> (the errno on Unix, an HRESULT
/// on Windows); these sort out the cases the game answers differently.
/// </summary>
public static class IoErrors
{
    private const int HResultDiskFull = unchecked((int)0x80070070);
    private const int HResultHandleDiskFull = unchecked((int)0x80070027);
    private const int HResultSharingViolation = unchecked((int)0x80070020);
    private const int HResultLockViolation = unchecked((int)0x80070021);

    /// <summary>No space (or no inode, or no quota) left on the device.</summary>
    public static bool IsDiskFull(Exception e) => e is IOException && e.HResult switch
    {
        HResultDiskFull or HResultHandleDiskFull => true,
        28 => !OperatingSystem.IsWindows(),                        // ENOSPC (Linux and macOS)
        122 => OperatingSystem.IsLinux(),                          // EDQUOT
        69 => OperatingSystem.IsMacOS(),                           // EDQUOT
        _ => false,
    };

    /// <summary>The file is locked by someone else (a lock taken without waiting found it held).</summary>
    public static bool IsLockHeld(Exception e) => e is IOException && e.HResult switch
    {
        HResultSharingViolation or HResultLockViolation => true,
        11 => OperatingSystem.IsLinux(),                           // EWOULDBLOCK
        35 => OperatingSystem.IsMacOS(),
        _ => false,
    };
}
