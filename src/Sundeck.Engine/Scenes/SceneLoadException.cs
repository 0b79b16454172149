namespace Sundeck.Engine.Scenes;

/// <summary>
/// A scene file was refused. Thrown before anything of the scene is created (and, through a scene resolver,
/// before the world's current scene is unloaded). <see cref="Errors"/> holds every fault found, in file order.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string file, IReadOnlyList<SceneError> errors)
        : base(Describe(file, errors))
    {
        File = file;
        Errors = errors;
    }

    /// <summary>The file as it was named to the loader.</summary>
    public string File { get; }

    public IReadOnlyList<SceneError> Errors { get; }

    private static string Describe(string file, IReadOnlyList<SceneError> errors)
    {
        var lines = new List<string>(errors.Count + 1) { $"{PrintableText.Of(file)}: the scene has {SceneError.CountIn(errors)} error(s):" };
        foreach (SceneError e in errors) lines.Add(e.ToString());
        return string.Join('\n', lines);
    }
}
