/*
 * Gives the scene loader a path that holds no regular file, once for each kind SpecialFiles lists,
 * and expects one error. The load runs under a time limit because opening something like a pipe
 * can block forever.
 */
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Scenes;

public sealed class SceneFileReadTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Specials => [.. SpecialFiles.All];

    [Theory]
    [MemberData(nameof(Specials))]
    public void A_scene_path_that_is_no_regular_file_is_refused_at_once(string kind)
    {
        string path = _dir.File("level.yaml");
        SpecialFiles.Make(kind, path);
        var loader = new SceneLoader(typeof(SceneFileReadTests).Assembly);

        IReadOnlyList<SceneError> errors = SpecialFiles.WithinAMinute(() =>
        {
            loader.TryLoad(path, out _, out IReadOnlyList<SceneError> e);
            return e;
        });

        SceneError error = Assert.Single(errors);
        Assert.Contains("cannot read the file: it is ", error.ToString());
        // No text was read, so the error is placed at the file's start.
        Assert.StartsWith(path + ":1:1:", error.ToString());
    }
}
