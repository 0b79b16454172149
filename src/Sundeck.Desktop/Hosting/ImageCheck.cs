using Raylib_cs;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// The window smoke test's judge (<c>sundeck --check-image PATH</c>): a screenshot passes when it exists,
/// decodes, and is not nearly one colour (at least 2% of sampled pixels differ clearly from the most common one).
/// </summary>
public static unsafe class ImageCheck
{
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        if (!File.Exists(path))
        {
            error.WriteLine($"sundeck: no image at {path}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.LoadImage(path);
        if (image.Data == null || image.Width == 0)
        {
            error.WriteLine($"sundeck: {path} is not a readable PNG");
            return 1;
        }
        Color* pixels = Raylib.LoadImageColors(image);
        int count = image.Width * image.Height;
        var buckets = new Dictionary<int, int>();
        int step = Math.Max(1, count / 40000);
        int sampled = 0;
        for (int i = 0; i < count; i += step)
        {
            Color c = pixels[i];
            int key = (c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4);
            buckets[key] = buckets.GetValueOrDefault(key) + 1;
            sampled++;
        }
        int top = 0;
        foreach (int v in buckets.Values) top = Math.Max(top, v);
        Raylib.UnloadImageColors(pixels);
        int width = image.Width, height = image.Height;
        Raylib.UnloadImage(image);
        double other = 1.0 - top / (double)sampled;
        output.WriteLine($"{path}: {width}x{height}, {buckets.Count} colour groups, {other:P1} outside the most common");
        if (buckets.Count < 8 || other < 0.02)
        {
            error.WriteLine($"sundeck: {path} is nearly one colour");
            return 1;
        }
        return 0;
    }
}
