namespace Sundeck.Game.Products;

/// <summary>
/// Development aid: the Z key saves a screenshot at twice the screen resolution as
/// "Assets/Screenshots/Screenshot_{dd-MM-yyyy-HH-mm-ss}.png" (local date and time), relative to the working directory, and logs the path.
/// </summary>
public sealed class Screenshoter : Component
{
    /// <summary>Where screenshots go, relative to the working directory.</summary>
    public const string Folder = "Assets/Screenshots/";

    /// <summary>Screenshots are taken at this multiple of the screen resolution.</summary>
    public const int Scale = 2;

    /// <summary>How the local date and time are written into the file name.</summary>
    public const string DateFormat = "dd-MM-yyyy-HH-mm-ss";

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Z)) return;
        IPlatform platform = World.Platform;
        platform.CreateDirectory(Folder);
        string fileName = "Screenshot_" + SafeStamp(platform.LocalDateTimeText(DateFormat)) + ".png";
        platform.CaptureScreenshot(Path.Join(Folder, fileName), Scale);
        World.Log.Debug(Folder + fileName);
    }

    /// <summary>The clock text as one plain file-name part: separators and characters no file system takes become '-'.</summary>
    internal static string SafeStamp(string text)
    {
        char[] invalid = Path.GetInvalidFileNameChars();
        Span<char> chars = text.Length <= 256 ? stackalloc char[text.Length] : new char[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            chars[i] = c == '/' || c == '\\' || c == ':' || c == '.' || char.IsControl(c) || Array.IndexOf(invalid, c) >= 0 ? '-' : c;
        }
        string stamp = new(chars);
        return stamp.Length == 0 ? "unknown" : stamp;
    }
}
