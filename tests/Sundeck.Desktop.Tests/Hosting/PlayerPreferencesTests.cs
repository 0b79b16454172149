/*
 * Checks that the fullscreen choice comes back from disk as it was saved, and that Load answers
 * with windowed defaults instead of throwing when the file is unusable. Each test works in a
 * folder with a random name, which Dispose deletes.
 */
using Sundeck.Desktop.Hosting;

namespace Sundeck.Desktop.Tests.Hosting;

public sealed class PlayerPreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sundeck-preferences-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { /* harmless */ }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fullscreen_choice_survives_a_restart(bool fullscreen)
    {
        // Neither folder of this path exists yet, so Save has to create both.
        string file = Path.Combine(_dir, "config", "preferences.json");
        Assert.True(new PlayerPreferences(fullscreen).Save(file));
        Assert.Equal(fullscreen, PlayerPreferences.Load(file).Fullscreen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[true]")]
    [InlineData("{\"fullscreen\": \"yes\"}")]
    public void A_missing_or_broken_file_gives_the_windowed_default(string text)
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "preferences.json");
        File.WriteAllText(file, text);
        // The cases are an empty file, malformed JSON, an array where an object belongs, and a
        // string where a boolean belongs.
        Assert.False(PlayerPreferences.Load(file).Fullscreen);
        Assert.False(PlayerPreferences.Load(Path.Combine(_dir, "missing.json")).Fullscreen);
    }
}
