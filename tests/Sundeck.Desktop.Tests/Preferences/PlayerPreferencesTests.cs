/*
 * Pins down how player preferences are saved and, above all, how tolerant loading is. Good files
 * must come back equal. A file that cannot be parsed as a whole yields the defaults and is moved
 * aside, while one bad value inside a readable file costs only that value. Numbers outside their
 * range are clamped to the nearest limit. Each test writes its text or saves its record in a
 * temporary folder, loads it through PlayerPreferences.Load and compares the result.
 */
using Sundeck.Desktop.Preferences;
using Sundeck.Desktop.Tests.Support;
using Sundeck.Engine.Logging;

namespace Sundeck.Desktop.Tests.Preferences;

public sealed class PlayerPreferencesTests : IDisposable
{
    private readonly TempFolder _temp = new("preferences");

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fullscreen_choice_survives_a_restart(bool fullscreen)
    {
        string file = Path.Combine(_temp.Path, "config", "preferences.json");
        // The test does not create the config folder, so Save has to create it for this to pass.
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
        Directory.CreateDirectory(_temp.Path);
        string file = Path.Combine(_temp.Path, "preferences.json");
        File.WriteAllText(file, text);
        Assert.False(PlayerPreferences.Load(file).Fullscreen);
        Assert.False(PlayerPreferences.Load(Path.Combine(_temp.Path, "missing.json")).Fullscreen);
    }

    /// <summary>
    /// The first two texts are well-formed JSON whose property names hold half a surrogate pair,
    /// which cannot become a string. The second has a usable fullscreen value ahead of the bad
    /// name, yet the result must still be the complete defaults, not a half-read mix.
    /// </summary>
    [Theory]
    [InlineData("{\"\\ud800\": 1}")]
    [InlineData("{\"fullscreen\": true, \"\\udc00x\": true}")]
    [InlineData("[true]")]
    [InlineData("{ not json")]
    public void A_file_that_cannot_be_read_gives_the_defaults_says_so_once_and_is_set_aside(string text)
    {
        Directory.CreateDirectory(_temp.Path);
        string file = Path.Combine(_temp.Path, "preferences.json");
        File.WriteAllText(file, text);
        var log = new Log();

        Assert.Equal(PlayerPreferences.Defaults, PlayerPreferences.Load(file, log));

        Assert.Contains("preferences.json", Assert.Single(log.Recent));
        Assert.False(File.Exists(file));
        // The bad file is renamed with its content intact, so the player's text can still be
        // recovered.
        string kept = Assert.Single(Directory.GetFiles(_temp.Path, "preferences.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(kept));
        // The next start reads no bad file and says nothing.
        Assert.Equal(PlayerPreferences.Defaults, PlayerPreferences.Load(file, log));
        // The count is still one because the first load moved the file away, and a missing file is
        // not worth a message.
        Assert.Single(log.Recent);
    }

    [Fact]
    public void Every_choice_survives_a_restart()
    {
        string file = Path.Combine(_temp.Path, "preferences.json");
        var chosen = new PlayerPreferences(true, SoundEffects: false, Music: false, MasterVolume: 0.35f, HelpSeen: true, RenderScale: 0.75f);
        Assert.True(chosen.Save(file));
        Assert.Equal(chosen, PlayerPreferences.Load(file));
        // Changing a single value checks that the others are not disturbed by it.
        Assert.Equal(PlayerPreferences.Defaults with { Music = false }, RoundTrip(PlayerPreferences.Defaults with { Music = false }));
    }

    /// <summary>
    /// A wrong type and a number out of range are treated differently. Volume "loud" gives the
    /// default, but 7.5 is clamped to 1 and -1 to 0. 1e999 is too large for a float and counts as
    /// unreadable, so it gives the default volume and not 1. A soundEffects of 0 is not a boolean
    /// and stays at true.
    /// </summary>
    [Theory]
    [InlineData("{\"music\": false, \"masterVolume\": \"loud\"}", true, false, PlayerPreferences.DefaultVolume)]
    [InlineData("{\"masterVolume\": 7.5, \"soundEffects\": 0}", true, true, 1f)]
    [InlineData("{\"masterVolume\": -1, \"soundEffects\": false}", false, true, 0f)]
    [InlineData("{\"masterVolume\": 1e999}", true, true, PlayerPreferences.DefaultVolume)]
    [InlineData("{\"fullscreen\": true}", true, true, PlayerPreferences.DefaultVolume)]
    public void A_damaged_value_falls_back_to_its_own_default_and_keeps_the_others(string text, bool effects, bool music, float volume)
    {
        Directory.CreateDirectory(_temp.Path);
        string file = Path.Combine(_temp.Path, "preferences.json");
        File.WriteAllText(file, text);
        PlayerPreferences p = PlayerPreferences.Load(file);
        Assert.Equal(effects, p.SoundEffects);
        Assert.Equal(music, p.Music);
        Assert.Equal(volume, p.MasterVolume);
        Assert.False(p.HelpSeen);
    }

    /// <summary>
    /// Readable numbers are clamped to 0.5 through 1, so 0.1 becomes 0.5 and 4 becomes 1.
    /// Unreadable or absent ones give 1, which is both the default and the upper limit.
    /// </summary>
    [Theory]
    [InlineData("{\"renderScale\": 0.75}", 0.75f)]
    [InlineData("{\"renderScale\": 0.1}", 0.5f)]
    [InlineData("{\"renderScale\": 4}", 1f)]
    [InlineData("{\"renderScale\": \"fast\", \"music\": false}", 1f)]
    [InlineData("{\"renderScale\": 1e999}", 1f)]
    [InlineData("{}", 1f)]
    public void The_render_scale_is_read_within_half_to_full_resolution(string text, float scale)
    {
        Directory.CreateDirectory(_temp.Path);
        string file = Path.Combine(_temp.Path, "preferences.json");
        File.WriteAllText(file, text);
        Assert.Equal(scale, PlayerPreferences.Load(file).RenderScale);
    }

    private PlayerPreferences RoundTrip(PlayerPreferences p)
    {
        string file = Path.Combine(_temp.Path, "round-trip.json");
        Assert.True(p.Save(file));
        return PlayerPreferences.Load(file);
    }
}
