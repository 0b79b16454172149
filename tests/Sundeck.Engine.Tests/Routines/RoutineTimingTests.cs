/*
 * Pins down at which point of a frame a waiting routine resumes, and how routines, timers, tweens
 * and scene loads are ordered. Probe and stage write short entries to one log: U for Update, R for
 * a routine step, L for LateUpdate, D for the draw call-back, T for a timer and W for a finished
 * tween, each with its frame number. Tests compare that log or a tick count after a fixed number
 * of frames.
 */
using System.Collections;
using Sundeck.Engine.Routines;
using Sundeck.Engine.Scenes.Building;

namespace Sundeck.Engine.Tests.Routines;

public sealed class RoutineTimingTests
{
    /// <summary>
    /// Gives a factory and not a wait, because "nested" and "routine" need the probe and must
    /// create or start their inner routine at the moment the outer one yields, inside the frame.
    /// </summary>
    private static Func<Probe, object?> WaitOf(string kind, RoutineStage stage) => kind switch
    {
        "null" => _ => null,
        "seconds 0" => _ => new WaitForSeconds(0f),
        "seconds -1" => _ => new WaitForSeconds(-1f),
        "seconds 0.05" => _ => new WaitForSeconds(0.05f),
        "end of frame" => _ => WaitForEndOfFrame.Instance,
        "until frame 3" => _ => new WaitUntil(() => stage.Frame >= 3),
        "until true" => _ => new WaitUntil(() => true),
        "nested" => p => p.Inner(),
        "routine" => p => p.StartRoutine(p.Inner()),
        "finished routine" => p => p.StartRoutine(p.Once(() => new WaitUntil(() => true))),
        "unknown object" => _ => 42,
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    // The routine starts inside Update of frame 1 and logs R{frame} before and after its one yield.
    [InlineData("null", "U1 R1 L1 D1 U2 R2 L2 D2 U3 L3 D3")]
    [InlineData("seconds 0", "U1 R1 L1 D1 U2 R2 L2 D2 U3 L3 D3")]
    [InlineData("seconds -1", "U1 R1 L1 D1 U2 R2 L2 D2 U3 L3 D3")]
    [InlineData("seconds 0.05", "U1 R1 L1 D1 U2 L2 D2 U3 L3 D3 U4 R4 L4 D4 U5 L5 D5")]
    [InlineData("end of frame", "U1 R1 L1 D1 R1 U2 L2 D2 U3 L3 D3")]
    [InlineData("until frame 3", "U1 R1 L1 D1 U2 L2 D2 U3 R3 L3 D3")]
    [InlineData("until true", "U1 R1 R1 L1 D1 U2 L2 D2 U3 L3 D3")]
    [InlineData("nested", "U1 R1 inner1 L1 D1 U2 inner2 R2 L2 D2 U3 L3 D3")]
    [InlineData("routine", "U1 R1 inner1 L1 D1 U2 inner2 R2 L2 D2 U3 L3 D3")]
    [InlineData("finished routine", "U1 R1 R1 R1 R1 L1 D1 U2 L2 D2 U3 L3 D3")]
    [InlineData("unknown object", "U1 R1 L1 D1 U2 R2 L2 D2 U3 L3 D3")]
    public void Each_wait_resumes_at_its_step_of_the_frame(string kind, string expected)
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        probe.LogFrames = true;
        Func<Probe, object?> wait = WaitOf(kind, stage);
        // Starting from the first Update puts the start inside frame 1. A wait of 0.05 s is three
        // frames, so that routine resumes in frame 4; a condition that already holds resumes in
        // the same step, which gives R1 R1; the end-of-frame wait resumes after D1, still in frame
        // 1.
        probe.OnFirstUpdate = p => p.StartRoutine(p.Once(() => wait(p)));

        // Runs as many frames as the expected log has draw entries, so the length of a row decides
        // how long its case is watched.
        stage.Step(expected.Split(' ').Count(e => e.StartsWith('D')));

        Assert.Equal(expected, string.Join(' ', stage.Log));
        Assert.Equal(0, stage.World.Routines.Count);
    }

