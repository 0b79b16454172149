/*
 * Checks what ends a routine or a repeating timer and what leaves it running: stopping by name,
 * the state of the owner, cancelling, and exceptions. Tests start work on a Probe, step the stage
 * a fixed number of frames and compare Ticks with the count those frames should give. Outside a
 * frame, starting a routine runs it to its first yield at once, so Counting has already ticked
 * once before the first Step. The world's routine and timer counts then show whether anything was
 * left behind.
 */
using System.Collections;
using Sundeck.Engine.Routines;

namespace Sundeck.Engine.Tests.Routines;

public sealed class RoutineOwnershipTests
{
    [Theory]
    // how it is started, the name stopped, whether the counting routine stops
    [InlineData("enumerator", "Counting", true)]
    [InlineData("by name", "Counting", true)]
    [InlineData("by name with argument", "CountingFrom", true)]
    [InlineData("explicit name", "tick", true)]
    [InlineData("explicit name", "Counting", false)]
    [InlineData("local function", "LocalCounting", true)]
    [InlineData("enumerator", "Other", false)]
    public void StopRoutine_matches_the_start_name_or_the_iterator_method(string how, string stopName, bool stops)
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        // A second Probe on the same object, running a routine of the same name, shows that
        // StopRoutine acts per component and not per object. Its Stage is set by hand because
        // AddProbe does that only for the probe it creates.
        Probe neighbour = probe.GameObject.AddComponent<Probe>();
        neighbour.Stage = stage;

        // StartRoutine receives just the enumerator here, so the name "LocalCounting" has to be
        // matched from the enumerator itself.
        IEnumerator LocalCounting()
        {
            while (true)
            {
                probe.Ticks++;
                yield return null;
            }
        }

        // An explicit name takes the place of the method name: the routine started as "tick" stops
        // by "tick", while "Counting" leaves it running although that is the iterator it runs.
        Routine? r = how switch
        {
            "enumerator" => probe.StartRoutine(probe.Counting()),
            "by name" => probe.StartRoutine("Counting"),
            "by name with argument" => probe.StartRoutine("CountingFrom", 5),
            "explicit name" => probe.StartRoutine("tick", probe.Counting()),
            "local function" => probe.StartRoutine(LocalCounting()),
            _ => throw new ArgumentException(how),
        };
        neighbour.StartRoutine(neighbour.Counting()); // same name, other component: never stopped here
        Assert.NotNull(r);
        stage.Step(2);
        int before = probe.Ticks;

        probe.StopRoutine(stopName);
        stage.Step(3);

