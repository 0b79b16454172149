using System.Reflection;
using Sundeck.Engine.Scenes.Building;

namespace Sundeck.Engine.Scenes.Checking;

/// <summary>
/// The scene check behind <c>sundeck --check</c>: reads and checks a file with every file it includes and returns
/// the error lines ("file:line:column: Object/Path: message"), file by file in reading order, at most
/// <see cref="SceneLoader.MaxListedErrors"/> and a last line counting the rest. An empty list means the file loads.
/// </summary>
public sealed class SceneChecker
{
    private readonly SceneLoader _loader;

    /// <summary>
    /// Checks with the components and rules of <paramref name="assemblies"/> (the engine's are always in); with none
    /// given, those of the engine and the game assembly.
    /// </summary>
    public SceneChecker(params IEnumerable<Assembly> assemblies) =>
        _loader = assemblies.Any() ? new SceneLoader(assemblies) : new SceneLoader();

    public SceneChecker(SceneLoader loader) => _loader = loader;

    /// <summary>The error lines of a file; empty when it loads.</summary>
    public IReadOnlyList<string> Check(string path)
    {
        IReadOnlyList<SceneError> errors = Errors(path, out _);
        var lines = new List<string>(errors.Count);
        foreach (SceneError e in errors) lines.Add(e.ToString());
        return lines;
    }

    /// <summary>
    /// The faults of a file (see <see cref="SceneError.CountIn"/> for how many they stand for); empty when it loads,
    /// and then <paramref name="loaded"/> is the checked scene (its <see cref="SceneFile.Files"/> say what was read).
    /// </summary>
    public IReadOnlyList<SceneError> Errors(string path, out SceneFile? loaded)
    {
        _loader.TryLoad(path, out loaded, out IReadOnlyList<SceneError> errors);
        return errors;
    }
}
