using System.Diagnostics;
using System.Globalization;
using Sundeck.Engine.Hosting;

namespace Sundeck.Benchmarks.Venue;

/// <summary>
/// The <c>--alloc-report</c> mode of the benchmarks program: for each <see cref="VenueSituation"/>, the bytes
/// allocated per frame by plain frames, then the same frames watched by the engine's <see cref="FrameStepMeter"/>
/// (each step of World.Tick, each component type's Update and LateUpdate) so that a frame that allocates points at
/// its culprit, with the time of each step beside it. Run it with <c>DOTNET_gcServer=0</c> (the counter is per thread).
/// </summary>
public static class VenueAllocationReport
{
    public const string Switch = "--alloc-report";

    private const int EventFramesShown = 8;

    /// <summary>Runs the report; <paramref name="args"/> may name situations (all when none) and "--frames N".</summary>
    public static int Run(string[] args)
    {
        int frames = 1200;
        bool disk = false;
        var situations = new List<VenueSituation>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == Switch) continue;
            if (args[i] == "--disk") disk = true;
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (Enum.TryParse(args[i], true, out VenueSituation s)) situations.Add(s);
            else
            {
                Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: {Switch} [{string.Join('|', Enum.GetNames<VenueSituation>())} ...] [--frames N] [--disk]");
                return 2;
            }
        }
        if (situations.Count == 0) situations.AddRange(Enum.GetValues<VenueSituation>());

        Console.WriteLine($"Bytes allocated per frame on the game thread (gcServer={System.Runtime.GCSettings.IsServerGC}), {frames} frames after warm-up.");
        foreach (VenueSituation situation in situations) Report(situation, frames, disk);
        return 0;
    }

    private static void Report(VenueSituation situation, int frames, bool disk)
    {
        string? data = disk ? Directory.CreateTempSubdirectory("sundeck-venue-alloc-").FullName : null;
        var rig = new VenueRig(situation, dataDirectory: data);
        rig.World.Settings.DiskFile?.WaitIdle();
        long before = GC.GetAllocatedBytesForCurrentThread(), beforeAll = GC.GetTotalAllocatedBytes(true);
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) rig.Frame();
        double plainMicroseconds = Stopwatch.GetElapsedTime(started).TotalMicroseconds / frames;
        long total = GC.GetAllocatedBytesForCurrentThread() - before;
        rig.World.Settings.DiskFile?.WaitIdle();
        long all = GC.GetTotalAllocatedBytes(true) - beforeAll;
        Console.WriteLine();
        Console.WriteLine($"{situation}: {(double)total / frames:F1} B/frame ({total} B in {frames} frames), {plainMicroseconds:F1} us/frame unwatched (the rig's input and top-ups included)");
        if (disk) Console.WriteLine($"  settings in {data}: {rig.World.Settings.DiskFile?.WriteCount} writes; all threads {(double)all / frames:F1} B/frame");
        Console.WriteLine($"  {rig.Describe()}");

        var meter = new FrameStepMeter(Stopwatch.GetTimestamp, Stopwatch.Frequency) { EachComponent = true };
        rig.World.FrameProbe = meter;
        // The first watched frames meet every component type once: those bytes belong to the meter.
        for (int i = 0; i < 60; i++) rig.Frame();
        meter.Reset();
        int shown = 0;
        for (int i = 0; i < frames; i++)
        {
            rig.Frame();
            // The first frames that allocate, each taken apart: an event (a stop, a purchase) shows its cost.
            long sum = meter.LastFrameTotalBytes;
            if (sum <= 64 || shown >= EventFramesShown) continue;
            shown++;
            var items = new List<string>();
            foreach (FrameStep step in Enum.GetValues<FrameStep>())
                if (meter.LastFrameBytes(step) != 0) items.Add($"{step} {meter.LastFrameBytes(step)}");
            Console.WriteLine($"  frame {rig.World.Time.FrameCount}: {sum} B: {string.Join(", ", items)}");
        }
        rig.World.FrameProbe = null;

        var parts = new List<FrameStepMeter.Totals>(meter.Steps);
        parts.AddRange(meter.Components);
        parts.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        foreach (FrameStepMeter.Totals row in parts)
            if (row.Bytes > 0) Console.WriteLine($"  {row.Name,-48} {meter.BytesPerFrame(row),10:F1} B/frame");
        double spentAll = 0;
        foreach (FrameStepMeter.Totals step in meter.Steps) spentAll += meter.MicrosecondsPerFrame(step);
        Console.WriteLine($"  time, {spentAll:F1} us/frame step by step; the steps and components above 2%:");
        parts.Sort((a, b) => b.Ticks.CompareTo(a.Ticks));
        foreach (FrameStepMeter.Totals row in parts)
            if (meter.MicrosecondsPerFrame(row) > spentAll * 0.02) Console.WriteLine($"  {row.Name,-48} {meter.MicrosecondsPerFrame(row),10:F2} us/frame");
        if (rig.World.Exceptions.Count > 0) Console.WriteLine($"  ({rig.World.Exceptions.Count} exceptions; first: {rig.World.Exceptions[0].Message})");
        if (data != null)
        {
            rig.World.Settings.Dispose();
            Directory.Delete(data, true);
        }
    }
}
