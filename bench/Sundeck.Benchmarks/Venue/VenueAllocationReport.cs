using System.Reflection;
using Sundeck.Engine;
using Sundeck.Engine.Hosting;

namespace Sundeck.Benchmarks.Venue;

/// <summary>
/// The <c>--alloc-report</c> mode of the benchmarks program: for each <see cref="VenueSituation"/>, the bytes
/// allocated per frame by plain World.Tick frames, then the same frames taken apart step by step (start, triggers,
/// each component type's Update, navigation, routines, tweens, LateUpdate, end of frame, settings) so that a
/// frame that allocates points at its culprit. Run it with <c>DOTNET_gcServer=0</c> (the counter is per thread).
/// </summary>
public static class VenueAllocationReport
{
    public const string Switch = "--alloc-report";

    private static readonly FieldInfo UpdatersField = typeof(Scene).GetField("_updaters", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("Scene._updaters not found");
    private static readonly FieldInfo LateUpdatersField = typeof(Scene).GetField("_lateUpdaters", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("Scene._lateUpdaters not found");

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
            else
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (Enum.TryParse(args[i], true, out VenueSituation s)) situations.Add(s);
            else
            {
                Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: {Switch} [Idle|Walking|StopAndGo|Paying|Working|Sailing|Staffed|Clients ...] [--frames N] [--disk]");
                return 2;
            }
        }
        if (situations.Count == 0) situations.AddRange(Enum.GetValues<VenueSituation>());

        Console.WriteLine($"Bytes allocated per frame on the game thread (gcServer={System.Runtime.GCSettings.IsServerGC}), {frames} frames after warm-up.");
        foreach (VenueSituation situation in situations)
        {
            string? data = disk ? Directory.CreateTempSubdirectory("sundeck-venue-alloc-").FullName : null;
            var rig = new VenueRig(situation, dataDirectory: data);
            rig.World.Settings.DiskFile?.WaitIdle();
            long before = GC.GetAllocatedBytesForCurrentThread(), beforeAll = GC.GetTotalAllocatedBytes(true);
            for (int i = 0; i < frames; i++) rig.Frame();
            long total = GC.GetAllocatedBytesForCurrentThread() - before;
            rig.World.Settings.DiskFile?.WaitIdle();
            long all = GC.GetTotalAllocatedBytes(true) - beforeAll;
            Console.WriteLine();
            Console.WriteLine($"{situation}: {(double)total / frames:F1} B/frame ({total} B in {frames} frames)");
            if (disk) Console.WriteLine($"  settings in {data}: {rig.World.Settings.DiskFile?.WriteCount} writes; all threads {(double)all / frames:F1} B/frame");
            Console.WriteLine($"  {rig.Describe()}");

            var parts = new Dictionary<string, long>(StringComparer.Ordinal);
            var frame = new Dictionary<string, long>(StringComparer.Ordinal);
            // The first pass through the step-by-step path compiles it: those bytes belong to the runtime.
            for (int i = 0; i < 60; i++) ProfiledFrame(rig, frame);
            frame.Clear();
            Times.Clear();
            int shown = 0;
            for (int i = 0; i < frames; i++)
            {
                frame.Clear();
                ProfiledFrame(rig, frame);
                long sum = 0;
                foreach (KeyValuePair<string, long> part in frame)
                {
                    parts[part.Key] = parts.GetValueOrDefault(part.Key) + part.Value;
                    sum += part.Value;
                }
                // The first frames that allocate, each taken apart: an event (a stop, a purchase) shows its cost.
                if (sum > 64 && shown < EventFramesShown)
                {
                    shown++;
                    var items = new List<string>();
                    foreach (KeyValuePair<string, long> part in frame) items.Add($"{part.Key} {part.Value}");
                    Console.WriteLine($"  frame {rig.World.Time.FrameCount}: {sum} B: {string.Join(", ", items)}");
                }
            }
            var rows = new List<KeyValuePair<string, long>>(parts);
            rows.Sort((a, b) => b.Value.CompareTo(a.Value));
            foreach (KeyValuePair<string, long> row in rows)
                if (row.Value > 0) Console.WriteLine($"  {row.Key,-48} {(double)row.Value / frames,10:F1} B/frame");
            var slow = new List<KeyValuePair<string, long>>(Times);
            slow.Sort((a, b) => b.Value.CompareTo(a.Value));
            double microseconds = 1e6 / System.Diagnostics.Stopwatch.Frequency / frames;
            double spentAll = 0;
            foreach (KeyValuePair<string, long> row in slow) spentAll += row.Value * microseconds;
            Console.WriteLine($"  time, {spentAll:F1} us/frame step by step; the steps above 2%:");
            foreach (KeyValuePair<string, long> row in slow)
                if (row.Value * microseconds > spentAll * 0.02) Console.WriteLine($"  {row.Key,-48} {row.Value * microseconds,10:F2} us/frame");
            if (rig.World.Exceptions.Count > 0) Console.WriteLine($"  ({rig.World.Exceptions.Count} exceptions; first: {rig.World.Exceptions[0].Message})");
            if (data != null)
            {
                rig.World.Settings.Dispose();
                Directory.Delete(data, true);
            }
        }
        return 0;
    }

