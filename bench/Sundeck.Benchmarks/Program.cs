using BenchmarkDotNet.Running;

namespace Sundeck.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // A quick bytes-per-frame report of the real level, step by step, outside BenchmarkDotNet.
        if (Array.IndexOf(args, Venue.VenueAllocationReport.Switch) >= 0) return Venue.VenueAllocationReport.Run(args);
        // A situation played a fixed number of frames, for an instruction counter.
        if (Array.IndexOf(args, Venue.VenueStepRun.Switch) >= 0) return Venue.VenueStepRun.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
