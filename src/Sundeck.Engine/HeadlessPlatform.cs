namespace Sundeck.Engine;

/// <summary>The platform of a run without a window: screenshots are recorded but not drawn.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly List<string> _screenshots = [];

    /// <summary>Paths asked for by <see cref="CaptureScreenshot"/>; nothing is written headless.</summary>
    public IReadOnlyList<string> RequestedScreenshots => _screenshots;

    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    public bool HasWindow => false;

    public void CaptureScreenshot(string path, int scale) => _screenshots.Add(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public string LocalDateTimeText(string format) => Clock().ToString(format, System.Globalization.CultureInfo.InvariantCulture);
}
