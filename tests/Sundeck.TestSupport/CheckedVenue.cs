using Sundeck.Engine;
using Sundeck.Engine.Scenes;

namespace Sundeck.TestSupport;

/// <summary>
/// The real level's files, read and checked once per test run: every world that loads "venue" builds it from the
/// same checked model (a scene source makes its scene afresh each time), while other names are read as usual.
/// </summary>
public static class CheckedVenue
{
    public const string Name = "venue";

    private static readonly Lazy<SceneLibrary> Library = new(() => new SceneLibrary(contentRoot: RealVenue.ContentRoot));

    private static readonly Lazy<ISceneSource> Venue = new(() =>
        Library.Value.Resolve(Name) ?? throw new InvalidOperationException("content/scenes/venue.yaml not found"));

    /// <summary>The checked venue for "venue"; any other scene read from the content folder.</summary>
    public static ISceneSource? Resolve(string name) => name == Name ? Venue.Value : Library.Value.Resolve(name);
}
