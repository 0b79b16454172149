
namespace Sundeck.Game.Tests;

/// <summary>The largest crowd's steady frames allocate nothing (the guard of <see cref="FrameAllocationTests"/>, in a class of its own).</summary>
public sealed class CrowdFrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_the_largest_crowd_allocate_nothing() => FrameAllocationTests.Guard(FrameAllocationTests.Largest);
}
