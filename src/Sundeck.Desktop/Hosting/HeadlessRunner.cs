using System.Diagnostics;
using System.Globalization;
using Sundeck.Desktop.Cli;
using Sundeck.Engine;
using Sundeck.Engine.Hosting;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// Plays without a window: fixed 1/60 s frames (or uneven ones, --frame-times) as fast as the machine allows, until --frames or --seconds
/// are reached (or a quit signal: Ctrl+C, SIGTERM, SIGHUP). Opens no display.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>
    /// Runs the frames; <paramref name="quit"/> (null: listen here) ends the run like its last frame. A
    /// <paramref name="tape"/> records the frames or plays a record back (then its frame times are used and the run
    /// ends with the record); its verdict is the exit code.
    /// </summary>
    public static int Run(GameSession session, CommandLineOptions options, TextWriter output, QuitSignals? quit = null, Recording.SessionTape? tape = null, TextWriter? error = null)
    {
        World world = session.World;
        var host = new HeadlessHost(world);
        var stats = new FrameStats();
        BotDriver? bot = options.Bot ? new BotDriver(session, options.Seed) : null;
        if (bot != null && options.Seconds is float seconds) bot.Player.RunEnds = seconds;
        FrameStepMeter? steps = StepMeter(world, options);
        UnevenFrameTimes? uneven = options.FrameTimes is { } range ? new UnevenFrameTimes(range.Min, range.Max, options.Seed) : null;
        // The bot's own looking and deciding, before each frame: kept apart from the frame's steps.
        long botTicks = 0, botBytes = 0, botFrames = 0;
        var wall = Stopwatch.StartNew();
        QuitSignals? own = quit == null ? QuitSignals.Listen() : null;
        QuitSignals signals = quit ?? own!;
        try
        {
            long frames = 0;
            var watch = new Stopwatch();
            while (!signals.Requested)
            {
                if (options.Frames is int n && frames >= n) break;
                if (tape is { Over: true }) break;
                if (options.Seconds is float s && world.Time.Time >= s - 1e-4f) break;
                // A bot run without a time limit ends once the last stage is complete (or after a day of game time).
                if (bot != null && options.Seconds == null && options.Frames == null && (bot.Player.AllStagesDone || world.Time.Time > BotDriver.LongestRun)) break;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                if (bot != null)
                {
                    bot.BeforeFrame();
                    if (frames >= FrameStats.WarmupFrames)
                    {
                        botTicks += watch.ElapsedTicks;
                        botBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                        botFrames++;
                    }
                }
                float step = uneven?.Next() ?? HeadlessHost.FixedStep;
                float dt = tape?.BeforeFrame(world, step) ?? step;
                host.Tick(dt);
                tape?.AfterFrame(world);
                stats.Add(watch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocated);
                frames++;
                if (frames == FrameStats.WarmupFrames) steps?.Reset();
            }
        }
        finally
        {
            own?.Dispose();
        }
        if (signals.ClosingNote is string note) world.Log.Info(note);
        world.FrameProbe = null;
        if (options.Frames != null || options.Seconds != null || bot != null) Report(output, stats, null, steps: steps);
        if (botFrames > 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bot before each frame: {botTicks * 1e6 / Stopwatch.Frequency / botFrames:F1} us, {(double)botBytes / botFrames:F1} B"));
        if (bot != null && wall.Elapsed.TotalSeconds > 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game time {world.Time.Time:F0} s played in {wall.Elapsed.TotalSeconds:F2} s of wall time (start-up not counted): {world.Time.Time / wall.Elapsed.TotalSeconds:F0} times real time"));
        bot?.Finish(output);
        return tape?.Finish(world, output, error ?? Console.Error) ?? 0;
    }

    /// <summary>For a timed run (--frames, --seconds) or a bot run, the engine's step meter watching every frame; none otherwise.</summary>
    public static FrameStepMeter? StepMeter(World world, CommandLineOptions options)
    {
        if (options.Frames == null && options.Seconds == null && !options.Bot) return null;
        var meter = new FrameStepMeter(Stopwatch.GetTimestamp, Stopwatch.Frequency);
        world.FrameProbe = meter;
        return meter;
    }

    /// <summary>The figures printed on exit: frame times, allocations, what was drawn (window runs), start-up.</summary>
    public static void Report(TextWriter output, FrameStats stats, double? startupMilliseconds, DrawStats? draws = null, FrameStepMeter? steps = null)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        string timed = stats.SkippedFrames > 0 ? $" (timed: the {stats.TimedFrames} after the first {stats.SkippedFrames})" : "";
        output.WriteLine(string.Create(culture,
            $"frames: {stats.Count}{timed}  average: {stats.Average:F2} ms  p99: {stats.Percentile(99):F2} ms  max: {stats.Max:F2} ms"));
        if (stats.AllocationFrames > 0)
            output.WriteLine(string.Create(culture,
                $"allocated: {(double)stats.AllocatedBytes / stats.AllocationFrames:F1} B/frame over the {stats.AllocationFrames} frames after the first {stats.Count - stats.AllocationFrames}"));
        if (steps is { Frames: > 0 }) output.WriteLine(StepLine(steps));
        if (draws is { Frames: > 0 })
            output.WriteLine(string.Create(culture,
                $"drawn per frame: {draws.DrawCalls:F1} draw calls, {draws.Parts:F0} parts, {draws.Triangles:F0} triangles ({draws.Culled:F0} parts outside the view left out)"));
        if (startupMilliseconds is double ms)
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"start-up to first frame: {ms:F0} ms"));
    }

    /// <summary>"per step: Updates 1.20 ms, Draw 4.10 ms, Tweens 3.5 us, ..." over the frames after the warm-up; steps under 0.01 ms that allocate nothing left out.</summary>
    public static string StepLine(FrameStepMeter steps)
    {
        var parts = new List<string>();
        foreach (FrameStepMeter.Totals step in steps.Steps)
        {
            double ms = steps.MicrosecondsPerFrame(step) / 1000.0;
            if (ms < 0.01 && step.Bytes == 0) continue;
            string bytes = step.Bytes != 0 ? string.Create(CultureInfo.InvariantCulture, $" {steps.BytesPerFrame(step):F0} B") : "";
            // Headless steps take microseconds: those under a tenth of a millisecond are shown in microseconds.
            string time = ms >= 0.1 ? string.Create(CultureInfo.InvariantCulture, $"{ms:F2} ms") : string.Create(CultureInfo.InvariantCulture, $"{ms * 1000:F1} us");
            parts.Add($"{step.Name} {time}{bytes}");
        }
        return $"per step over {steps.Frames} frames: {string.Join(", ", parts)}";
    }
}
