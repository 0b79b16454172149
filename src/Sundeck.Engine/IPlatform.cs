namespace Sundeck.Engine;

/// <summary>
/// Development aids the host provides: screenshots, directories, the local clock as text.
/// Headless hosts answer with <see cref="HeadlessPlatform"/>.
/// </summary>
public interface IPlatform
{
    /// <summary>Asks the host to save the next drawn frame as a PNG at <paramref name="path"/>, <paramref name="scale"/> times the window size.</summary>
    void CaptureScreenshot(string path, int scale);

    void CreateDirectory(string path);

    /// <summary>The local date and time now, formatted with <paramref name="format"/> (a .NET date format, invariant culture).</summary>
    string LocalDateTimeText(string format);

    /// <summary>Whether the host draws frames (false headless).</summary>
    bool HasWindow { get; }
}
