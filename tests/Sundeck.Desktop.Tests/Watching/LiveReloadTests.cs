/*
 * Plays a copy of the venue level and checks how LiveReload reacts as its files are edited, broken
 * and restored. The constructor copies the files, loads the scene, runs it for a while and then
 * starts LiveReload without its own polling, so a change is seen only when a test calls Poll.
 * Update then takes a timestamp and decides whether the files have been quiet long enough to
 * reload. Most tests go through Saved, which does both, and then look at the active scene, Errors
 * and Reloads. The test framework makes a new instance per test, so no edit reaches another test.
 */
using System.Diagnostics;
using System.Numerics;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Tests.Support;
using Sundeck.Desktop.Watching;
using Sundeck.Engine;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Game;
using Sundeck.Game.Money;
using Sundeck.Game.Player;

namespace Sundeck.Desktop.Tests.Watching;

/// <summary>The venue copied to a temp folder, played headless while its files are saved, broken, deleted and restored.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private readonly TempFolder _temp = new("watch", create: true);
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly LiveReload _live;
    private readonly string _root;

    public LiveReloadTests()
    {
        string content = Path.Combine(SceneLibrary.FindContentRoot()!, "content", "scenes");
        _root = Path.Combine(_temp.Path, "venue.yaml");
        File.Copy(Path.Combine(content, "venue.yaml"), _root);
        // The parts keep their place beside the root file, so relative includes such as
        // venue/extra.yaml lead to the copies and the real content is not touched.
        Directory.CreateDirectory(Path.Combine(_temp.Path, "venue"));
        foreach (string f in Directory.GetFiles(Path.Combine(content, "venue"))) File.Copy(f, Path.Combine(_temp.Path, "venue", Path.GetFileName(f)));
        SceneLoader loader = GameSession.CreateLoader();
        SceneFile file = loader.Load(_root);
        _world.LoadScene(new YamlSceneSource(file, _root));
        _host = new HeadlessHost(_world);
        // The level has been running for thirty frames before watching starts, so reloads replace
        // a scene in play.
        _host.Step(30);
        // The files the loader has just read form the first watch list; a later reload can extend
        // it, as the include test shows.
        _live = new LiveReload(_world, loader, _root, _root, file.Files, poll: false);
    }

    public void Dispose()
    {
        // Watching ends before the folder it watches is deleted.
        _live.Dispose();
        _temp.Dispose();
    }

    private string Part(string name) => Path.Combine(_temp.Path, "venue", name);

    /// <summary>
    /// One second from now in Stopwatch ticks, as Frequency is ticks per second. Passing it to
    /// Update makes the quiet time elapse without a sleep, which holds only while that time is
    /// under a second.
    /// </summary>
    private static long Later => Stopwatch.GetTimestamp() + Stopwatch.Frequency;

    /// <summary>Sees the save and, once the files are quiet, reloads or keeps the errors; true when the scene was replaced.</summary>
    private bool Saved()
    {
        // Poll comes first because Update acts only on changes that have already been seen.
        _live.Poll();
        return _live.Update(Later);
    }

    /// <summary>
    /// Swaps the six hex digits after the hull anchor and leaves the rest of the file alone. The
    /// pattern takes lower-case digits only, so pass colours in that form or the next call will
    /// find nothing to replace.
    /// </summary>
    private void Recolour(string colour) =>
        File.WriteAllText(Part("ferry.yaml"), System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(Part("ferry.yaml")), "hull: &hull \"#[0-9a-f]{6}\"", $"hull: &hull \"{colour}\""));

    [Fact]
    public void A_saved_level_reloads_in_place_keeping_the_stored_progress_and_the_player_where_it_stands()
    {
        Transform player = PlayerInstance.In(_world)!.Transform;
        // Moved off its starting place, so a reload that put the player back at the start would
        // fail the check.
        Vector3 place = player.Position + new Vector3(1.2f, 0f, 0.4f);
        player.Position = place;
        MoneyInstance.In(_world)!.AddMoney(777);
        // Read back instead of assumed to be 777, because the player may already have had money.
        int money = MoneyInstance.In(_world)!.moneyAmount;
        Scene before = _world.ActiveScene!;

        Recolour("#b03a2e");

        Assert.True(Saved());
        _host.Step(3);
        Assert.NotSame(before, _world.ActiveScene);
        Assert.Equal(place, PlayerInstance.In(_world)!.Transform.Position);
        Assert.Equal(money, MoneyInstance.In(_world)!.moneyAmount);
        Assert.Equal(money, _world.Settings.GetInt(StoredKeys.Money));
        Assert.Empty(_live.Errors);
        Assert.Equal(1, _live.Reloads);
    }

    [Fact]
    public void A_burst_of_saves_reloads_once_after_the_files_are_quiet()
    {
        for (int i = 0; i < 5; i++)
        {
            // Each pass writes a different valid colour, for example #103030 for i = 3, so every
            // save really changes the file.
            Recolour($"#10{i}0{i}0");
            _live.Poll();
            Assert.False(_live.Update(Stopwatch.GetTimestamp()), "a save only just seen waits for the files to be quiet");
        }

        Assert.True(_live.Update(Later));
        // The five saves were used up by the one reload, so a second late Update has nothing left
        // to do.
        Assert.False(_live.Update(Later));
        Assert.Equal(1, _live.Reloads);
    }

    /// <summary>
    /// Each row names a part, a way to break it, and text that must appear in exactly one of the
    /// errors.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Breakages => new()
    {
        { "staff.yaml", f => File.WriteAllText(f, ""), "the file is empty" },
        // An editor caught mid-write: the file ends inside a map.
        { "staff.yaml", f => File.WriteAllText(f, HalfWritten(File.ReadAllText(f))), "staff.yaml:" },
        { "cardeck.yaml", File.Delete, "included file" },
    };

    /// <summary>
    /// Cuts one character after the first opening brace found from the middle on. In a text of 14
    /// characters with a brace at index 8, the search starts at 7 and ten characters remain. The
    /// second half must contain a brace, since IndexOf gives -1 otherwise.
    /// </summary>
    private static string HalfWritten(string text) => text[..(text.IndexOf('{', text.Length / 2) + 2)];

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_half_written_empty_or_deleted_file_keeps_the_last_good_level_playing_until_it_is_fixed(string name, Action<string> breakIt, string message)
    {
        string file = Part(name);
        // Kept as bytes so that the file can be put back exactly, encoding and line ends included.
        byte[] good = File.ReadAllBytes(file);
        Scene before = _world.ActiveScene!;
        int stored = _world.Settings.GetInt(StoredKeys.Money);

        breakIt(file);

        Assert.False(Saved());
        SceneError shown = Assert.Single(_live.Errors, e => e.ToString().Contains(message));
        // Even an empty or deleted file must give an error that points at a line.
        Assert.True(shown.Line > 0, shown.ToString());
        _host.Step(10);
        Assert.Same(before, _world.ActiveScene);
        Assert.Equal(stored, _world.Settings.GetInt(StoredKeys.Money));

        // Putting the good content back counts as another save, so the next Saved reloads and
        // clears the errors.
        File.WriteAllBytes(file, good);

        Assert.True(Saved());
        Assert.Empty(_live.Errors);
        Assert.NotSame(before, _world.ActiveScene);
    }

    [Fact]
    public void An_editors_temporary_and_backup_files_reload_nothing()
    {
        Scene before = _world.ActiveScene!;
        File.WriteAllText(Part(".stage2.yaml.swp"), "b0VIM");
        File.WriteAllText(Part("4913"), "");
        // The content is broken YAML on purpose: if this backup were read as part of the level,
        // Errors would not stay empty.
        File.WriteAllText(Part("stage2.yaml~"), "objects: [");

        Assert.False(Saved());
        Assert.Same(before, _world.ActiveScene);
        Assert.Equal(0, _live.Reloads);
        Assert.Empty(_live.Errors);
    }

    [Fact]
    public void An_include_added_before_its_file_exists_loads_once_the_file_is_made()
    {
        // The new entry goes straight after the include key. The match needs a bare line feed
        // there; without one the text stays the same and the check for extra.yaml fails.
        File.WriteAllText(_root, File.ReadAllText(_root).Replace("include:\n", "include:\n  - venue/extra.yaml\n"));
        Assert.False(Saved());
        Assert.Contains(_live.Errors, e => e.Message.Contains("extra.yaml"));

        // Nothing else is saved after this, so the reload depends on the missing file being
        // watched before it exists.
        File.WriteAllText(Part("extra.yaml"), "objects:\n  - name: Buoy\n    position: [0, 0, 30]\n");

        Assert.True(Saved());
        Assert.NotNull(_world.ActiveScene!.Find("Buoy"));
        Assert.Contains(_live.WatchedFiles, f => f.EndsWith("extra.yaml", StringComparison.Ordinal));
        // The game's own reload (a new stage) builds the level as saved, not as first loaded.
        _world.ReloadActiveScene();
        Assert.NotNull(_world.ActiveScene!.Find("Buoy"));
    }
}