        Assert.Equal(stops, !r!.IsRunning);
        // A routine that goes on adds one tick in each of the three frames; a stopped one keeps
        // the count read before the stop.
        Assert.Equal(stops ? before : before + 3, probe.Ticks);
        // The neighbour's routine accounts for 1, and the probe's own makes it 2 if it was not
        // stopped.
        Assert.Equal(stops ? 1 : 2, stage.World.Routines.Count);
    }

    [Fact]
    public void Starting_by_an_unknown_name_or_a_wrong_argument_logs_and_starts_nothing()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();

        Assert.Null(probe.StartRoutine("Missing"));
        // The method exists but takes an int, and "five" is a string, so the start is refused with
        // null instead of an exception.
        Assert.Null(probe.StartRoutine("CountingFrom", "five"));
        Assert.Null(probe.StartRoutine("Tick")); // not a routine method
        Assert.Equal(0, stage.World.Routines.Count);
        // These mistakes are not recorded as exceptions of the world, unlike a routine that
        // throws.
        Assert.Empty(stage.World.Exceptions);
    }

    [Fact]
    public void A_one_parameter_routine_started_by_name_without_argument_gets_the_default()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        // A start value other than 0 makes the default visible: the first step sets Ticks to 0 and
        // two frames bring it to 2. Had the argument been ignored and the old value kept, the
        // result would be 11.
        probe.Ticks = 9;

        probe.StartRoutine("CountingFrom");
        stage.Step(2);

        Assert.Equal(2, probe.Ticks);
    }

    [Theory]
    // what happens to the owner, whether the routine goes on
    [InlineData("deactivate object", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy object", false)]
    [InlineData("destroy parent", false)]
    [InlineData("destroy component", false)]
    [InlineData("disable component", true)]
    public void A_routine_stops_with_its_owner_object_and_stays_stopped(string what, bool goesOn)
    {
        var stage = new RoutineStage();
        GameObject parent = stage.Scene.CreateObject("Parent");
        Probe probe = stage.AddProbe("Probe", parent.Transform);
        Routine r = probe.StartRoutine(probe.Counting());
        stage.Step(2);

        switch (what)
        {
            case "deactivate object": probe.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": probe.GameObject.Destroy(); break;
            case "destroy parent": parent.Destroy(); break;
            case "destroy component": Component.Destroy(probe); break;
            case "disable component": probe.Enabled = false; break;
        }
        // One frame passes before the count is read, so the change to the owner has taken effect
        // and IsDestroyed can be relied on below.
        stage.Step(1);
        int ticks = probe.Ticks;
        // Whatever can be switched on again is, to show that a stopped routine does not come back
        // with its owner. A destroyed probe is left alone.
        if (!probe.IsDestroyed)
        {
            probe.GameObject.SetActive(true);
            parent.SetActive(true);
            probe.Enabled = true;
        }
        stage.Step(3);

        Assert.Equal(goesOn, r.IsRunning);
        // Disabling the component is the one case that goes on, with three more ticks; the others
        // keep the count from before the reactivation.
        Assert.Equal(goesOn ? ticks + 3 : ticks, probe.Ticks);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_never_runs()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        probe.GameObject.SetActive(false);

        // The call still returns a Routine, but not even the first step runs: on an active object
        // Ticks would already be 1 here.
        Routine r = probe.StartRoutine(probe.Counting());
        probe.GameObject.SetActive(true);
        stage.Step(3);

        Assert.False(r.IsRunning);
        Assert.Equal(0, probe.Ticks);
    }

    [Theory]
    // first delay, interval, frames at 60 Hz, calls
    [InlineData(0.5f, 1f, 29, 0)]
    [InlineData(0.5f, 1f, 30, 1)]
    [InlineData(0.5f, 1f, 89, 1)]
    [InlineData(0.5f, 1f, 90, 2)]
    [InlineData(0f, 0.25f, 60, 5)]
    [InlineData(1f, 0f, 300, 1)]  // no interval: a single call
    [InlineData(-3f, 1f, 1, 1)]   // a negative delay is due at once
    public void A_repeating_timer_fires_after_its_first_delay_then_every_interval(float first, float interval, int frames, int calls)
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        // At 60 frames a second, a delay of 0.5 s falls due at frame 30 and the next call, 1 s
        // later, at frame 90. With no delay and 0.25 s between calls, frame 1 makes the first call
        // and frames 15, 30, 45 and 60 the others, five in all.
        probe.Repeat(probe.Tick, first, interval);

        stage.Step(frames);

        Assert.Equal(calls, probe.Ticks);
    }

    [Fact]
    public void Timers_by_method_name_stop_when_cancelled()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        probe.InvokeRepeating("Tick", 0.1f, 0.1f);
        // An unknown method name adds no timer, which the final TimerCount of 0 confirms after
        // only "Tick" has been cancelled.
        probe.InvokeRepeating("Missing", 0.1f, 0.1f);
        stage.Step(30);
        // An interval of 0.1 s is six frames, so calls come at frames 6, 12, 18, 24 and 30.
        Assert.Equal(5, probe.Ticks);

        probe.CancelInvoke("Tick");
        stage.Step(30);

        Assert.Equal(5, probe.Ticks);
        Assert.Equal(0, stage.World.Routines.TimerCount);
    }

    [Fact]
    public void A_timer_keeps_its_schedule_while_the_owner_is_inactive_and_ends_with_the_owner()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        RepeatingTimer timer = probe.Repeat(probe.Tick, 0.1f, 0.1f);
        // Neither stopping all routines nor deactivating the object touches the timer: it still
        // fires at frames 6 and 12.
        probe.StopAllRoutines();
        probe.GameObject.SetActive(false);
        stage.Step(12);
        Assert.Equal(2, probe.Ticks);

        probe.GameObject.Destroy();
        stage.Step(12);

        Assert.Equal(2, probe.Ticks);
        Assert.False(timer.IsRunning);
        Assert.Equal(0, stage.World.Routines.TimerCount);
    }

    [Fact]
    public void A_failing_timer_is_reported_and_keeps_firing()
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        // Calls are scheduled from the due time and not from the frame that made the last call.
        // The times 0, 0.05 and 0.1 s give frames 1, 3 and 6, where counting from the first call
        // would give 1, 4 and 7.
        probe.Repeat(() => throw new InvalidOperationException("timer"), 0f, 0.05f);

        stage.Step(6); // due at frames 1, 3 and 6

        Assert.Equal(3, stage.World.Exceptions.Count);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Routines_nobody_holds_run_on_used_records_each_one_step_at_a_time(bool endOfFrame)
    {
        var stage = new RoutineStage();
        Probe probe = stage.AddProbe();
        var steps = new Dictionary<string, int>();
        object? wait = endOfFrame ? WaitForEndOfFrame.Instance : null;

        // Three counted steps and a last resumption that ends the body. The first step runs inside
        // RunRoutine, so the count is 1 before any frame.
        IEnumerator Body(string name)
        {
            for (int i = 0; i < 3; i++)
            {
                steps[name] = steps.GetValueOrDefault(name) + 1;
                yield return wait;
            }
        }

        // Three rounds over the same records; in each, one routine is stopped while it waits, with others started
        // after it: a record is never run for two routines, nor twice in a frame.
        for (int round = 0; round < 3; round++)
        {
            probe.RunRoutine("stopped" + round, Body("stopped" + round));
            // Stopped right after its start, so its count stays at 1, the step that ran during the
            // start.
            probe.StopRoutine("stopped" + round);
            for (int i = 0; i < 40; i++) probe.RunRoutine($"r{round}.{i}", Body($"r{round}.{i}"));
            stage.Step(1);
            // Two means the step at the start plus one in this frame. The prefix limits the check
            // to this round, as steps still holds finished routines of earlier rounds with a count
            // of 3.
            foreach ((string name, int count) in steps)
                if (name.StartsWith($"r{round}.", StringComparison.Ordinal)) Assert.Equal(2, count);
            stage.Step(3);
            Assert.Equal(1, steps["stopped" + round]);
            for (int i = 0; i < 40; i++) Assert.Equal(3, steps[$"r{round}.{i}"]);
            // With no routine left, the next round starts from records that have all been given
            // back.
            Assert.Equal(0, stage.World.Routines.Count);
        }
    }
}
