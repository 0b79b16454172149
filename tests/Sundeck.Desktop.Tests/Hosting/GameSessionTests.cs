/*
 * Checks how GameSession.Start opens a data folder: when stored progress is deleted or kept, and
 * what happens when the folder is in use, cannot be written, or holds a settings file that cannot
 * be read. Most of the tests prepare the folder first, often through a SettingsStore that is
 * closed again, then start a session with a HeadlessPlatform and look at its World's settings, its
 * log or the SessionException. Headless sessions must refuse a folder they cannot use, while
 * windowed ones play on without saving. The last two tests call ProgressReset and
 * GameSession.ChooseScene directly, with no session.
 */
using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Menus;
using Sundeck.Desktop.Tests.Cli;
using Sundeck.Desktop.Tests.Support;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Storage;
using Sundeck.Engine;

namespace Sundeck.Desktop.Tests.Hosting;

public sealed class GameSessionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test and disposes it afterwards, so no
    /// test sees the settings another one left.
    /// </summary>
    private readonly TempFolder _temp = new("session");

    public void Dispose() => _temp.Dispose();

    private sealed class Resettable : Component, IEnvironmentReset
    {
        /// <summary>
        /// A count rather than a flag, so that a second call on the same component would show.
        /// </summary>
        public int resets;

        public void ResetEnvironment() => resets++;
    }

    /// <summary>
    /// Stands first in the scene of the reset test, so its exception comes before the components
    /// that must still be reset.
    /// </summary>
    private sealed class BrokenReset : Component, IEnvironmentReset
    {
        public void ResetEnvironment() => throw new InvalidOperationException("no");
    }

    // A method of the same name is no way in: only the interface is called.
    private sealed class LooksResettable : Component
    {
        public int resets;

        public void ResetEnvironment() => resets++;
    }

    [Fact]
    public void Reset_deletes_stored_progress_before_the_scene_is_created()
    {
        // The block closes the store before the session starts, so the session meets only what was
        // flushed to disk.
        using (SettingsStore old = SettingsStore.OpenInDirectory(_temp.Path))
        {
            old.SetInt("stage", 3);
            old.SetFloat("money", 120f);
            old.Flush();
        }
        var options = new CommandLineOptions { Reset = true, Headless = true, DataDir = _temp.Path, ScenePath = ProgramTests.SandboxPath() };
        using GameSession session = GameSession.Start(options, new HeadlessPlatform());
        Assert.False(session.World.Settings.HasKey("stage"));
        Assert.False(session.World.Settings.HasKey("money"));
    }

    [Fact]
    public void Without_reset_stored_progress_is_kept()
    {
        using (SettingsStore old = SettingsStore.OpenInDirectory(_temp.Path))
        {
            old.SetInt("stage", 2);
            old.Flush();
        }
        var options = new CommandLineOptions { Headless = true, DataDir = _temp.Path, ScenePath = ProgramTests.SandboxPath() };
        using GameSession session = GameSession.Start(options, new HeadlessPlatform());
        // This is the counterpart of the reset test: without it, a session that lost its progress
        // at every start would pass there too.
        Assert.Equal(2, session.World.Settings.GetInt("stage"));
    }

    [Fact]
    public void A_second_session_on_the_same_data_folder_is_refused_and_touches_nothing()
    {
        var options = new CommandLineOptions { Headless = true, DataDir = _temp.Path, ScenePath = ProgramTests.SandboxPath() };
        // The first session stays open through the whole block, because the refusal depends on the
        // folder being in use.
        using (GameSession first = GameSession.Start(options, new HeadlessPlatform()))
        {
            first.World.Settings.SetInt("stage", 4);
            first.World.Settings.Flush();
            // GetFiles promises no order, so the names are sorted before they are compared. Names
            // alone would miss a rewritten file, hence the bytes of settings.json as well.
            string[] before = Directory.GetFiles(_temp.Path).Order().ToArray();
            byte[] settings = File.ReadAllBytes(Path.Combine(_temp.Path, "settings.json"));

            // Asking for a reset makes this the harshest case: if the refusal came after the
            // deletion, stage would already be gone.
            var e = Assert.Throws<SessionException>(() => GameSession.Start(options with { Reset = true }, new HeadlessPlatform()));

            Assert.Contains("another Sundeck is running", e.Message);
            Assert.Equal(before, Directory.GetFiles(_temp.Path).Order().ToArray());
            Assert.Equal(settings, File.ReadAllBytes(Path.Combine(_temp.Path, "settings.json")));
        }
        using GameSession again = GameSession.Start(options, new HeadlessPlatform());
        // Once the first session is disposed the same folder opens again, and 4 shows that the
        // refused reset never reached the stored value.
        Assert.Equal(4, again.World.Settings.GetInt("stage"));
    }

    /// <summary>A folder no one may make files in, root included (the kernel's own file system).</summary>
    private const string Unwritable = "/sys/sundeck-data";

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_not_taken_for_another_game_and_headless_refuses_with_its_path()
    {
        // Where the kernel's file system is missing the test returns early and counts as passed
        // without having checked anything.
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/sys/kernel")) return;
        var options = new CommandLineOptions { Headless = true, DataDir = Unwritable, ScenePath = ProgramTests.SandboxPath() };

        var e = Assert.Throws<SessionException>(() => GameSession.Start(options, new HeadlessPlatform()));

        // Both failures arrive as a SessionException, so only the message tells a folder in use
        // from one that cannot be written.
        Assert.DoesNotContain("another Sundeck", e.Message);
        Assert.Contains($"the data folder {Unwritable} cannot be written (permission denied)", e.Message);
        Assert.Contains("without saving", e.Message);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_left_as_it_is_headless_refuses_and_the_window_plays_unsaved()
    {
        // A link to the process's memory file: a regular file whose read fails with an I/O error.
        if (!File.Exists("/proc/self/mem")) return;
        Directory.CreateDirectory(_temp.Path);
        using (SettingsStore old = SettingsStore.OpenInDirectory(_temp.Path))
        {
            // Two flushes with different values tell the copies apart: settings.json ends with 3,
            // so the 2 expected further down can only come from an earlier copy kept beside it.
            old.SetInt("stage", 2);
            old.Flush();
            old.SetInt("stage", 3);
            old.Flush();
        }
        string file = Path.Combine(_temp.Path, "settings.json");
        // Only the main file goes, since the link needs its name; whatever else the store wrote
        // stays in the folder.
        File.Delete(file);
        File.CreateSymbolicLink(file, "/proc/self/mem");
        var options = new CommandLineOptions { Headless = true, DataDir = _temp.Path, ScenePath = ProgramTests.SandboxPath() };

        var e = Assert.Throws<SessionException>(() => GameSession.Start(options, new HeadlessPlatform()));
        Assert.Contains($"{file} cannot be read; it is left as it is: nothing could be saved over it", e.Message);

        using (GameSession session = GameSession.Start(options with { Headless = false }, new HeadlessPlatform()))
        {
            Assert.Equal(SaveStatus.Off, session.World.Settings.SaveStatus);
            Assert.Equal(2, session.World.Settings.GetInt("stage"));
            // A change made while saving is off must not reach the disk, even when the session is
            // disposed. The link checked below would be gone if a new file had been put in its
            // place.
            session.World.Settings.SetInt("stage", 9);
        }
        Assert.Equal("/proc/self/mem", new FileInfo(file).LinkTarget);
        // An unreadable file is not treated as a corrupt one, so no copy of it is set aside under
        // another name.
        Assert.Empty(Directory.GetFiles(_temp.Path, "*.corrupt-*"));
    }

    [Fact]
    public void In_the_window_a_data_folder_that_cannot_be_written_plays_without_saving_said_once()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/sys/kernel")) return;
        var options = new CommandLineOptions { DataDir = Unwritable, ScenePath = ProgramTests.SandboxPath() };

        using GameSession session = GameSession.Start(options, new HeadlessPlatform());
        // A change, three frames and an explicit flush give the session several occasions to
        // complain; the log must still name the folder in a single line.
        session.World.Settings.SetInt("stage", 1);
        new Sundeck.Engine.Hosting.HeadlessHost(session.World).Step(3);
        session.World.Settings.Flush();

        Assert.Equal(SaveStatus.Off, session.World.Settings.SaveStatus);
        Assert.Equal(1, session.World.Settings.GetInt("stage"));
        string said = Assert.Single(session.World.Log.Recent, l => l.Contains(Unwritable));
        Assert.Contains("nothing can be saved this session", said);
        Assert.DoesNotContain(session.World.Log.Recent, l => l.Contains("Settings:"));
        Assert.False(Directory.Exists(Unwritable));
    }

    [Fact]
    public void Reset_calls_every_environment_reset_in_the_scene_once_and_one_that_fails_stops_none_after_it()
    {
        var world = new World();
        world.LoadScene(new SceneBuilder("reset")
            .Object("Broken", o => o.With<BrokenReset>())
            .Object("A", o => o.With<Resettable>())
            .Object("B", o => o.Inactive().With<Resettable>())
            .Object("C", o => o.With<LooksResettable>()));
        // Two is the number of resets that succeeded: A and the inactive B count, Broken throws,
        // and C does not implement the interface.
        Assert.Equal(2, ProgressReset.ResetComponents(world));
        // B is inactive, so without includeInactive the loop would not check it.
        foreach (Resettable r in world.ActiveScene!.FindObjectsOfType<Resettable>(includeInactive: true))
            Assert.Equal(1, r.resets);
        Assert.Equal(0, world.ActiveScene.FindObjectOfType<LooksResettable>()!.resets);
    }

    [Fact]
    public void The_default_scene_is_the_venue_when_it_exists_else_the_sandbox()
    {
        // The folders exist but hold no scene yet, so the first choice shows that the scene file
        // itself is looked for.
        Directory.CreateDirectory(Path.Combine(_temp.Path, "content", "scenes"));
        Assert.Equal(GameSession.SandboxScene, GameSession.ChooseScene(null, _temp.Path));
        File.WriteAllText(Path.Combine(_temp.Path, GameSession.DefaultScene), "objects: []\n");
        Assert.Equal(GameSession.DefaultScene, GameSession.ChooseScene(null, _temp.Path));
        // A scene named by the caller is returned as given, although no mine.yaml exists and the
        // default scene does.
        Assert.Equal("mine.yaml", GameSession.ChooseScene("mine.yaml", _temp.Path));
    }
}
