/*
 * Checks the world's clock, the headless host's turning of seconds into frames, the input state
 * and the seeded random source. The clock and input tests build a CoreStage, move it on with Step,
 * RunSeconds or Tick, and read World.Time or World.Input afterwards; the random test needs no
 * stage. Expected times are frame counts multiplied by the fixed step, close to 1/60 second.
 */
using Sundeck.Engine.Hosting;

namespace Sundeck.Engine.Tests.Core;

public sealed class TimeTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(60, 60)]
    [InlineData(3600, 3600)]
    public void Clocks_advance_once_per_fixed_frame_and_hold_still_within_it(int frames, long expectedFrames)
    {
        var seen = new List<(float dt, float time, long frame)>();
        var stage = new CoreStage(scene =>
        {
            Recorder r = scene.CreateObject("Clock").AddComponent<Recorder>();
            r.quietFrames = true;
            r.onUpdate = c => seen.Add((c.World.Time.DeltaTime, c.World.Time.Time, c.World.Time.FrameCount));
            // Update comes before LateUpdate in a frame, so the last entry is this frame's own
            // reading and must still hold.
            r.onLateUpdate = c => Assert.Equal(seen[^1], (c.World.Time.DeltaTime, c.World.Time.Time, c.World.Time.FrameCount));
        });
        stage.Step(frames);
        GameTime time = stage.World.Time;
        Assert.Equal(expectedFrames, time.FrameCount);
        Assert.Equal(frames * (double)HeadlessHost.FixedStep, time.TimeAsDouble, 6);
        Assert.Equal(frames / 60f, time.Time, 4);
        Assert.Equal(time.Time, time.TimeSinceLevelLoad, 4);
        Assert.All(seen, s => Assert.Equal(HeadlessHost.FixedStep, s.dt));
        // The clock moves before the first update runs, so that update already sees frame 1 and
        // one whole step of time.
        Assert.Equal(1, seen[0].frame);
        Assert.Equal(HeadlessHost.FixedStep, seen[0].time);
        Assert.Empty(stage.World.Exceptions);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    [InlineData(2.5f, 150)]
    [InlineData(0.001f, 1)]
    public void The_headless_host_covers_seconds_with_whole_fixed_frames(float seconds, int frames)
    {
        // A part frame rounds up, so 0.001 s still costs 1 frame, while 0.1 s must give exactly 6
        // and not a seventh through float error.
        Assert.Equal(frames, HeadlessHost.FramesFor(seconds));
        var stage = new CoreStage(_ => { });
        stage.Host.RunSeconds(seconds);
        Assert.Equal(frames, stage.World.Time.FrameCount);
    }

    [Fact]
    public void Time_since_the_scene_loaded_keeps_pace_with_game_time_over_a_long_session()
    {
        var stage = new CoreStage(_ => { });
        stage.Step(60 * 60 * 10);
        // 36000 frames have made 600 s by now; the reload restarts only the level clock, so after
        // 108000 more frames game time is 2400 s and level time 1800 s.
        stage.World.ReloadActiveScene();
        stage.Step(60 * 60 * 30);
        GameTime time = stage.World.Time;
        Assert.Equal(time.TimeAsDouble - 600.0, time.TimeSinceLevelLoad, 3);
        Assert.Equal(1800f, time.TimeSinceLevelLoad, 2);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_of_no_sensible_length_is_refused_and_changes_nothing(float dt)
    {
        var stage = new CoreStage(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.World.Tick(dt));
        Assert.Equal(0, stage.World.Time.FrameCount);
        Assert.Equal(0.0, stage.World.Time.TimeAsDouble);
    }

    [Fact]
    public void Input_edges_last_one_frame_and_the_joystick_stays_in_range()
    {
        var stage = new CoreStage(_ => { });
        Input.InputState input = stage.World.Input;
        input.PressKey(Input.Key.Z);
        input.SetJoystick(3f, float.NaN);
        Assert.True(input.GetKeyDown(Input.Key.Z));
        // The 3 is clamped to 1 and NaN reads as 0, both without waiting for a step.
        Assert.Equal((1f, 0f), (input.Horizontal, input.Vertical));
        stage.Step();
        Assert.False(input.GetKeyDown(Input.Key.Z));
        Assert.True(input.GetKey(Input.Key.Z));
        input.ReleaseKey(Input.Key.Z);
        Assert.False(input.GetKey(Input.Key.Z));
        input.SetJoystick(-0.5f, -7f);
        Assert.Equal((-0.5f, -1f), (input.Horizontal, input.Vertical));
    }

    [Fact]
    public void The_seeded_random_source_repeats_and_answers_in_range()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 200; i++)
        {
            int n = a.Range(3, 9);
            Assert.Equal(n, b.Range(3, 9));
            // The upper bound of the integer range is exclusive: 9 must not come up.
            Assert.InRange(n, 3, 8);
            float f = a.Range(-2f, 5f);
            Assert.Equal(f, b.Range(-2f, 5f));
            Assert.InRange(f, -2f, 5f);
        }
        Assert.Equal(4, a.Range(4, 4));
        // By now a is hundreds of draws ahead; reseeding must bring it back to the first draw of a
        // fresh source.
        a.Reseed(42);
        Assert.Equal(new GameRandom(42).Range(0, 1000), a.Range(0, 1000));
    }
}
