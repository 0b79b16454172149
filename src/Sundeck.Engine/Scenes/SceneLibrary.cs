namespace Sundeck.Engine.Scenes;

/// <summary>
/// Finds scene files for a <see cref="World"/>: a name maps to <c>content/scenes/&lt;name&gt;.yaml</c> under the
/// content root; a name ending in ".yaml"/".yml" or holding a folder separator is taken as a file path
/// (relative to the working directory, else to the content root). A file is read and checked when first asked
/// for, so a bad file throws <see cref="SceneLoadException"/> from <see cref="World.LoadScene(string)"/> before
/// the current scene is unloaded. The world keeps the source it got, so reloads re-create the same checked model.
/// </summary>
public sealed class SceneLibrary
{
    public const string ScenesFolder = "content/scenes";

    /// <param name="loader">Reads the files; a default loader (engine and game components) when null.</param>
    /// <param name="contentRoot">The folder holding <c>content/</c>; found from the application folder when null.</param>
    public SceneLibrary(SceneLoader? loader = null, string? contentRoot = null)
    {
        Loader = loader ?? new SceneLoader();
        ContentRoot = contentRoot ?? FindContentRoot() ?? Directory.GetCurrentDirectory();
    }

    public SceneLoader Loader { get; }

    /// <summary>The folder that holds <c>content/scenes</c>.</summary>
    public string ContentRoot { get; }

    /// <summary>The environment variable that names the content root outright.</summary>
    public const string ContentRootVariable = "SUNDECK_CONTENT_ROOT";

    /// <summary>
    /// Walks up from <paramref name="start"/> to the first folder holding <c>content/scenes</c>. Without a start:
    /// <see cref="ContentRootVariable"/> when set, else walking up from the application folder, the working
    /// directory, and last the source folder this engine was built from (build output kept outside the repository
    /// still finds the repository's content). Null when there is none.
    /// </summary>
    public static string? FindContentRoot(string? start = null)
    {
        if (start == null && Environment.GetEnvironmentVariable(ContentRootVariable) is { Length: > 0 } named) return named;
        foreach (string from in start != null ? [start] : new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), BuiltFrom() })
        {
            if (from.Length == 0) continue;
            for (DirectoryInfo? d = new(Path.GetFullPath(from)); d != null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, ScenesFolder))) return d.FullName;
        }
        return null;
    }

    /// <summary>The file a scene name stands for (it may not exist).</summary>
    public string PathOf(string name)
    {
        if (IsPath(name))
        {
            if (Path.IsPathRooted(name) || File.Exists(name)) return name;
            return Path.Combine(ContentRoot, name);
        }
        return Path.Combine(ContentRoot, ScenesFolder, name + ".yaml");
    }

    /// <summary>
    /// The checked source for a name, or null when no such file exists (so other resolvers may answer).
    /// Throws <see cref="SceneLoadException"/> when the file exists but is refused.
    /// </summary>
    public YamlSceneSource? Resolve(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path)) return null;
        return new YamlSceneSource(Loader.Load(Shown(path)), name);
    }

    /// <summary>Lets <paramref name="world"/> load scenes of this library by name.</summary>
    public void Attach(World world) => world.AddSceneResolver(Resolve);

    private static string BuiltFrom([System.Runtime.CompilerServices.CallerFilePath] string path = "") =>
        Path.GetDirectoryName(path) ?? "";

    private static bool IsPath(string name) =>
        name.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".yml", StringComparison.OrdinalIgnoreCase) ||
        name.Contains('/') || name.Contains(Path.DirectorySeparatorChar);

    /// <summary>Messages name files relative to the working directory when they are below it ("content/scenes/venue.yaml").</summary>
    private static string Shown(string path)
    {
        string full = Path.GetFullPath(path);
        string relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), full);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? full : relative;
    }
}
