using BenchmarkDotNet.Attributes;

namespace Sundeck.Benchmarks.Venue;

/// <summary>
/// One frame (one World.Tick, headless, no drawing) of the real level in each <see cref="VenueSituation"/>, after
/// the warm-up of <see cref="VenueRig"/>. Expected: 0 bytes allocated per frame in every situation. When a frame
/// does allocate, <c>--alloc-report</c> (see <see cref="VenueAllocationReport"/>) names the step and the component.
/// </summary>
[MemoryDiagnoser]
public class VenueFrameBenchmark
{
    private VenueRig _rig = null!;

    [ParamsAllValues]
    public VenueSituation Situation { get; set; }

    [GlobalSetup]
    public void Setup() => _rig = new VenueRig(Situation);

    [Benchmark]
    public void Frame() => _rig.Frame();
}
