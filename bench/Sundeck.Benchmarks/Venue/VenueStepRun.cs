using System.Globalization;

namespace Sundeck.Benchmarks.Venue;

/// <summary>
/// The <c>--steps</c> mode of the benchmarks program: sets one <see cref="VenueSituation"/> up, plays it a fixed
/// number of frames to warm it, says "ready" and waits for a line on its input, then plays a fixed number of frames
/// more and nothing else. Under an instruction counter (<c>valgrind --tool=callgrind</c>, its counts zeroed at
/// "ready") that is a figure per frame a busy machine does not blur: `bench/crowd-instructions.sh` does that.
/// </summary>
public static class VenueStepRun
{
    public const string Switch = "--steps";

    /// <summary>Runs the mode; <paramref name="args"/> name the situation, "--frames N" (default 100) and "--warm N" (default 120).</summary>
    public static int Run(string[] args)
    {
        int frames = 100, warm = 120;
        VenueSituation? situation = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == Switch) continue;
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warm" && i + 1 < args.Length) warm = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (Enum.TryParse(args[i], true, out VenueSituation s)) situation = s;
            else
            {
                Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: {Switch} {string.Join('|', Enum.GetNames<VenueSituation>())} [--frames N] [--warm N]");
                return 2;
            }
        }
        if (situation == null)
        {
            Console.Error.WriteLine($"Name the situation to play: {Switch} {string.Join('|', Enum.GetNames<VenueSituation>())} [--frames N] [--warm N]");
            return 2;
        }
        var rig = new VenueRig(situation.Value);
        for (int i = 0; i < warm; i++) rig.Frame();
        Console.WriteLine("ready");
        Console.ReadLine();
        for (int i = 0; i < frames; i++) rig.Frame();
        Console.WriteLine($"{situation}: {frames} frames, {rig.Describe()}");
        return 0;
    }
}
