using System.Text.Json;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// The window's size and place between runs, kept as a small JSON file in the state directory. A missing or
/// unreadable file gives null (the default window); saving writes a temporary file and renames it over the old.
/// </summary>
public sealed record WindowGeometry(int X, int Y, int Width, int Height)
{
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    public static WindowGeometry? Load(string path)
    {
        using JsonDocument? doc = JsonFile.TryRead(path);
        if (doc == null) return null;
        try
        {
            JsonElement r = doc.RootElement;
            var g = new WindowGeometry(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32());
            return g.IsSane ? g : null;
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Sizes a window can really have (a broken file must not open a 0×0 or a gigantic window).</summary>
    public bool IsSane => Width >= MinWidth && Height >= MinHeight && Width <= 16384 && Height <= 16384
        && Math.Abs(X) < 100_000 && Math.Abs(Y) < 100_000;

    /// <summary>Writes the file; false (and nothing half written) when the disk refuses.</summary>
    public bool Save(string path) => JsonFile.TryWrite(path, w =>
    {
        w.WriteNumber("x", X);
        w.WriteNumber("y", Y);
        w.WriteNumber("width", Width);
        w.WriteNumber("height", Height);
    });
}
