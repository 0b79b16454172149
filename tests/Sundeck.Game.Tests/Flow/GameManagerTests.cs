/*
 * Exercises GameManager in a small test venue, from the stored stage at scene start through the
 * voyage and the purchases to the win report and the reload. GameInteract has two effects: it
 * starts the voyage of an unfinished stage and closes a finished one. AddPurchase counts towards a
 * stage and may finish it, which stores the next stage, while the running stage changes only when
 * Play reloads the scene. After that reload venue.Game is a new object, so references taken
 * earlier point to the old manager.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Sundeck.Engine.Storage;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Staff;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Flow;

public sealed class GameManagerTests
{
    /// <summary>
    /// The area ids are out of order and the staff ids are equal, so numbering by scene order can
    /// be told from sorting, and duplicates must come out distinct.
    /// </summary>
    private static readonly int[] AreaIds = [9, 4, 12];
    private static readonly int[] StaffIds = [5, 5];

    /// <summary>
    /// A missing key and a stored 0 both give stage 0, and the key check near the end tells them
    /// apart: reading the stage must not write it.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void Scene_start_reads_the_stored_stage_hides_the_popup_and_reports_the_stage_start(int? stored, int stage)
    {
        var settings = new SettingsStore();
        if (stored is int s) settings.SetInt("stage", s);
        var venue = new TestVenue(settings);

        // These values hold as soon as the scene is built, while the start report goes out during
        // the first frame.
        Assert.Equal(stage, venue.Stages.currentStage);
        Assert.Equal(Vector3.Zero, venue.Popup.LocalScale);
        Assert.Equal(Vector2.Zero, venue.Water.MainTextureOffset);
        Assert.Empty(venue.Analytics.Events);

        venue.Step();

        string members = $"\"level_number\":\"{stage}\", \"level_name\":\"stage_{stage}\", \"level_count\":\"{stage}\"";
        Assert.Equal([("level_start", "{" + members + "}")], venue.Analytics.Events);
        Assert.Equal(1, venue.Analytics.FlushCount);
        Assert.Contains(members, venue.World.Log.Recent);
        Assert.Equal(60, venue.World.TargetFrameRate);
        Assert.False(venue.Game.game);
        Assert.False(venue.Game.finished);
        Assert.Equal(stored.HasValue, settings.HasKey("stage"));
        Assert.Empty(venue.World.Exceptions);
    }

    /// <summary>
    /// After the 1.5 second run-up the speed is 0.15. Sixty more frames make one second, so the
    /// water moves 0.15 and the coast, at five times that, 0.75. Both are measured from a point
    /// taken after the run-up, because the acceleration has already moved them.
    /// </summary>
    [Fact]
    public void The_voyage_accelerates_over_one_and_a_half_seconds_then_scrolls_the_water_and_slides_the_coast()
    {
        var venue = new TestVenue();
        venue.Step();
        venue.Game.GameInteract();
        Assert.True(venue.Game.game);

        venue.RunSeconds(1.5f);
        Assert.Equal(0.15f, venue.Game.boatAcceleration, 5);

        float offset = venue.Water.MainTextureOffset.X;
        Vector3 coast = venue.Coast.Position;
        Assert.True(offset < 0f);
        venue.Step(60);

        Assert.Equal(-0.15f, venue.Water.MainTextureOffset.X - offset, 4);
        Assert.Equal(0f, venue.Water.MainTextureOffset.Y);
        // The coast is turned half round: its local right axis is world −x, at 5 × the water speed.
        Vector3 moved = venue.Coast.Position - coast;
        Assert.Equal(-0.75f, moved.X, 4);
        Assert.Equal(0f, moved.Z, 4);
    }

    /// <summary>
    /// Stage 0 needs two purchases here. The second one meets the amount, but the running tutorial
    /// holds completion back for all 30 frames, and one frame after it ends the stage is finished
    /// without another purchase. Finishing resets the coast's local position and stops the water.
    /// currentStage stays 0, since the stored 1 takes effect at the next load.
    /// </summary>
    [Fact]
    public void Completion_waits_for_the_tutorial_then_stores_the_next_stage_and_stops_the_voyage()
    {
        var venue = new TestVenue(stagePurchaseAmount: [2, 1, 1, 1]);
        venue.Step();
        venue.Game.GameInteract();
        venue.RunSeconds(2f);
        venue.Tutorial.process = true;

        venue.Game.AddPurchase(1);   // another stage: counted, completes nothing
        venue.Game.AddPurchase(0);
        Assert.Equal([1, 1, 0, 0], venue.Game.stagePurchaseCount);
        venue.Game.AddPurchase(0);
        venue.Step(30);
        Assert.False(venue.Settings.HasKey("stage"));
        Assert.False(venue.Game.finished);

        venue.Tutorial.process = false;
        venue.Step();
        Assert.Equal(1, venue.Settings.GetInt("stage"));
        Assert.True(venue.Game.finished);
        Assert.Equal(0f, venue.Coast.LocalPosition.X);
        Assert.Equal(30f, venue.Coast.LocalPosition.Z);

        float offset = venue.Water.MainTextureOffset.X;
        venue.Step(30);
        Assert.Equal(offset, venue.Water.MainTextureOffset.X);
        Assert.Equal(0f, venue.Coast.LocalPosition.X);
        Assert.Equal(0, venue.Stages.currentStage);
    }

    /// <summary>
    /// Completing stage 0 would store 1, the value already there, so the finished flag staying
    /// false is what shows that nothing was completed.
    /// </summary>
    [Fact]
    public void A_late_completion_of_an_earlier_stage_stores_nothing()
    {
        var settings = new SettingsStore();
        settings.SetInt("stage", 1);
        var venue = new TestVenue(settings, [1, 1, 1, 1]);
        venue.Step();

        venue.Stages.NewStage(0);
        venue.Game.AddPurchase(0);
        venue.Step();

        Assert.Equal(1, settings.GetInt("stage"));
        Assert.False(venue.Game.finished);
    }

    /// <summary>
    /// Walks through closing and replay by frame counts. The popup appears on the 30th frame after
    /// closing, the dimmer reaches 0.6 half a second later, and Play hides the popup at once but
    /// reloads on its own 30th frame. One frame earlier the old manager must still be in place.
    /// </summary>
    [Fact]
    public void Closing_a_finished_stage_freezes_the_player_reports_the_win_dims_and_shows_the_popup_and_replay_reloads()
    {
        var venue = new TestVenue(stagePurchaseAmount: [1, 1, 1, 1]);
        venue.Step();
        venue.Game.AddPurchase(0);
        Assert.True(venue.Game.finished);
        venue.RunSeconds(1f);

        venue.Game.GameInteract();
        // No frame runs between the call and this reading, so the reported time can be compared
        // exactly. Parsing with the invariant culture also demands a decimal point in the payload,
        // whatever the machine's locale.
        float closedAt = venue.World.Time.TimeSinceLevelLoad;
        Assert.True(venue.Movement.freeze);
        (string name, string payload) win = venue.Analytics.Events[^1];
        Assert.Equal("level_start", win.name);
        Assert.StartsWith("{\"level_number\":\"0\", \"level_name\":\"stage_0\", \"level_count\":\"0\", \"result\":\"win\", \"time\":\"", win.payload);
        Match time = Regex.Match(win.payload, "\"time\":\"([^\"]+)\"}$");
        Assert.True(time.Success, win.payload);
        Assert.Equal(closedAt, float.Parse(time.Groups[1].Value, CultureInfo.InvariantCulture));

        venue.Step(29);
        Assert.Equal(Vector3.Zero, venue.Popup.LocalScale);
        venue.Step();
        Assert.Equal(Vector3.One, venue.Popup.LocalScale);
        venue.RunSeconds(0.5f);
        Assert.Equal(0.6f, venue.Dimmer._image!.Alpha, 4);

        // A tween running when the reload happens is killed where it is, without its call-back.
        var probe = new float[1];
        // The tween would take ten seconds to reach 100, and the reload comes after 30 frames,
        // half a second in. The value must therefore stop partway, stay still over the next frames
        // and never trigger the completion call-back.
        bool completed = false;
        GameManager oldManager = venue.Game;
        venue.World.Tweens.Float(probe, () => probe[0], v => probe[0] = v, 100f, 10f).OnComplete(() => completed = true);

        oldManager.Play();
        Assert.Equal(Vector3.Zero, oldManager.upgradePopup!.Transform.LocalScale);
        venue.Step(29);
        Assert.Same(oldManager, venue.Game);
        Assert.True(venue.Dimmer._image!.Alpha < 0.6f);
        venue.Step();
        Assert.NotSame(oldManager, venue.Game);
        Assert.False(completed);
        Assert.InRange(probe[0], 1f, 99f);
        float left = probe[0];
        venue.Step(5);
        Assert.Equal(left, probe[0]);

        Assert.Equal(1, venue.Stages.currentStage);
        Assert.False(venue.Game.finished);
        Assert.False(venue.Movement.freeze);
        Assert.Equal("{\"level_number\":\"1\", \"level_name\":\"stage_1\", \"level_count\":\"1\"}", venue.Analytics.Events[^1].payload);
        Assert.Same(venue.Game, GameManager.Instance);
    }

    /// <summary>
    /// Each call on a finished stage sends its own report. The flush count is compared with a
    /// number taken from the event count, which works because one flush goes with each event.
    /// </summary>
    [Fact]
    public void Closing_twice_starts_two_finish_routines_and_two_win_reports()
    {
        var venue = new TestVenue(stagePurchaseAmount: [1, 1, 1, 1]);
        venue.Step();
        venue.Game.AddPurchase(0);
        int before = venue.Analytics.Events.Count;
        venue.Game.GameInteract();
        venue.Game.GameInteract();
        Assert.Equal(before + 2, venue.Analytics.Events.Count);
        Assert.Equal(before + 2, venue.Analytics.FlushCount);
    }

    /// <summary>
    /// The tables cover stages 0 to 3. A stored 4 or 17 stays the current stage, but its purchases
    /// are counted under stage 3 and finish nothing; a stored −2 is raised to 0 and can be
    /// completed as usual.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, true)]
    [InlineData(4, 4, 3, false)]
    [InlineData(17, 17, 3, false)]
    [InlineData(-2, 0, 0, true)]
    public void A_stored_stage_past_the_tables_keeps_the_venue_playable_in_its_last_stage(int stored, int current, int purchaseStage, bool completes)
    {
        var settings = new SettingsStore();
        settings.SetInt("stage", stored);
        var venue = new TestVenue(settings, [1, 1, 1, 1]);
        venue.Step();

        Assert.Equal(current, venue.Stages.currentStage);
        venue.Game.AddPurchase(purchaseStage);
        Assert.Equal(1, venue.Game.stagePurchaseCount[purchaseStage]);
        Assert.Equal(completes, venue.Game.finished);

        // Past the tables the voyage must still run, and the stored number must stay as it was.
        if (!completes)
        {
            venue.Game.GameInteract();
            venue.RunSeconds(2f);
            Assert.True(venue.Water.MainTextureOffset.X < 0f);
            Assert.Equal(stored, settings.GetInt("stage"));
        }
        Assert.Empty(venue.World.Exceptions);
    }

    /// <summary>
    /// Areas are numbered in the order they were created, so ids 9, 4, 12 become 0, 1, 2 and Area9
    /// stays first. Staff centres have a count of their own, which turns 5, 5 into 0, 1. Three
    /// kinds of key are stored beforehand to show that the reset clears the store and not just the
    /// stage.
    /// </summary>
    [Fact]
    public void Reset_deletes_every_key_and_renumbers_purchase_areas_and_staff_centres_in_scene_order()
    {
        var settings = new SettingsStore();
        settings.SetInt("stage", 2);
        settings.SetInt("purchase9", 1);
        settings.SetFloat("position_x", 4f);
        var venue = new TestVenue(settings, extra: (scene, _) =>
        {
            foreach (int id in AreaIds) scene.CreateObject("Area" + id).AddComponent<PurchaseArea>().id = id;
            foreach (int id in StaffIds) scene.CreateObject("Staff" + id).AddComponent<StaffControl>().id = id;
        });

        venue.Game.ResetEnvironment();

        Assert.False(settings.HasKey("stage"));
        Assert.False(settings.HasKey("purchase9"));
        Assert.False(settings.HasKey("position_x"));
        var areas = venue.Scene.FindObjectsOfType<PurchaseArea>();
        Assert.Equal([0, 1, 2], areas.Select(a => a.id));
        Assert.Equal(["Area9", "Area4", "Area12"], areas.Select(a => a.Name));
        Assert.Equal([0, 1], venue.Scene.FindObjectsOfType<StaffControl>().Select(s => s.id));
    }
}
