using System.Globalization;

namespace Sundeck.Benchmarks.Venue;

/// <summary>
/// The <c>--steps</c> mode of the benchmarks program: sets one <see cref="VenueSituation"/> up and plays it a fixed
/// number of frames, nothing else. Run under an instruction counter (<c>valgrind --tool=callgrind</c>) twice with
/// different frame counts, the difference divided by the frames is a figure per frame that a busy machine does not
/// blur: `bench/crowd-instructions.sh` does that.
/// </summary>
public static class VenueStepRun
{
    public const string Switch = "--steps";

    /// <summary>Runs the mode; <paramref name="args"/> name the situation and "--frames N" (default 100).</summary>
    public static int Run(string[] args)
    {
        int frames = 100;
        VenueSituation? situation = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == Switch) continue;
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (Enum.TryParse(args[i], true, out VenueSituation s)) situation = s;
            else
            {
                Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: {Switch} {string.Join('|', Enum.GetNames<VenueSituation>())} [--frames N]");
                return 2;
            }
        }
        if (situation == null)
        {
            Console.Error.WriteLine($"Name the situation to play: {Switch} {string.Join('|', Enum.GetNames<VenueSituation>())} [--frames N]");
            return 2;
        }
        var rig = new VenueRig(situation.Value);
        for (int i = 0; i < frames; i++) rig.Frame();
        Console.WriteLine($"{situation}: {frames} frames, {rig.Describe()}");
        return 0;
    }
}
