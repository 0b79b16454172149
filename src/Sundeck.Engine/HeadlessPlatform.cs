namespace Sundeck.Engine;

/// <summary>The platform of a run without a window: there is nothing to take a screenshot of.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    public bool HasWindow => false;

    /// <summary>Nothing is drawn headless, so nothing is written.</summary>
    public void CaptureScreenshot(string path, int scale) { }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public string LocalDateTimeText(string format) => Clock().ToString(format, System.Globalization.CultureInfo.InvariantCulture);
}
