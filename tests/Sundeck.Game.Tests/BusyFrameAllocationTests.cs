using Sundeck.Benchmarks.Venue;

namespace Sundeck.Game.Tests;

/// <summary>Busy venues' steady frames allocate nothing (the guard of <see cref="FrameAllocationTests"/>, in a class of its own).</summary>
public sealed class BusyFrameAllocationTests
{
    public static TheoryData<VenueSituation> Situations() => [.. FrameAllocationTests.Busy];

    [Theory]
    [MemberData(nameof(Situations))]
    public void Steady_frames_of_a_busy_venue_allocate_nothing(VenueSituation situation) => FrameAllocationTests.Guard(situation);
}
