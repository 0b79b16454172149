namespace Sundeck.Desktop.Recording;

/// <summary>
/// The layout of a session record. Plain: the magic line and the format version. Then, compressed (gzip): the
/// header (build id, scene hash, scene, seed, reset, the stored values at start), then entries, each a tag byte:
/// <c>F</c> a frame, <c>C</c> a state check, and last <c>E</c> the end mark with the numbers of frames and checks.
/// Numbers are little-endian; a text is its UTF-8 length (a 32-bit number) and its bytes.
/// </summary>
internal static class RecordFormat
{
    public static ReadOnlySpan<byte> Magic => "SUNDECK-RECORD\n"u8;

    public const int Version = 2;

    public const byte FrameTag = (byte)'F';
    public const byte CheckTag = (byte)'C';
    public const byte EndTag = (byte)'E';

    /// <summary>Set in a frame's pointer flags when the progress was reset before that frame.</summary>
    public const byte ProgressResetFlag = 0x80;

    /// <summary>Longest text (key, path, scene name) a record may hold; anything longer is damage.</summary>
    public const int MaxText = 4096;

    /// <summary>Most stored values a record's header or a check may list.</summary>
    public const int MaxStored = 100_000;

    /// <summary>Longest frame time a record may hold (the window clamps its frames to 0.1 s).</summary>
    public const float MaxFrameTime = 1f;
}
