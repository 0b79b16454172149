using Sundeck.Engine.Scenes;

namespace Sundeck.Game.Tests.Support;

/// <summary>The rule tables' one check: a level either loads, or is refused with exactly one error that says why.</summary>
internal static class LevelCheck
{
    /// <summary>
    /// Reads <paramref name="level"/> as the file <paramref name="file"/> with the game's components and rules. With
    /// no <paramref name="fault"/> it must load; otherwise it must be refused with a single error containing the
    /// fault, which is returned for the caller to check its place.
    /// </summary>
    public static SceneError? Expect(string level, string file, string? fault)
    {
        bool ok = new SceneLoader(typeof(SceneSingleton<>).Assembly).TryParse(level, file, out _, out IReadOnlyList<SceneError> errors);
        if (fault == null)
        {
            Assert.True(ok, string.Join("\n", errors));
            return null;
        }
        Assert.False(ok);
        SceneError error = Assert.Single(errors);
        Assert.Contains(fault, error.Message);
        return error;
    }
}
