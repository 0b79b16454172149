/*
 * Checks what a scene switch discards, what it keeps and when it happens. The scenes are filled
 * with Recorder components, whose journal entries show the order in which objects of the old and
 * new scene are woken and torn down; Take empties the journal between phases. Outside a frame a
 * load happens at once. Inside a frame, a reload or a load by name waits for the end of the tick,
 * while a load given the scene object itself switches immediately. A load that fails leaves the
 * running scene in place.
 */
using System.Collections;
using System.Numerics;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Core;

/// <summary>
/// Keeper.Instance is static, so classes that use it share one collection, which xUnit does not run
/// in parallel with each other.
/// </summary>
[Collection(nameof(KeeperCollection))]
public sealed class SceneSwitchTests
{
    /// <summary>
    /// Venue is created before Box, and the journal order expected below depends on that. The quiet
    /// frames keep Update and LateUpdate out of the journal, so exact lists stay short.
    /// </summary>
    private static void Venue(Scene scene)
    {
        Recorder r = scene.CreateObject("Venue").AddComponent<Recorder>();
        r.quietFrames = true;
        GameObject box = scene.CreateObject("Box");
        box.AddComponent<BoxCollider>().IsTrigger = true;
        box.AddComponent<Recorder>().quietFrames = true;
    }