    [Fact]
    public void Routines_resume_before_timers_and_timers_before_tweens_in_a_frame()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        probe.LogFrames = true;
        // The three are set up so that they come due together in frame 2: the routine after one
        // yield, the timer after one frame, the tween at the end of two frames' duration. The
        // interval of 100 s keeps the timer from firing again.
        probe.OnFirstUpdate = p =>
        {
            p.StartRoutine(p.Once(() => null));
            p.Repeat(() => stage.Log.Add($"T{stage.Frame}"), 1f / 60f, 100f);
            stage.World.Tweens.Float(p, () => 0f, _ => { }, 1f, 2f / 60f).OnComplete(() => stage.Log.Add($"W{stage.Frame}"));
        };

        stage.Step(2);

        // In frame 2 the routine, timer and tween entries all lie between Update and LateUpdate,
        // so LateUpdate sees their results.
        Assert.Equal("U1 R1 L1 D1 U2 R2 T2 W2 L2 D2", string.Join(' ', stage.Log));
    }

    [Fact]
    public void A_routine_started_outside_a_frame_runs_at_once_and_resumes_in_the_first_frame()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();

        Routine r = probe.StartRoutine(probe.Once(() => null));

        // No frame has been ticked yet, so the first step logs frame 0, and it does so before
        // StartRoutine returns.
        Assert.Equal(["R0"], stage.Log);
        Assert.True(r.IsRunning);
        stage.Step();
        Assert.Equal(["R0", "R1", "D1"], stage.Log);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData(0.25f, 60, 4)]
    [InlineData(0.25f, 59, 3)]
    [InlineData(1f, 60, 1)]
    [InlineData(0.1f, 6, 1)]
    public void A_cached_seconds_wait_counts_game_time_each_time_it_is_yielded(float seconds, int frames, int resumes)
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        // One instance serves every turn of the loop, so the time waited must be kept per yield
        // and not in the wait object. With 0.25 s, resumptions fall on frames 15, 30, 45 and 60;
        // 59 frames give only three.
        var wait = new WaitForSeconds(seconds);

        IEnumerator Waiting()
        {
            while (true)
            {
                yield return wait;
                probe.Ticks++;
            }
        }

        probe.StartRoutine(Waiting());
        stage.Step(frames);

        Assert.Equal(resumes, probe.Ticks);
    }

    [Fact]
    public void A_failing_routine_is_reported_and_stops_while_others_go_on()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        probe.StartRoutine(probe.Throwing());
        probe.StartRoutine(probe.Counting());

        stage.Step(3);

        Assert.Single(stage.World.Exceptions);
        // One tick at the start and one in each of three frames. The other routine throws in frame
        // 1, so the count also shows that frame 1 went on after the failure.
        Assert.Equal(4, probe.Ticks);
        Assert.Equal(1, stage.World.Routines.Count);
    }

    [Fact]
    public void A_routine_that_loads_a_scene_at_once_ends_the_old_scene_routines_within_the_frame()
    {
        var stage = new RoutineStage();
        Probe first = stage.AddProbe("First");
        Probe second = stage.AddProbe("Second");
        var other = new SceneBuilder("other").Object("Empty");

        IEnumerator Loading()
        {
            yield return null;
            stage.World.LoadScene(other);
        }

        // Started first so that it resumes ahead of the counting routine in frame 1. The scene is
        // gone by then, so that routine, the end-of-frame wait and the timer due at once do not
        // get their turn.
        first.StartRoutine(Loading());
        first.StartRoutine(first.Once(() => WaitForEndOfFrame.Instance));
        second.StartRoutine(second.Counting());
        second.Repeat(second.Tick, 0f, 0.01f);
        stage.Step(3);

        Assert.Empty(stage.World.Exceptions);
        // The single tick is the step that ran when Counting was started; neither the routine nor
        // the timer added one in frame 1.
        Assert.Equal(1, second.Ticks);
        Assert.Equal(["R0"], stage.Log.Where(e => e.StartsWith('R')));
        Assert.Equal(0, stage.World.Routines.Count);
    }

    [Fact]
    public void Loading_a_scene_stops_every_routine_and_timer()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        probe.StartRoutine(probe.Counting());
        probe.Repeat(probe.Tick, 0f, 0.1f);
        stage.Step();
        // Read after a frame in which both the routine and the timer have run, so a survivor of
        // either kind would raise the count in the 30 frames after the reload.
        int ticks = probe.Ticks;

        stage.World.ReloadActiveScene();
        stage.Step(30);

        Assert.Equal(ticks, probe.Ticks);
        Assert.Equal(0, stage.World.Routines.Count);
        Assert.Equal(0, stage.World.Routines.TimerCount);
    }
}
