using System.Globalization;
using Sundeck.Engine;

namespace Sundeck.Desktop.Platform;

/// <summary>
/// The window's development aids. Screenshot requests are queued and written by the window host right after
/// the next frame is drawn (at the window size or a multiple of it).
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly Queue<(string path, int scale)> _screenshots = new();

    public bool HasWindow => true;

    public void CaptureScreenshot(string path, int scale)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshots.Enqueue((path, Math.Clamp(scale, 1, 4)));
    }

    /// <summary>Host: takes the next waiting request.</summary>
    public bool TryTakeScreenshot(out string path, out int scale)
    {
        if (_screenshots.TryDequeue(out (string path, int scale) r))
        {
            (path, scale) = r;
            return true;
        }
        path = "";
        scale = 1;
        return false;
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public string LocalDateTimeText(string format) => DateTime.Now.ToString(format, CultureInfo.InvariantCulture);
}
