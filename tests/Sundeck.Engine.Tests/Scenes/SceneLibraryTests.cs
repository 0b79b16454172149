/*
 * Checks how SceneLibrary finds the content root, turns a scene name into a file below it, and
 * serves a World that loads scenes by string. A TempSceneDir stands in for the content root, since
 * its constructor makes the content/scenes folder that the search looks for.
 */
using Sundeck.Engine.Scenes;
using static Sundeck.Engine.Tests.Scenes.SceneFixtures;

namespace Sundeck.Engine.Tests.Scenes;

public sealed class SceneLibraryTests : IDisposable
{
    private readonly TempSceneDir _dir = new();
    private readonly SceneLoader _loader = new(typeof(SceneFixtures).Assembly);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Content_root_is_found_walking_up_from_a_nested_folder()
    {
        string nested = Path.Combine(_dir.Root, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(nested);

        Assert.Equal(Path.GetFullPath(_dir.Root), SceneLibrary.FindContentRoot(nested));
    }

    /// <summary>
    /// Called without a start folder, the search has to reach the real content from wherever the
    /// tests run, so this needs a checkout that holds content/scenes.
    /// </summary>
    [Fact]
    public void The_repository_content_is_found_from_the_test_output_folder()
    {
        string? root = SceneLibrary.FindContentRoot();
        Assert.NotNull(root);
        Assert.True(Directory.Exists(Path.Combine(root, "content", "scenes")));
    }

    /// <summary>
    /// A bare name maps to content/scenes with .yaml added; a name that is already a path with an
    /// extension is taken relative to the content root.
    /// </summary>
    [Theory]
    [InlineData("venue", "content/scenes/venue.yaml")]
    [InlineData("content/scenes/venue.yaml", "content/scenes/venue.yaml")]
    [InlineData("other/level.yml", "other/level.yml")]
    public void Names_map_to_files_under_the_content_root(string name, string relative)
    {
        var library = new SceneLibrary(_loader, _dir.Root);
        Assert.Equal(Path.GetFullPath(Path.Combine(_dir.Root, relative)), Path.GetFullPath(library.PathOf(name)));
    }

    [Fact]
    public void A_world_loads_and_reloads_scenes_by_name_and_by_path()
    {
        string path = _dir.Write("dock", "objects:\n  - name: A\n    components:\n      - FxMover: { speed: 2 }\n");
        var world = new World();
        new SceneLibrary(_loader, _dir.Root).Attach(world);

        world.LoadScene("dock");
        // The scene carries the string it was loaded by, name or path, and reloading works for
        // both forms.
        Assert.Equal("dock", world.ActiveScene!.Name);
        world.ReloadActiveScene();
        Assert.Equal(2f, world.ActiveScene.Find("A")!.GetComponent<FxMover>()!.speed);

        world.LoadScene(path);
        Assert.Equal(path, world.ActiveScene.Name);
        world.ReloadActiveScene();
        Assert.Equal(path, world.ActiveScene.Name);
        Assert.NotNull(world.ActiveScene.Find("A"));
    }

    /// <summary>
    /// Resolve answers null instead of throwing, so the exception comes from the world once no
    /// resolver knows the name.
    /// </summary>
    [Fact]
    public void An_unknown_name_is_left_to_other_resolvers()
    {
        var library = new SceneLibrary(_loader, _dir.Root);
        Assert.Null(library.Resolve("nowhere"));
        var world = new World();
        library.Attach(world);
        Assert.Throws<InvalidOperationException>(() => world.LoadScene("nowhere"));
    }
}
