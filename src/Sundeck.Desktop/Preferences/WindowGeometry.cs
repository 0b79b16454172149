using Sundeck.Engine.Logging;

namespace Sundeck.Desktop.Preferences;

/// <summary>
/// The window's size and place between runs, kept as a small JSON file in the state directory. A missing or
/// unreadable file gives null (the default window); saving writes a temporary file and renames it over the old.
/// </summary>
public sealed record WindowGeometry(int X, int Y, int Width, int Height)
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    public static WindowGeometry? Load(string path, Log? log = null) => JsonFile.Read<WindowGeometry?>(path, null, r =>
    {
        var g = new WindowGeometry(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
            r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32());
        return g.IsSane ? g : null;
    }, log);

    /// <summary>Sizes a window can really have (a broken file must not open a 0×0 or a gigantic window).</summary>
    public bool IsSane => Width >= MinWidth && Height >= MinHeight && Width <= 16384 && Height <= 16384
        && Math.Abs(X) < 100_000 && Math.Abs(Y) < 100_000;

    /// <summary>The size the window is first opened at: the remembered one unless it is larger than any usual screen.</summary>
    public const int LargestOpenSize = 2048;

    /// <summary>
    /// This geometry made to fit a monitor whose top-left corner is (<paramref name="monitorX"/>, <paramref name="monitorY"/>):
    /// no larger than the monitor (yet never below the minimum size) and placed so that the whole window is on it.
    /// A window remembered from a larger screen, or a hand-edited file, would otherwise open far past the edges.
    /// </summary>
    public WindowGeometry FitTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return this;
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, monitorWidth));
        int h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, monitorHeight));
        int x = Math.Clamp(X, monitorX, Math.Max(monitorX, monitorX + monitorWidth - w));
        int y = Math.Clamp(Y, monitorY, Math.Max(monitorY, monitorY + monitorHeight - h));
        return new WindowGeometry(x, y, w, h);
    }

    /// <summary>Writes the file; false (and nothing half written) when the disk refuses.</summary>
    public bool Save(string path) => JsonFile.TryWrite(path, w =>
    {
        w.WriteNumber("x", X);
        w.WriteNumber("y", Y);
        w.WriteNumber("width", Width);
        w.WriteNumber("height", Height);
    });
}
