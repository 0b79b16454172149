using Sundeck.Engine.Scenes.Building;

namespace Sundeck.Engine.Scenes;

/// <summary>
/// A checked scene file as a loadable scene. The file was read and checked when this source was made; every
/// <see cref="Populate"/> (first load and each reload) creates the same scene afresh from that model.
/// </summary>
public sealed class YamlSceneSource : ISceneSource
{
    /// <param name="file">The checked model.</param>
    /// <param name="name">The name the world loads and reloads it by; the file's name when null.</param>
    public YamlSceneSource(SceneFile file, string? name = null)
    {
        File = file;
        Name = name ?? file.Name;
    }

    public string Name { get; }

    public SceneFile File { get; }

    /// <summary>Reads and checks a file; throws <see cref="SceneLoadException"/> with every fault.</summary>
    public static YamlSceneSource Load(string path, SceneLoader? loader = null, string? name = null) =>
        new((loader ?? new SceneLoader()).Load(path), name);

    public void Populate(Scene scene) => File.Populate(scene);
}
