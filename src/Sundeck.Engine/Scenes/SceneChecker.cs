using System.Reflection;

namespace Sundeck.Engine.Scenes;

/// <summary>
/// The scene check behind <c>sundeck --check</c>: reads and checks a file and returns every error line
/// ("file:line:column: Object/Path: message"), in file order. An empty list means the file loads.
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

    public IReadOnlyList<string> Check(string path)
    {
        _loader.TryLoad(path, out _, out IReadOnlyList<SceneError> errors);
        var lines = new List<string>(errors.Count);
        foreach (SceneError e in errors) lines.Add(e.ToString());
        return lines;
    }
}
