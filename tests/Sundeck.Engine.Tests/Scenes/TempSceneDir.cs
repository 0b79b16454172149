namespace Sundeck.Engine.Tests.Scenes;

/// <summary>A temporary content root with a content/scenes folder; deleted on dispose.</summary>
public sealed class TempSceneDir : IDisposable
{
    public TempSceneDir()
    {
        Root = Path.Combine(Path.GetTempPath(), "sundeck-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Scenes);
    }

    public string Root { get; }

    public string Scenes => Path.Combine(Root, "content", "scenes");

    /// <summary>Writes content/scenes/NAME.yaml (NAME may hold folders, made as needed) and returns its full path.</summary>
    public string Write(string name, string yaml)
    {
        string path = Path.Combine(Scenes, name + ".yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, yaml);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { /* a leftover temp folder is harmless */ }
    }
}
