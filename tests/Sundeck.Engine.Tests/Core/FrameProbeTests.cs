/*
 * Checks the hooks through which a World reports its frame to an IFrameProbe. Log writes down each
 * report as text, to compare the order of the steps with and without reports for single
 * components. The other test attaches a FrameStepMeter with a made-up clock and components that
 * allocate a known amount, so that time and bytes can be checked against worked-out figures.
 */
using Sundeck.Engine.Hosting;

namespace Sundeck.Engine.Tests.Core;

public sealed class FrameProbeTests
{
    private sealed class Log(bool eachComponent) : IFrameProbe
    {
        public List<string> Calls { get; } = [];
        public bool EachComponent => eachComponent;
        public void FrameStarted() => Calls.Add("frame");
        public void StepEnded(FrameStep step) => Calls.Add(step.ToString());
        public void ComponentEnded(FrameStep step, Component component) => Calls.Add($"{step}:{component.Name}");
    }

    /// <summary>
    /// Overrides both frame methods so that it is reported in Updates and in LateUpdates. Only
    /// Update allocates, which gives the meter one line with bytes and one that must stay at zero.
    /// </summary>
    private sealed class Allocator : Component
    {
        public int bytes;
        public byte[]? last;

        protected override void Update() => last = new byte[bytes];

        protected override void LateUpdate() { }
    }

    private static CoreStage Stage(int bytes = 0) => new(scene =>
    {
        scene.CreateObject("A").AddComponent<Allocator>().bytes = bytes;
        scene.CreateObject("B").AddComponent<Allocator>();
    });

    [Theory]
    [InlineData(false, "frame Time Starts Triggers Updates Navigation Routines Tweens LateUpdates Draw EndOfFrameRoutines Destroys SceneLoad Settings")]
    [InlineData(true, "frame Time Starts Triggers Updates:A Updates:B Updates Navigation Routines Tweens LateUpdates:A LateUpdates:B LateUpdates Draw EndOfFrameRoutines Destroys SceneLoad Settings")]
    public void A_probe_sees_every_step_of_the_frame_in_order(bool eachComponent, string expected)
    {
        CoreStage stage = Stage();
        var log = new Log(eachComponent);
        stage.World.FrameProbe = log;

        stage.World.Tick(HeadlessHost.FixedStep, () => log.Calls.Add("drawing"));

        // The draw callback runs inside the Draw step, so its own entry comes just before the
        // report that the step has ended.
        Assert.Equal(expected.Replace("Draw", "drawing Draw"), string.Join(' ', log.Calls));
    }

    [Fact]
    public void The_meter_charges_time_and_bytes_to_the_step_and_component_that_spent_them()
    {
        CoreStage stage = Stage(bytes: 4000);
        // Each reading moves the clock on by one, and at 1,000,000 ticks per second one tick is
        // one microsecond.
        long clock = 0;
        var meter = new FrameStepMeter(() => clock++, ticksPerSecond: 1_000_000) { EachComponent = true };
        stage.World.FrameProbe = meter;
        stage.Step(3);
        // Drops the totals of the first three frames, so start-up work is not averaged into the
        // two that are measured.
        meter.Reset();
        Assert.Equal(0, meter.Frames);

        stage.Step(2);

        Assert.Equal(2, meter.Frames);
        FrameStepMeter.Totals updates = meter.Steps[(int)FrameStep.Updates];
        FrameStepMeter.Totals a = Assert.Single(meter.Components, c => c.Name == "Update Allocator");
        // The range leaves room for array headers and for B, whose zero-length array is charged to
        // the same line as A's 4000 bytes.
        Assert.InRange(meter.BytesPerFrame(a), 4000, 4100);
        Assert.Equal(a.Bytes, updates.Bytes);
        Assert.InRange(meter.LastFrameBytes(FrameStep.Updates), 4000, 4100);
        Assert.Equal(meter.LastFrameBytes(FrameStep.Updates), meter.LastFrameTotalBytes);
        // One clock tick from the last mark to each measure: one per component (A and B share their type's line),
        // one for the rest of each step.
        Assert.Equal(1.0, meter.MicrosecondsPerFrame(meter.Steps[(int)FrameStep.Time]));
        // Updates reads the clock for A, for B and for the rest of the step, which makes 3 per
        // frame. The line shared by A and B holds 2 of them.
        Assert.Equal(3.0, meter.MicrosecondsPerFrame(updates));
        Assert.Equal(2.0, meter.MicrosecondsPerFrame(a));
        FrameStepMeter.Totals late = Assert.Single(meter.Components, c => c.Name == "LateUpdate Allocator");
        Assert.Equal(0, late.Bytes);
    }
}
