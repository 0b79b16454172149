/*
 * Pins down the order in which a world runs the parts of a frame, and when components start,
 * update and fail within it. The tests attach hooks to recorders, step the world and compare the
 * journal of callbacks with an exact list. Take empties the journal, so each expected list covers
 * just what happened since the previous Take. Objects created at run time wake at once, while
 * Start waits for a frame in which the component is enabled and active.
 */
using System.Collections;
using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Routines;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>
    /// Writes one entry when a plain yield resumes and one at the end of the frame. Launched from
    /// Start, it is first resumed in the following frame, which is why the first frame's list lacks
    /// both.
    /// </summary>
    private static IEnumerator Steps(Recorder r)
    {
        yield return null;
        Journal.Write(r.World, "routine");
        yield return WaitForEndOfFrame.Instance;
        Journal.Write(r.World, "endOfFrame");
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var next = new CodeScene("next", s => s.CreateObject("Next").AddComponent<Recorder>());
        var stage = new CoreStage(scene =>
        {
            GameObject probe = scene.CreateObject("Probe");
            probe.AddComponent<BoxCollider>().IsTrigger = true;
            Recorder r = probe.AddComponent<Recorder>();
            r.onStart = p =>
            {
                p.StartRoutine(Steps(p));
                // The delay of one fixed step makes the timer due in the second frame, and the
                // long interval keeps it from firing again in this test.
                p.Repeat(() => Journal.Write(p.World, "timer"), HeadlessHost.FixedStep, 100f);
            };
            r.onUpdate = p =>
            {
                // Everything below is requested in the second update, so that the later steps of
                // that one frame have something to record.
                if (p.Updates != 2) return;
                float v = 0f;
                // A duration of zero completes the tween in this same frame's tween step.
                p.World.Tweens.Float(p, () => v, x => v = x, 1f, 0f).OnComplete(() => Journal.Write(p.World, "tween"));
                // Both the destroy and the scene load wait for the end of the frame, where the
                // destroy goes first.
                p.Scene.Find("Doomed")!.Destroy();
                p.World.LoadScene("next");
            };
            GameObject walker = scene.CreateObject("Walker");
            // Starts outside the trigger; moving it to the origin before the second tick causes
            // the Enter entry.
            walker.Transform.Position = new Vector3(10f, 0f, 0f);
            walker.AddComponent<SphereCollider>().Radius = 0.3f;
            scene.CreateObject("Doomed").AddComponent<Recorder>().quietFrames = true;
        });
        stage.World.RegisterScene(next);
        Assert.Equal(["Probe.Awake", "Probe.OnEnable", "Doomed.Awake", "Doomed.OnEnable"], stage.Take());

        stage.World.Tick(HeadlessHost.FixedStep, () => Journal.Write(stage.World, "draw"));
        Assert.Equal(["Probe.Start", "Doomed.Start", "Probe.Update", "Probe.LateUpdate", "draw"], stage.Take());

        stage.Object("Walker").Transform.Position = Vector3.Zero;
        stage.World.Tick(HeadlessHost.FixedStep, () => Journal.Write(stage.World, "draw"));
        // Doomed's entries come from the destroy step. Probe's follow because loading the next
        // scene tears down the current one before the new objects wake.
        Assert.Equal(
            ["Probe.Enter(Walker)", "Probe.Update", "routine", "timer", "tween", "Probe.LateUpdate", "draw", "endOfFrame",
             "Doomed.OnDisable", "Doomed.OnDestroy", "Probe.OnDisable", "Probe.OnDestroy", "Next.Awake", "Next.OnEnable"],
            stage.Take());
        Assert.Equal("next", stage.Scene.Name);
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_only_for_enabled_active_components()
    {
        var stage = new CoreStage(scene =>
        {
            scene.CreateObject("On").AddComponent<Recorder>().quietFrames = true;
            scene.CreateObject("Off").AddComponent<Recorder>().Enabled = false;
            GameObject hidden = scene.CreateObject("Hidden");
            hidden.AddComponent<Recorder>();
            hidden.SetActive(false);
        });
        stage.Take();
        stage.Step(3);
        Assert.Equal(["On.Start"], stage.Take());

        stage.Get<Recorder>("Off").Enabled = true;
        stage.Object("Hidden").SetActive(true);
        // Off woke at load despite being disabled, so enabling it yields just OnEnable. Hidden sat
        // on an inactive object and gets its Awake only now. Both happen without a step.
        Assert.Equal(["Off.OnEnable", "Hidden.Awake", "Hidden.OnEnable"], stage.Take());
        stage.Step();
        Assert.Equal(["Off.Start", "Hidden.Start", "Off.Update", "Hidden.Update", "Off.LateUpdate", "Hidden.LateUpdate"], stage.Take());

        // Disabled and enabled again, or deactivated and activated again: Start never repeats.
        stage.Get<Recorder>("Off").Enabled = false;
        stage.Get<Recorder>("Off").Enabled = true;
        stage.Object("Hidden").SetActive(false);
        stage.Object("Hidden").SetActive(true);
        stage.Step();
        Assert.DoesNotContain(stage.Take(), e => e.EndsWith(".Start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_it_is_enabled_again()
    {
        var stage = new CoreStage(scene => scene.CreateObject("A").AddComponent<Recorder>().quietFrames = true);
        Recorder a = stage.Get<Recorder>("A");
        a.Enabled = false;
        // These frames pass without Start or Update, yet the pending Start is kept for later.
        stage.Step(2);
        Assert.Equal(0, a.Updates);
        a.Enabled = true;
        stage.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.Start"], stage.Take());
        Assert.Equal(1, a.Updates);
    }

    public static TheoryData<string> CreationSteps => ["Start", "Update", "LateUpdate"];

    [Theory]
    [MemberData(nameof(CreationSteps))]
    public void Components_created_during_a_frame_start_and_update_from_the_next_frame(string step)
    {
        Recorder? made = null;
        var stage = new CoreStage(scene =>
        {
            Recorder maker = scene.CreateObject("Maker").AddComponent<Recorder>();
            maker.quietFrames = true;
            void Make(Recorder r)
            {
                // The Update and LateUpdate hooks run in each frame, so this guard limits them to
                // one creation.
                if (made != null) return;
                made = r.Scene.CreateObject("Made").AddComponent<Recorder>();
            }
            if (step == "Start") maker.onStart = Make;
            else if (step == "Update") maker.onUpdate = Make;
            else maker.onLateUpdate = Make;
        });
        stage.Take();
        stage.Step();
        // Even when made during Start, before that frame's updates, the new component just wakes;
        // its Start and first Update wait for the next frame.
        Assert.Equal(["Maker.Start", "Made.Awake", "Made.OnEnable"], stage.Take());
        Assert.Equal(0, made!.Updates);
        stage.Step();
        Assert.Equal(["Made.Start", "Made.Update", "Made.LateUpdate"], stage.Take());
    }

    [Fact]
    public void Updates_run_in_scene_order_and_a_component_added_later_takes_its_object_place()
    {
        var stage = new CoreStage(scene =>
        {
            GameObject a = scene.CreateObject("A");
            a.AddComponent<Recorder>().label = "A1";
            scene.CreateObject("B", a.Transform).AddComponent<Recorder>();
            scene.CreateObject("C").AddComponent<Recorder>();
        });
        stage.Step();
        stage.Take();

        // Added to the first object at run time: it updates right after that object's own components.
        Recorder late = stage.Object("A").AddComponent<Recorder>();
        // Set after AddComponent has already woken the component, which does not matter here
        // because the filter below drops Awake and OnEnable.
        late.label = "A2";
        stage.AddRecorder("D");
        stage.Step();
        Assert.Equal(["A2.Start", "D.Start", "A1.Update", "A2.Update", "B.Update", "C.Update", "D.Update"],
            stage.Take().FindAll(e => e.EndsWith(".Start", StringComparison.Ordinal) || e.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.Equal(["A1", "A2", "B", "C", "D"], stage.Scene.FindObjectsOfType<Recorder>().ConvertAll(r => r.Label));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_failing_component_is_logged_and_the_frame_goes_on(string call)
    {
        var stage = new CoreStage(scene =>
        {
            scene.CreateObject("Bad").AddComponent<Recorder>().failIn = call;
            scene.CreateObject("Good").AddComponent<Recorder>();
        });
        stage.Step(2);
        List<string> log = stage.Take();
        Assert.Equal(2, log.FindAll(e => e == "Good.Update").Count);
        Assert.Equal(2, log.FindAll(e => e == "Good.LateUpdate").Count);
        // Update and LateUpdate fail in both frames; the other callbacks run once and so fail
        // once.
        int expected = call is "Update" or "LateUpdate" ? 2 : 1;
        Assert.Equal(expected, stage.World.Exceptions.Count);
        Assert.All(stage.World.Exceptions, e => Assert.Equal($"Bad fails in {call}", e.Message));
        // Failing in Awake or OnEnable does not stop the component's life: it still starts and updates.
        Assert.Contains("Bad.Start", log);
        // The count reaches 2 even when Update itself throws, so the recorder counts before it
        // fails.
        Assert.Equal(2, stage.Get<Recorder>("Bad").Updates);
    }
}
