/*
 * Runs a headless session over a prepared data folder to show what a progress reset clears and
 * what it spares. Saved money, a purchase and a stage go to disk first, and the session loads
 * them. The reset is then judged twice: in the live world, and in the store reopened after the
 * session has closed. The preferences lie in the same folder and must load back equal to what was
 * saved.
 */
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Menus;
using Sundeck.Desktop.Preferences;
using Sundeck.Desktop.Tests.Support;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Storage;
using Sundeck.Engine;
using Sundeck.Game.Money;

namespace Sundeck.Desktop.Tests.Menus;

public sealed class ProgressResetTests : IDisposable
{
    private readonly TempFolder _temp = new("reset");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_progress_reset_starts_the_venue_afresh_and_leaves_the_preferences_alone()
    {
        // The store is flushed and closed before the session starts, so the session has to take
        // these values from disk.
        using (SettingsStore old = SettingsStore.OpenInDirectory(_temp.Path))
        {
            old.SetInt("money", 1234);
            old.SetInt("purchase0", 1);
            old.SetInt("stage", 1);
            old.Flush();
        }
        var chosen = new PlayerPreferences(true, SoundEffects: false, Music: true, MasterVolume: 0.3f, HelpSeen: true);
        string preferencesFile = Path.Combine(_temp.Path, "preferences.json");
        Assert.True(chosen.Save(preferencesFile));
        string venue = Path.Combine(SceneLibrary.FindContentRoot()!, GameSession.DefaultScene);
        var options = new CommandLineOptions { Headless = true, DataDir = _temp.Path, ScenePath = venue };

        using (GameSession session = GameSession.Start(options, new HeadlessPlatform()))
        {
            var host = new HeadlessHost(session.World);
            host.Step(5);
            Assert.Equal(1234, Wallet(session.World).moneyAmount);
            // The stored purchase0 shows up as an active grill; once the reset has removed the
            // key, the grill is inactive again.
            Assert.True(session.World.ActiveScene!.Find("HotDogGrill")!.ActiveSelf);

            Assert.True(ProgressReset.Run(session.World));
            host.Step(5);
            Assert.Equal(500, Wallet(session.World).moneyAmount);
            Assert.False(session.World.ActiveScene!.Find("HotDogGrill")!.ActiveSelf);
            Assert.False(session.World.Settings.HasKey("purchase0"));
            Assert.False(session.World.Settings.HasKey("stage"));
            Assert.Empty(session.World.Exceptions);
        }

        using (SettingsStore after = SettingsStore.OpenInDirectory(_temp.Path))
        {
            Assert.False(after.HasKey("purchase0"));
            Assert.Equal(500, after.GetInt("money"));
        }
        Assert.Equal(chosen, PlayerPreferences.Load(preferencesFile));
    }

    /// <summary>
    /// Looks the wallet up anew on each call, so a check after the reset reads the scene active at
    /// that moment, not an object held from before.
    /// </summary>
    private static MoneyInstance Wallet(World world) => world.ActiveScene!.FindObjectOfType<MoneyInstance>()!;
}
