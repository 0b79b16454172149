using System.Globalization;
using Sundeck.Benchmarks.Venue;
using Sundeck.Engine.Hosting;

namespace Sundeck.Game.Tests;

/// <summary>
/// The rule that a steady frame allocates nothing, kept by the test run: the real venue played headless through
/// each of the benchmark's situations (every <see cref="VenueSituation"/>: a new one is guarded as soon as it is
/// added there), watched step by step by the engine's frame meter. Bytes are counted on the game thread; nothing
/// is timed.
/// </summary>
public sealed class FrameAllocationTests
{
    /// <summary>
    /// The crowds take most of the guard's time: each stands in a class of its own below, so that the test run
    /// plays them beside everything else instead of one after another.
    /// </summary>
    internal const VenueSituation Largest = VenueSituation.Crowd400;

    internal static readonly VenueSituation[] Busy = [VenueSituation.Crowd100, VenueSituation.StaffedClients];

    private static readonly VenueSituation[] Heavy = [Largest, .. Busy];

    private const int MeasuredFrames = 600;

    public static TheoryData<VenueSituation> Situations() => [.. Enum.GetValues<VenueSituation>().Where(s => !Heavy.Contains(s))];

    [Theory]
    [MemberData(nameof(Situations))]
    public void Steady_frames_of_the_venue_allocate_nothing(VenueSituation situation) => Guard(situation);

    internal static void Guard(VenueSituation situation)
    {
        var rig = new VenueRig(situation);
        // The meter's clock is the frame count: the guard reads bytes only.
        var meter = new FrameStepMeter(() => rig.World.Time.FrameCount, ticksPerSecond: 60) { EachComponent = true };
        rig.World.FrameProbe = meter;
        // Watched frames meet every component type once: what that costs belongs to the meter, not the game.
        for (int i = 0; i < 1200; i++) rig.Frame();
        meter.Reset();

        long allocated = Measure(rig);
        string first = $"{allocated} B ({Culprits(meter)})";
        // What a steady frame spends comes back in every stretch of frames; a one-off (a shared buffer pool the
        // runtime trimmed after a collection, and had to fill again) does not: one more stretch tells them apart.
        if (allocated > 0)
        {
            meter.Reset();
            allocated = Measure(rig);
        }

        Assert.Empty(rig.World.Exceptions);
        Assert.True(allocated == 0,
            $"{situation}: {allocated} B in {MeasuredFrames} frames after {first} in the {MeasuredFrames} before ({rig.Describe()}); {Culprits(meter)}");
    }

    private static long Measure(VenueRig rig)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) rig.Frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static string Culprits(FrameStepMeter meter)
    {
        var parts = new List<string>();
        foreach (FrameStepMeter.Totals t in meter.Steps)
            if (t.Bytes != 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{t.Name} {t.Bytes} B"));
        foreach (FrameStepMeter.Totals t in meter.Components)
            if (t.Bytes != 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{t.Name} {t.Bytes} B"));
        return parts.Count == 0 ? "outside the frame steps (the rig's own input and top-ups)" : string.Join(", ", parts);
    }
}