    /// <summary>One frame in World.Tick's order (with the rig's input and top-ups), each step measured on its own.</summary>
    private static void ProfiledFrame(VenueRig rig, Dictionary<string, long> parts)
    {
        World world = rig.World;
        Scene scene = world.ActiveScene!;
        rig.BeforeTick();
        _clock = System.Diagnostics.Stopwatch.GetTimestamp();
        long t = GC.GetAllocatedBytesForCurrentThread();
        world.Time.Advance(HeadlessHost.FixedStep);
        t = Mark(parts, "time", t);
        scene.RunStarts();
        t = Mark(parts, "starts", t);
        world.Physics.Step();
        t = Mark(parts, "triggers (physics step)", t);
        t = RunEach(parts, (List<Component>)UpdatersField.GetValue(scene)!, "Update ", static c => c.CallUpdate(), t);
        world.Navigation.Step();
        t = Mark(parts, "navigation", t);
        world.Routines.ResumeFrame();
        t = Mark(parts, "routines and timers", t);
        world.Tweens.Advance(HeadlessHost.FixedStep);
        t = Mark(parts, "tweens", t);
        t = RunEach(parts, (List<Component>)LateUpdatersField.GetValue(scene)!, "LateUpdate ", static c => c.CallLateUpdate(), t);
        _ = world.MainCamera;
        t = Mark(parts, "main camera", t);
        world.Routines.ResumeEndOfFrame();
        t = Mark(parts, "end-of-frame routines", t);
        scene.ProcessDestroys();
        t = Mark(parts, "destroys", t);
        world.Settings.EndFrame();
        t = Mark(parts, "settings", t);
        world.Input.EndFrame();
        Mark(parts, "input", t);
        rig.AfterTick();
    }

    private static long RunEach(Dictionary<string, long> parts, List<Component> list, string prefix, Action<Component> call, long t)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            if (!c.Started || !c.EnabledCallbackDone || c.IsDestroyed) continue;
            try { call(c); }
            catch (Exception e) { Console.WriteLine($"  {c}: {e.GetType().Name}: {e.Message}"); }
            long now = GC.GetAllocatedBytesForCurrentThread();
            t = Mark(parts, NameOf(prefix, c.GetType()), t, now);
        }
        return t;
    }

    private const int EventFramesShown = 8;

    // Time per step, beside the bytes: where a frame's time goes.
    private static readonly Dictionary<string, long> Times = new(StringComparer.Ordinal);
    private static long _clock;

    private static readonly Dictionary<(string, Type), string> Names = [];

    // Made once per type, outside the measured calls: a name built per call would be charged to the component.
    private static string NameOf(string prefix, Type type)
    {
        if (!Names.TryGetValue((prefix, type), out string? name)) Names[(prefix, type)] = name = prefix + type.Name;
        return name;
    }

    private static long Mark(Dictionary<string, long> parts, string name, long since) =>
        Mark(parts, name, since, GC.GetAllocatedBytesForCurrentThread());

    private static long Mark(Dictionary<string, long> parts, string name, long since, long now)
    {
        long clock = System.Diagnostics.Stopwatch.GetTimestamp();
        Times[name] = Times.GetValueOrDefault(name) + (clock - _clock);
        long spent = now - since;
        if (spent != 0) parts[name] = parts.GetValueOrDefault(name) + spent;
        // The bookkeeping above may allocate (a new dictionary entry): it is not charged to the next step.
        _clock = System.Diagnostics.Stopwatch.GetTimestamp();
        return GC.GetAllocatedBytesForCurrentThread();
    }
}
