namespace Sundeck.Desktop.Tests.Support;

/// <summary>
/// A fresh path under the system temp folder for one test class, removed with all it holds afterwards, so tests never
/// touch a real home. The folder itself is made only when asked: several tests check that the game makes its own.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string purpose, bool create = false)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sundeck-" + purpose + "-" + Guid.NewGuid().ToString("N"));
        if (create) Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { /* never made, or a file still open: the temp folder is cleaned eventually */ }
    }
}
