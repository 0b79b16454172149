using BenchmarkDotNet.Attributes;

namespace Sundeck.Benchmarks.Venue;

/// <summary>
/// One frame (one World.Tick, headless, no drawing) of the real level in each <see cref="VenueSituation"/>, after
/// 15 s of warm-up. Expected: 0 bytes allocated per frame in every situation.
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
