using BenchmarkDotNet.Running;

namespace Sundeck.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // A quick bytes-per-frame report of the real level, step by step, outside BenchmarkDotNet.
        if (Array.IndexOf(args, Venue.VenueAllocationReport.Switch) >= 0) return Venue.VenueAllocationReport.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