    [Fact]
    public void A_reload_asked_inside_a_frame_happens_at_its_end_and_discards_everything_but_settings_and_time()
    {
        var stage = new CoreStage(Venue, "venue");
        Recorder venue = stage.Get<Recorder>("Venue");
        int calls = 0, timer = 0;
        IEnumerator Forever()
        {
            while (true) { calls++; yield return null; }
        }
        venue.StartRoutine(Forever());
        venue.Repeat(() => timer++, 0f, 0.01f);
        float v = 0f;
        stage.World.Tweens.Float(venue, () => v, x => v = x, 1f, 10f).OnComplete(() => calls += 100);
        stage.World.Settings.SetInt("stage", 3);
        stage.Step(30);
        // 30 frames at 60 per second make 0.5 seconds.
        Assert.Equal(0.5f, stage.World.Time.TimeSinceLevelLoad, 3);
        stage.Take();

        bool reloaded = false;
        // The hook asks just once. Its journal entry, written after the reload call, shows that
        // the call returns with the old scene still active.
        venue.onUpdate = r =>
        {
            if (reloaded) return;
            reloaded = true;
            r.World.ReloadActiveScene();
            Journal.Write(r.World, $"asked in {r.World.ActiveScene!.Name}");
        };
        Scene old = stage.Scene;
        stage.Step();

        // The whole old scene is torn down, object by object, before the new one wakes. No Start
        // appears, because the new components get theirs in a later frame.
        Assert.Equal(["asked in venue", "Venue.OnDisable", "Venue.OnDestroy", "Box.OnDisable", "Box.OnDestroy", "Venue.Awake", "Venue.OnEnable", "Box.Awake", "Box.OnEnable"],
            stage.Take());
        Assert.NotSame(old, stage.Scene);
        Assert.True(old.IsUnloaded);
        Assert.True(venue.IsDestroyed);
        Assert.Equal(2, stage.Source.Populations);
        // The endless routine, the repeating timer and the ten-second tween all belonged to the
        // old Venue and are dropped with it.
        Assert.Equal((0, 0, 0), (stage.World.Routines.Count, stage.World.Routines.TimerCount, stage.World.Tweens.Count));
        Assert.Equal(3, stage.World.Settings.GetInt("stage"));
        Assert.Equal(0f, stage.World.Time.TimeSinceLevelLoad);
        // Game time runs on across the reload, 30 frames plus the one that asked, while the time
        // since the level loaded starts again at zero.
        Assert.Equal(31, stage.World.Time.FrameCount);
        Assert.Equal(31 / 60f, stage.World.Time.Time, 4);

        int before = calls, timerBefore = timer;
        stage.Step(10);
        // Ten more frames move neither counter, so nothing from the old scene still ticks.
        Assert.Equal((before, timerBefore), (calls, timer));
        Assert.Equal(10 / 60f, stage.World.Time.TimeSinceLevelLoad, 4);
        Assert.Equal(41 / 60f, stage.World.Time.Time, 4);
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void Singletons_are_set_afresh_by_the_new_scene()
    {
        var stage = new CoreStage(scene => scene.CreateObject("Manager").AddComponent<Keeper>(), "flow");
        Keeper first = Keeper.Instance!;
        Assert.Same(stage.Get<Keeper>("Manager"), first);
        // No frame is running here, so the new scene is in place when the call returns.
        stage.World.ReloadActiveScene();
        Assert.NotSame(first, Keeper.Instance);
        Assert.Same(stage.Get<Keeper>("Manager"), Keeper.Instance);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Triggers_of_the_old_scene_are_cleared()
    {
        var stage = new CoreStage(scene =>
        {
            Venue(scene);
            GameObject walker = scene.CreateObject("Walker");
            walker.AddComponent<SphereCollider>().Radius = 0.3f;
            // A sphere of radius 0.3 whose centre lies 0.2 from the unmoved Box overlaps it from
            // the first frame.
            walker.Transform.Position = new Vector3(0.2f, 0, 0);
        }, "venue");
        stage.Step(2);
        // Two frames of contact give one entry: Enter marks the beginning of an overlap, not each
        // frame of it.
        Assert.Equal(["Box.Enter(Walker)"], stage.Take(".Enter"));
        stage.World.ReloadActiveScene();
        stage.Step(2);
        // The new scene's walker meets the new box afresh: nothing is left of the old overlaps.
        Assert.Equal(["Box.Enter(Walker)"], stage.Take(".Enter"));
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void Loading_by_name_finds_registered_scenes_and_refuses_unknown_ones_leaving_the_scene_running()
    {
        var stage = new CoreStage(Venue, "venue");
        stage.World.RegisterScene(new CodeScene("dock", s => s.CreateObject("Dock")));
        stage.World.LoadScene("dock");
        Assert.Equal("dock", stage.Scene.Name);
        Assert.NotNull(stage.Scene.Find("Dock"));
        Assert.Throws<InvalidOperationException>(() => stage.World.LoadScene("nowhere"));
        Assert.Throws<InvalidOperationException>(() => new World().ReloadActiveScene());

        // Asked inside a frame, the refusal comes from the tick once the frame is complete.
        Scene dock = stage.Scene;
        stage.Take();
        Recorder asker = stage.Scene.CreateObject("Asker").AddComponent<Recorder>();
        asker.quietFrames = true;
        asker.onUpdate = r => r.World.LoadScene("nowhere");
        asker.onDestroy = r => Journal.Write(r.World, "destroyed");
        // Destroying the asker in the same frame shows whether the frame is finished before the
        // refusal is thrown: its OnDisable and OnDestroy must already be in the journal.
        asker.onLateUpdate = r => Component.Destroy(r);
        Assert.Contains("nowhere", Assert.Throws<InvalidOperationException>(() => stage.Step()).Message);
        Assert.Equal(["Asker.Awake", "Asker.OnEnable", "Asker.Start", "Asker.OnDisable", "Asker.OnDestroy", "destroyed"], stage.Take());
        Assert.Same(dock, stage.Scene);
        // The frame counts although its tick threw. The earlier loads ran outside a frame and
        // added none.
        Assert.Equal(1, stage.World.Time.FrameCount);
        stage.Step();
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_the_running_scene_as_it_was()
    {
        var stage = new CoreStage(Venue, "venue");
        Scene venue = stage.Scene;
        stage.Step();
        stage.Take();
        var broken = new CodeScene("broken", s =>
        {
            s.CreateObject("Half").AddComponent<Recorder>();
            throw new FormatException("bad scene");
        });
        Assert.Throws<FormatException>(() => stage.World.LoadScene(broken));
        Assert.Same(venue, stage.Scene);
        // An empty journal means that Half never woke and Venue was never disabled: the new scene
        // is built completely before the old one is touched.
        Assert.Empty(stage.Take());
        stage.Step();
        Assert.Equal(2, stage.Get<Recorder>("Venue").Updates);

        // Asked from inside a frame, the failure comes out of the tick and the scene goes on.
        stage.Get<Recorder>("Venue").onUpdate = r => r.World.LoadScene("broken");
        // The exception is the builder's own and not the refusal of an unknown name, so "broken"
        // is known by name after the earlier failed load.
        Assert.Throws<FormatException>(() => stage.Step());
        Assert.Same(venue, stage.Scene);
        Assert.Empty(stage.Take("Half"));
        stage.Get<Recorder>("Venue").onUpdate = null;
        stage.Step();
        // Updates ran in the first step, after the first failure, in the step that threw and in
        // this last one, which makes 4.
        Assert.Equal(4, stage.Get<Recorder>("Venue").Updates);
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void A_load_asked_while_loading_happens_right_after()
    {
        var stage = new CoreStage(Venue, "venue");
        stage.World.RegisterScene(new CodeScene("next", s => s.CreateObject("Next").AddComponent<Recorder>()));
        // This request arrives while Venue is being torn down to make room for "dock".
        stage.Get<Recorder>("Venue").onDestroy = r => r.World.LoadScene("next");
        stage.World.RegisterScene(new CodeScene("dock", s => s.CreateObject("Dock").AddComponent<Recorder>()));
        stage.Take();
        stage.World.LoadScene("dock");
        Assert.Equal("next", stage.Scene.Name);
        // The load in progress is completed first, so Dock wakes and is then torn down for Next.
        // It never reaches Start, as no frame runs in between.
        Assert.Equal(["Venue.OnDisable", "Venue.OnDestroy", "Box.OnDisable", "Box.OnDestroy", "Dock.Awake", "Dock.OnEnable",
            "Dock.OnDisable", "Dock.OnDestroy", "Next.Awake", "Next.OnEnable"], stage.Take());
    }

    [Fact]
    public void A_scene_loaded_at_once_from_an_update_ends_the_old_scene_updates_for_that_frame()
    {
        var next = new CodeScene("next", s => s.CreateObject("Next").AddComponent<Recorder>().quietFrames = true);
        var stage = new CoreStage(scene =>
        {
            scene.CreateObject("First").AddComponent<Recorder>().onUpdate = r => r.World.LoadScene(next);
            scene.CreateObject("Second").AddComponent<Recorder>();
        });
        stage.Step();
        // Second comes after First in scene order, so its update was still due when First replaced
        // the scene.
        Assert.DoesNotContain("Second.Update", stage.Take());
        Assert.Equal("next", stage.Scene.Name);
        Assert.Empty(stage.World.Exceptions);
        stage.Step();
        // Next woke in the middle of the previous frame but gets its Start only in this one.
        Assert.Equal(["Next.Start"], stage.Take());
    }
}
