using Sundeck.Engine.Scenes.Plans;

namespace Sundeck.Engine.Scenes.Building;

/// <summary>
/// A scene file that parsed, bound and passed every check: an intermediate model, not yet objects. Made by
/// <see cref="SceneLoader.Load(string)"/>; <see cref="Populate"/> creates it into a scene, as many times as asked
/// (each creation gets fresh objects, lists and records), so reloads re-create the same scene.
/// </summary>
public sealed class SceneFile
{
    private readonly IReadOnlyList<ObjectNode> _templates;
    private readonly IReadOnlyList<ObjectNode> _objects;

    internal SceneFile(string path, IReadOnlyList<string> files, IReadOnlyList<ObjectNode> templates, IReadOnlyList<ObjectNode> objects)
    {
        Path = path;
        Files = files;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        _templates = templates;
        _objects = objects;
    }

    /// <summary>The file as it was named to the loader (used in messages).</summary>
    public string Path { get; }

    /// <summary>Every file the scene was read from, as shown in messages: this one first, then its includes in reading order.</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The file name without folder and extension ("venue").</summary>
    public string Name { get; }

    /// <summary>
    /// Creates the templates (with <see cref="Scene.CreateTemplate"/>) and the live objects, in file order, then
    /// sets every field. Meant to run inside the scene's creation batch (as <see cref="ISceneSource.Populate"/>
    /// does), so Awake and OnEnable run after every field and reference is set.
    /// </summary>
    public void Populate(Scene scene) => new SceneInstantiator(scene, false).Build(_templates, _objects);

    /// <summary>A trial build for the checks: everything made as templates, so nothing runs.</summary>
    internal SceneInstantiator TrialBuild(Scene scratch)
    {
        var inst = new SceneInstantiator(scratch, true);
        inst.Build(_templates, _objects);
        return inst;
    }
}
